namespace Quillora.Engine;

/// <summary>Finds overlapping trigger areas each tick and reports begin, stay and end.</summary>
internal sealed class TriggerWorld
{
    private readonly Scene _scene;
    private readonly List<TriggerArea> _areas = new();
    private WorldShape[] _shapes = new WorldShape[16];
    // Sized for the contacts of a level (the ball on the stars, the blocks' ends), so a contact
    // beginning mid-roll grows nothing.
    private List<(TriggerArea A, TriggerArea B)> _cur = new(Contacts), _prev = new(Contacts);
    private HashSet<long> _curKeys = new(Contacts), _prevKeys = new(Contacts);
    private const int Contacts = 32;
    private readonly List<(TriggerArea A, TriggerArea B)> _removeAfterStep = new();
    private bool _stepping;

    public TriggerWorld(Scene scene) => _scene = scene;

    public void Add(TriggerArea a) => _areas.Add(a);

    public void Compact() => Scene.Compact(_areas);

    private static long Key(TriggerArea a, TriggerArea b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>An area switched off or destroyed: its contacts end now.</summary>
    public void Gone(TriggerArea gone)
    {
        for (int i = _prev.Count - 1; i >= 0; i--)
        {
            var (a, b) = _prev[i];
            if (!ReferenceEquals(a, gone) && !ReferenceEquals(b, gone)) continue;
            if (!_prevKeys.Remove(Key(a, b))) continue;
            if (_stepping) _removeAfterStep.Add((a, b));
            else _prev.RemoveAt(i);
            var other = ReferenceEquals(a, gone) ? b : a;
            if (other._live) Send(other, gone, 2);
        }
    }

    public void Step()
    {
        if (_shapes.Length < _areas.Count) _shapes = new WorldShape[_areas.Count * 2];
        for (int i = 0; i < _areas.Count; i++)
        {
            var a = _areas[i];
            if (a._live) _shapes[i] = a.GetWorldShape();
        }
        _cur.Clear();
        _curKeys.Clear();
        for (int i = 0; i < _areas.Count; i++)
        {
            var a = _areas[i];
            if (!a._live) continue;
            for (int j = i + 1; j < _areas.Count; j++)
            {
                var b = _areas[j];
                if (!b._live || ReferenceEquals(a._go, b._go)) continue;
                if (WorldShape.Overlap(_shapes[i], _shapes[j]))
                {
                    _cur.Add((a, b));
                    _curKeys.Add(Key(a, b));
                }
            }
        }
        // swap first so that handlers which disable areas see the new state
        (_prev, _cur) = (_cur, _prev);
        (_prevKeys, _curKeys) = (_curKeys, _prevKeys);
        // now: _prev = this tick's contacts, _cur = last tick's
        _stepping = true;
        for (int i = 0; i < _prev.Count; i++)
        {
            var (a, b) = _prev[i];
            if (!_prevKeys.Contains(Key(a, b))) continue; // ended by a handler
            bool stay = _curKeys.Contains(Key(a, b));
            int kind = stay ? 1 : 0;
            if (a._live && b._live) { Send(a, b, kind); Send(b, a, kind); }
        }
        for (int i = 0; i < _cur.Count; i++)
        {
            var (a, b) = _cur[i];
            if (_prevKeys.Contains(Key(a, b))) continue;
            // an area switched off has already reported its ends
            if (!a._live || !b._live) continue;
            Send(a, b, 2);
            Send(b, a, 2);
        }
        _stepping = false;
        foreach (var p in _removeAfterStep) _prev.Remove(p);
        _removeAfterStep.Clear();
        _cur.Clear();
        _curKeys.Clear();
    }

    private void Send(TriggerArea self, TriggerArea other, int kind)
    {
        var comps = self._go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || !comps[i]._live) continue;
            try
            {
                if (kind == 0) h.OnTriggerEnter2D(other);
                else if (kind == 1) h.OnTriggerStay2D(other);
                else h.OnTriggerExit2D(other);
            }
            catch (Exception ex)
            {
                _scene.Report(ex);
            }
        }
    }
}
