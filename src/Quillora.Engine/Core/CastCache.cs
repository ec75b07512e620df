using System.Runtime.CompilerServices;

namespace Quillora.Engine;

/// <summary>
/// The runtime keeps a table of the type casts it has answered (every <c>x is T</c> in shared generic
/// code, <c>GetComponent&lt;T&gt;</c> among them) and doubles it, 6 KB up to about 96 KB in one go,
/// whenever a cast of a pair of types it has not seen finds no room: mid-level that is a frame with a
/// large allocation at a moment nobody chose. <see cref="Fill"/> grows it to its full size once, with
/// casts of pairs made up for the purpose, so that play never grows it again.
/// </summary>
public static class CastCache
{
    private static bool _filled;

    /// <summary>Whether the table has been grown already in this process.</summary>
    public static bool Filled => _filled;

    /// <summary>
    /// Casts arrays of a few plain element types and of every rank to a set of interfaces until the
    /// table has stopped growing (several times as many casts without growth as it took to reach its
    /// last size). Once per process; a few milliseconds; later calls return at once.
    /// </summary>
    public static void Fill()
    {
        if (_filled) return;
        _filled = true;
        Type[] elements =
        [
            typeof(int), typeof(long), typeof(short), typeof(byte), typeof(sbyte), typeof(uint), typeof(ulong), typeof(ushort),
            typeof(float), typeof(double), typeof(decimal), typeof(bool), typeof(char), typeof(string), typeof(object), typeof(TimeSpan),
        ];
        var sources = new List<object>(elements.Length * Ranks);
        for (int rank = 1; rank <= Ranks; rank++)
            foreach (var e in elements) sources.Add(Array.CreateInstance(e, new int[rank]));
        Func<object, bool>[] casts =
        [
            Is<IDisposable>, Is<IComparable>, Is<ICloneable>, Is<IFormattable>, Is<IConvertible>,
            Is<IAsyncDisposable>, Is<IServiceProvider>, Is<IEquatable<int>>, Is<IEquatable<string>>,
            Is<IComparable<int>>, Is<IComparable<string>>, Is<IObservable<int>>, Is<IProgress<int>>,
            Is<IEnumerable<int>>, Is<IEnumerable<string>>, Is<IReadOnlyList<int>>,
        ];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int done = 0, lastGrowth = 0;
        foreach (var cast in casts)
            foreach (var o in sources)
            {
                cast(o);
                done++;
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (now != before) { lastGrowth = done; before = now; }
                else if (done - lastGrowth > 4 * lastGrowth + 1000) return;
            }
    }

    // Ranks of the arrays cast: each element type and rank is a type of its own (32 is the most there is).
    private const int Ranks = 32;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Is<T>(object o) where T : class => o is T;
}
