namespace Quillora.Engine;

/// <summary>
/// How many requests to the outside world (a web request, a download) are on their way. The game's
/// own clock does not wait for them; a loop that runs frames faster than real time (the headless
/// run) reads this to keep game time from running ahead of the wall clock while an answer is due,
/// so that a time-out counted in seconds and a delay counted in frames stay in step.
/// </summary>
public static class OutsideWork
{
    static int _pending;

    public static int Pending => Volatile.Read(ref _pending);

    /// <summary>Counts a request until the returned handle is disposed (once; later disposals do nothing).</summary>
    public static IDisposable Begin()
    {
        Interlocked.Increment(ref _pending);
        return new Handle();
    }

    sealed class Handle : IDisposable
    {
        int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Interlocked.Decrement(ref _pending);
        }
    }
}
