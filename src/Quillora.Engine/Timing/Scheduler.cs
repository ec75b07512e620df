namespace Quillora.Engine;

/// <summary>Calls of a method by name, due at a game time; runs them in due order, no allocation per tick.</summary>
internal sealed class Scheduler
{
    private sealed class Call
    {
        public Component Owner = null!;
        public string Name = null!;
        public Action<Component> Action = null!;
        public double Due;
        public float Every; // < 0: once
        public long Seq;
        public bool Cancelled;
    }

    private readonly Scene _scene;
    // sorted by (Due, Seq) descending, so the next call is at the end
    private readonly List<Call> _calls = new();
    private readonly Stack<Call> _pool = new();
    private long _seq;

    // Room for the calls a level keeps waiting at once, so that scheduling one in play makes no garbage.
    private const int Room = 64;

    public Scheduler(Scene scene)
    {
        _scene = scene;
        _calls.Capacity = Room;
        for (int i = 0; i < Room; i++) _pool.Push(new Call());
    }

    public int Count => _calls.Count;

    public void Add(Component owner, string name, float delay, float every)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (owner._destroyed) return;
        var action = owner.ScheduledMethod(name);
        var c = _pool.Count > 0 ? _pool.Pop() : new Call();
        c.Owner = owner;
        c.Name = name;
        c.Action = action;
        c.Due = _scene.GameTime + Math.Max(0f, delay);
        c.Every = every;
        c.Seq = ++_seq;
        c.Cancelled = false;
        Insert(c);
    }

    private void Insert(Call c)
    {
        int lo = 0, hi = _calls.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = _calls[mid];
            bool mAfterC = m.Due > c.Due || (m.Due == c.Due && m.Seq > c.Seq);
            if (mAfterC) lo = mid + 1; else hi = mid;
        }
        _calls.Insert(lo, c);
    }

    public void Cancel(Component owner, string? name)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (ReferenceEquals(c.Owner, owner) && (name == null || c.Name == name))
            {
                c.Cancelled = true;
                _calls.RemoveAt(i);
                Release(c);
            }
        }
    }

    public bool IsInvoking(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner) && (name == null || c.Name == name)) return true;
        return false;
    }

    public void CancelAllOf(SceneObject obj)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (ReferenceEquals(c.Owner._go, obj))
            {
                _calls.RemoveAt(i);
                Release(c);
            }
        }
    }

    /// <summary>Runs every call due by now, earliest first; repeating calls are put back with their next due time.</summary>
    public void Run()
    {
        double now = _scene.GameTime + Scene.TimeEpsilon;
        // a repeating call shorter than a frame catches up, but a frame never runs forever
        int guard = 100000;
        while (_calls.Count > 0 && guard-- > 0)
        {
            var c = _calls[^1];
            if (c.Due > now) break;
            _calls.RemoveAt(_calls.Count - 1);
            bool repeat = c.Every > 0;
            if (repeat)
            {
                c.Due += c.Every;
                c.Seq = ++_seq;
                Insert(c);
            }
            try
            {
                c.Action(c.Owner);
            }
            catch (Exception ex)
            {
                _scene.Report(ex);
            }
            if (!repeat) Release(c);
        }
    }

    private void Release(Call c)
    {
        c.Owner = null!;
        c.Action = null!;
        c.Name = null!;
        _pool.Push(c);
    }
}
