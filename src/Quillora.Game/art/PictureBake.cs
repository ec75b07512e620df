namespace Quillora;

/// <summary>
/// Draws pictures made to be drawn later (<see cref="ArtBook.Later"/>) on worker threads of its own,
/// in a given order, while the program goes on with other things; <see cref="Need"/> puts pictures
/// ahead of that order and waits for them. A picture is drawn once whoever asks first (a worker, a
/// <see cref="Need"/> or anything reading its pixels): the others wait for it.
/// </summary>
public sealed class PictureBake
{
    readonly IReadOnlyList<ArtPicture> _pictures;
    readonly int[] _order;
    readonly Queue<int> _wanted = new();
    readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Action? _workerStarted;
    int _next = -1, _running, _started, _caughtUp;
    bool _paused;
    Exception? _failure;
    Action<int>? _then;

    /// <summary>Done once every picture is drawn; faulted if a recipe failed.</summary>
    public Task Done => _done.Task;

    PictureBake(IReadOnlyList<ArtPicture> pictures, int[] order, Action? workerStarted)
    {
        _pictures = pictures;
        _order = order;
        _workerStarted = workerStarted;
    }

    /// <summary>
    /// Starts drawing <paramref name="pictures"/> on <paramref name="workers"/> threads, those that
    /// come first in <paramref name="order"/> (indices into the list; the rest follow in list order) first.
    /// </summary>
    /// <param name="workerStarted">called first on each worker thread (to lower its priority, say)</param>
    public static PictureBake Start(IReadOnlyList<ArtPicture> pictures, IEnumerable<int> order, int workers, Action? workerStarted = null)
    {
        var seen = new bool[pictures.Count];
        var all = new List<int>(pictures.Count);
        foreach (int i in order.Concat(Enumerable.Range(0, pictures.Count)))
            if (i >= 0 && i < seen.Length && !seen[i]) { seen[i] = true; all.Add(i); }
        var bake = new PictureBake(pictures, [.. all], workerStarted);
        bake.Widen(Math.Max(1, workers));
        return bake;
    }

    /// <summary>
    /// Stops taking pictures in order (those already being drawn are finished; those asked for by
    /// <see cref="Need"/> are still drawn) until <see cref="Go"/>: for while other work must not be slowed.
    /// </summary>
    public void Pause()
    {
        lock (_wanted) _paused = true;
    }

    /// <summary>Takes pictures in order again after <see cref="Pause"/>.</summary>
    public void Go()
    {
        lock (_wanted)
        {
            _paused = false;
            Monitor.PulseAll(_wanted);
        }
    }

    /// <summary>How many workers draw while pictures are waited for (<see cref="Need"/>): by default one per core but the caller's.</summary>
    public int NeededWorkers { get; set; } = Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>Has at least this many workers drawing (from now until the pictures are all drawn).</summary>
    public void Widen(int workers)
    {
        lock (_wanted)
        {
            if (_done.Task.IsCompleted) return;
            for (; _started < workers; _started++)
            {
                Interlocked.Increment(ref _running);
                new Thread(() => { _workerStarted?.Invoke(); Work(); }) { IsBackground = true, Name = "picture bake" }.Start();
            }
        }
    }

    void Work()
    {
        try
        {
            while (Take(out int i))
            {
                _ = _pictures[i].Image.Rgba;
                if (Volatile.Read(ref _then) is { } then)
                {
                    // The first worker to find the hand-over set sees to the pictures drawn before it was.
                    if (Interlocked.Exchange(ref _caughtUp, 1) == 0)
                        for (int j = 0; j < _pictures.Count; j++)
                            if (_pictures[j].Image.HasPixels) then(j);
                    then(i);
                }
            }
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _failure, e, null);
        }
        if (Interlocked.Decrement(ref _running) == 0)
        {
            if (_failure != null) _done.TrySetException(_failure);
            else _done.TrySetResult();
        }
    }

    /// <summary>
    /// From now on each picture a worker draws is then handed to <paramref name="then"/> on that worker;
    /// those drawn before are handed over by the next worker to draw one. A picture may be handed
    /// over more than once.
    /// </summary>
    public void Then(Action<int> then) => Volatile.Write(ref _then, then);

    /// <summary>The next picture to draw: one asked for first, else (unless paused) the next in order.</summary>
    bool Take(out int index)
    {
        lock (_wanted)
            while (true)
            {
                while (_wanted.TryDequeue(out index))
                    if (!_pictures[index].Image.HasPixels) return true;
                if (!_paused) break;
                Monitor.Wait(_wanted);
            }
        int k = Interlocked.Increment(ref _next);
        index = k < _order.Length ? _order[k] : -1;
        return k < _order.Length;
    }

    /// <summary>
    /// Has the workers draw these pictures next, paused or not, without waiting for them: for pictures
    /// surely wanted soon, drawn while other work goes on.
    /// </summary>
    public void Want(IEnumerable<int> indices)
    {
        lock (_wanted)
        {
            foreach (int i in indices)
                if (!_pictures[i].Image.HasPixels) _wanted.Enqueue(i);
            Monitor.PulseAll(_wanted);
        }
    }

    /// <summary>
    /// Draws these pictures ahead of the others (the workers and the calling thread together) and
    /// returns once all of them are drawn.
    /// </summary>
    public void Need(IEnumerable<int> indices)
    {
        var mine = indices.Where(i => !_pictures[i].Image.HasPixels).ToList();
        if (mine.Count == 0) return;
        // Someone waits: every worker there may be joins in.
        if (mine.Count > 1) Widen(NeededWorkers);
        lock (_wanted)
        {
            foreach (int i in mine) _wanted.Enqueue(i);
            Monitor.PulseAll(_wanted);
        }
        // The calling thread takes from the same queue, then waits for any still being drawn elsewhere.
        while (true)
        {
            int i;
            lock (_wanted)
                if (!_wanted.TryDequeue(out i)) break;
            _ = _pictures[i].Image.Rgba;
        }
        foreach (int i in mine) _ = _pictures[i].Image.Rgba;
    }
}
