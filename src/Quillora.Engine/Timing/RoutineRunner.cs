/*
 * Keeps a scene's coroutines in one list, in start order, and moves them on at two points of a
 * frame. Start runs a routine at once up to its first wait; later RunFrameStep tests frame, time,
 * routine and condition waits, and RunEndOfFrameStep tests end-of-frame waits. Both go through
 * Resume into Step, which records the next wait in the Coroutine itself. Ending or stopping a
 * routine marks it done without removing it, and Compact drops it after a pass.
 */
using System.Collections;

namespace Quillora.Engine;

/// <summary>Runs the scene's routines. Resumption happens in the routine step (next frame / seconds) or at the end of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly Scene _scene;
    /// <summary>
    /// A slot is set to null, not removed, when its routine is started again, because a pass may be
    /// walking the list by index.
    /// </summary>
    private readonly List<Coroutine?> _all = new(32);

    public RoutineRunner(Scene scene) => _scene = scene;

    public int Count { get { int n = 0; foreach (var r in _all) if (r is { IsDone: false }) n++; return n; } }

    /// <summary>
    /// The first step runs before this returns, so the result may already be done.
    /// </summary>
    public Coroutine Start(Component owner, IEnumerator e, Coroutine? reuse = null)
    {
        Coroutine r;
        // Owner is fixed at construction, so only a finished routine of the same owner can be
        // renewed; otherwise a new one is made.
        if (reuse is { IsDone: true } && ReferenceEquals(reuse.Owner, owner))
        {
            // Out of its old place (it may be there until the next step), so it runs after the
            // routines started before it, as a new one would.
            if (reuse._listed)
            {
                // By reference (LastIndexOf would make the list's equality comparer on its first call).
                for (int i = _all.Count - 1; i >= 0; i--)
                    if (ReferenceEquals(_all[i], reuse)) { _all[i] = null; break; }
            }
            reuse.Renew(e);
            r = reuse;
        }
        else r = new Coroutine(owner, e);
        r._listed = true;
        // Listed before its first step, so that a StopAll called from inside that step finds it.
        _all.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Advances the routine until it yields something to wait for, or ends.</summary>
    private void Step(Coroutine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Finish(r);
                _scene.Report(ex);
                return;
            }
            // Stop has emptied the stack, so the Pop below would throw.
            if (r.IsDone) return; // stopped from inside
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                // The nested enumerator ended, and its parent goes on in the same step without
                // losing a frame.
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    r.Kind = Coroutine.WaitKind.Frame;
                    r.ResumeAfterFrame = _scene.FrameCount;
                    return;
                case WaitForSeconds w:
                    WaitSeconds(r, w.Seconds);
                    return;
                case WaitForSecondsRealtime w:
                    WaitSeconds(r, w.Seconds);
                    return;
                case WaitForEndOfFrame:
                    r.Kind = Coroutine.WaitKind.EndOfFrame;
                    // The end-of-frame step wants a value below the current frame. In frame 10 a
                    // yield before that step stores 9 and resumes in frame 10; a yield during it
                    // stores 10 and waits for frame 11.
                    r.ResumeAfterFrame = _scene.InEndOfFrame ? _scene.FrameCount : _scene.FrameCount - 1;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    r.Kind = Coroutine.WaitKind.Routine;
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitUntil u:
                    // A condition that already holds costs no wait, and the routine runs on at
                    // once.
                    if (u.Condition()) continue;
                    r.Kind = Coroutine.WaitKind.Until;
                    r.Condition = u.Condition;
                    return;
                case WaitWhile ww:
                    if (!ww.Condition()) continue;
                    r.Kind = Coroutine.WaitKind.While;
                    r.Condition = ww.Condition;
                    return;
                default:
                    r.Kind = Coroutine.WaitKind.Frame;
                    r.ResumeAfterFrame = _scene.FrameCount;
                    return;
            }
        }
    }

    private void WaitSeconds(Coroutine r, float seconds)
    {
        r.Kind = Coroutine.WaitKind.Seconds;
        r.ResumeAt = _scene.GameTime + seconds;
        // Both time and frame are tested, so a wait of zero or negative seconds still lasts until
        // the next frame.
        r.ResumeAfterFrame = _scene.FrameCount;
    }

    private void Finish(Coroutine r)
    {
        if (!r.IsDone) r.Stop();
    }

    /// <summary>The routine step: resumes routines waiting for a frame, seconds, another routine or a condition.</summary>
    public void RunFrameStep()
    {
        int frame = _scene.FrameCount;
        double now = _scene.GameTime + Scene.TimeEpsilon;
        // Routines started during the pass are appended past n; Start has already stepped them.
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _all[i];
            if (r is null || r.IsDone) continue;
            // If the awaited routine ends in this pass, a waiter later in the list resumes in the
            // same pass, an earlier one at the next routine step.
            bool resume = r.Kind switch
            {
                Coroutine.WaitKind.Frame => r.ResumeAfterFrame < frame,
                Coroutine.WaitKind.Seconds => r.ResumeAfterFrame < frame && r.ResumeAt <= now,
                Coroutine.WaitKind.Routine => r.WaitingFor!.IsDone,
                Coroutine.WaitKind.Until => Check(r, true),
                Coroutine.WaitKind.While => Check(r, false),
                _ => false,
            };
            if (resume) Resume(r);
        }
        Compact();
    }

    /// <summary>
    /// A condition that throws ends its routine and is reported, and the pass goes on with the
    /// others.
    /// </summary>
    private bool Check(Coroutine r, bool want)
    {
        try
        {
            return r.Condition!() == want;
        }
        catch (Exception ex)
        {
            Finish(r);
            _scene.Report(ex);
            return false;
        }
    }

    public void RunEndOfFrameStep()
    {
        int frame = _scene.FrameCount;
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _all[i];
            if (r is { IsDone: false } && r.Kind == Coroutine.WaitKind.EndOfFrame && r.ResumeAfterFrame < frame) Resume(r);
        }
        Compact();
    }

    private void Resume(Coroutine r)
    {
        // The old wait is cleared before Step, which may store a new one. Step does nothing if the
        // condition just tested has stopped the routine.
        r.Kind = Coroutine.WaitKind.None;
        r.WaitingFor = null;
        r.Condition = null;
        Step(r);
    }

    public void StopAll(Component owner)
    {
        // Only marks routines and leaves the list alone, so a running routine may call it during a
        // pass.
        foreach (var r in _all) if (r is { IsDone: false } && ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    public void StopAllOn(SceneObject obj)
    {
        foreach (var r in _all) if (r is { IsDone: false } && ReferenceEquals(r.Owner._go, obj)) r.Stop();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var r = _all[i];
            // An emptied slot belonged to a routine listed again further on, so its _listed flag
            // must stay set.
            if (r is null) continue;
            // Survivors slide down in order: A, null, B (done), C becomes A, C.
            if (!r.IsDone) _all[w++] = r;
            else r._listed = false;
        }
        if (w < _all.Count) _all.RemoveRange(w, _all.Count - w);
    }
}
