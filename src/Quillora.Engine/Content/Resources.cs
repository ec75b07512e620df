using System.Reflection;
using System.Text;

namespace Quillora.Engine;

/// <summary>
/// Packaged resources read by path. An assembly's embedded resources whose logical name is the
/// path under its Resources/ folder ("Data/ClassicMode/Pack0/1.txt") are found by that path with or
/// without the extension ("Data/ClassicMode/Pack0/1"). Texts can also be registered directly.
/// </summary>
public static class Resources
{
    private readonly record struct Entry(Assembly? Assembly, string ResourceName, byte[]? Bytes);

    private static readonly Dictionary<string, Entry> _exact = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Entry> _noExt = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _textCache = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> _assemblies = new();

    /// <summary>Adds every embedded resource of the assembly. Adding twice does nothing.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.Add(assembly)) return;
        foreach (var name in assembly.GetManifestResourceNames())
            Add(Normalise(name), new Entry(assembly, name, null));
    }

    /// <summary>Registers bytes under a path (a test fixture or generated content).</summary>
    public static void Register(string path, byte[] bytes) => Add(Normalise(path), new Entry(null, path, bytes ?? throw new ArgumentNullException(nameof(bytes))));

    /// <summary>Registers a UTF-8 text under a path.</summary>
    public static void RegisterText(string path, string text) => Register(path, Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))));

    /// <summary>Forgets every registration (tests).</summary>
    public static void Clear()
    {
        _exact.Clear();
        _noExt.Clear();
        _textCache.Clear();
        _assemblies.Clear();
    }

    private static void Add(string path, Entry e)
    {
        _exact[path] = e;
        _textCache.Remove(path);
        string stem = StripExtension(path);
        _noExt[stem] = e;
        _textCache.Remove(stem);
    }

    private static string Normalise(string p) => p.Replace('\\', '/').TrimStart('/');

    private static string StripExtension(string path)
    {
        int slash = path.LastIndexOf('/');
        int dot = path.LastIndexOf('.');
        return dot > slash + 0 && dot > 0 ? path[..dot] : path;
    }

    private static bool TryFind(string path, out Entry e)
    {
        path = Normalise(path);
        return _exact.TryGetValue(path, out e) || _noExt.TryGetValue(path, out e);
    }

    public static bool Exists(string path) => path != null && TryFind(path, out _);

    /// <summary>All registered paths, with extensions (sorted).</summary>
    public static IReadOnlyList<string> Paths => _exact.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();

    /// <summary>The bytes at the path, or null when there is none.</summary>
    public static byte[]? LoadBytes(string path)
    {
        if (path == null || !TryFind(path, out var e)) return null;
        if (e.Bytes != null) return e.Bytes;
        using var s = e.Assembly!.GetManifestResourceStream(e.ResourceName)
            ?? throw new InvalidOperationException($"resource '{e.ResourceName}' vanished from {e.Assembly.GetName().Name}");
        var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>The UTF-8 text at the path (a leading byte-order mark removed), or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        if (path == null) return null;
        if (_textCache.TryGetValue(path, out var cached)) return cached;
        var bytes = LoadBytes(path);
        if (bytes == null) return null;
        var text = new UTF8Encoding(false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        _textCache[path] = text;
        return text;
    }

    /// <summary>Drops the cache of texts read so far; they are read again from the package when asked for.</summary>
    public static void UnloadUnusedAssets() => _textCache.Clear();
}
