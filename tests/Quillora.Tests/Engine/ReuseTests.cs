/*
 * Checks that tweens and coroutine handles can be handed back to be played again without carrying
 * over old state or being stepped twice. A HeadlessHost builds the scene in its callback and moves
 * time on by Tick (frames) or Advance (seconds), and the tests compare counters raised in
 * callbacks with the frames that passed. Runner supplies routines that count their own steps. Base
 * and Derived serve the test of Invoke, where a method is found by its name.
 */
using System.Collections;
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Engine;

/// <summary>Tweens and routines played again in their old objects, and calls by name looked up ahead.</summary>
public class ReuseTests
{
    static (HeadlessHost Host, SceneObject O) Scene_With_Object()
    {
        SceneObject o = null!;
        var host = new HeadlessHost(_ => o = new SceneObject("o"));
        host.Tick();
        return (host, o);
    }

    [Fact]
    public void A_finished_tween_passed_back_plays_as_a_new_one_without_its_old_settings_or_callbacks()
    {
        var (host, o) = Scene_With_Object();
        using var _ = host;
        int oldDone = 0, oldUpdates = 0, newDone = 0;
        var first = o.transform.ScaleTo(2f, 0.1f).SetEase(Ease.Linear).SetDelay(0.05f).SetLoops(2)
            .OnUpdate(() => oldUpdates++).OnComplete(() => oldDone++);
        // Long enough for the whole tween: 0.05 s of delay and two loops of 0.1 s make 0.25 s. The
        // update count is read after this, so a later call of the old callback would show.
        host.Advance(0.5f);
        Assert.Equal(1, oldDone);
        int updatesBefore = oldUpdates;

        var again = o.transform.ScaleTo(3f, 0.5f, first).OnComplete(() => newDone++);
        Assert.Same(first, again);
        Assert.True(again.IsActive);
        // 15 frames of 1/60 s are 0.25 s, half of the new duration. A delay or loop count left
        // from the first run would give another scale here.
        host.Tick(15);
        // default ease, no delay: half-way in time is OutExpo's value at 0.5, from the scale it had (2)
        Assert.Equal(2f + Easing.Evaluate(Ease.OutExpo, 0.5f), o.transform.localScale.X, 4);
        host.Tick(15);
        Assert.Equal(new Vector3(3f), o.transform.localScale);
        Assert.Equal(1, newDone);
        Assert.Equal(1, oldDone);
        Assert.Equal(updatesBefore, oldUpdates);
        Assert.False(again.IsActive);
    }

    [Fact]
    public void A_tween_still_running_or_of_another_kind_or_transform_is_left_alone()
    {
        SceneObject a = null!, b = null!;
        using var host = new HeadlessHost(_ => { a = new SceneObject("a"); b = new SceneObject("b"); });
        host.Tick();
        var running = a.transform.ScaleTo(2f, 1f).SetEase(Ease.Linear);
        host.Tick(6);
        var other = a.transform.ScaleTo(5f, 0.1f, running);
        Assert.NotSame(running, other);
        Assert.True(running.IsActive);

        // A zero duration ends at the next tick, so this one is free to be reused; what rules it
        // out below is the kind of tween or the transform, not that it is running.
        var done = a.transform.MoveTo(new Vector2(10, 10), 0f);
        host.Tick();
        Assert.False(done.IsActive);
        Assert.NotSame(done, a.transform.RotateTo(30f, 0.1f, done));
        Assert.NotSame(done, b.transform.MoveTo(new Vector2(20, 20), 0.1f, done));
        var value = Tweens.Value(0f, 1f, 0f, _ => { });
        host.Tick();
        Assert.NotSame(value, Tweens.Value(new Vector2(0, 0), new Vector2(1, 1), 0.1f, _ => { }, null));
        // Finished and of the same kind, so here the old object is taken.
        Assert.Same(value, Tweens.Value(0f, 2f, 0.1f, _ => { }, value));
    }

    [Fact]
    public void A_tween_killed_and_played_again_in_one_frame_is_stepped_once_a_frame()
    {
        var (host, o) = Scene_With_Object();
        using var _ = host;
        int steps = 0;
        var t = Tweens.Value(0f, 1f, 1f, _ => steps++);
        host.Tick();
        t.Kill();
        // Still in the scene's list until the next step: played again, it must not be there twice.
        var again = Tweens.Value(0f, 1f, 1f, _ => steps++, t);
        // Cleared after the replay, so that just the ten ticks count. Were the tween listed twice,
        // the result would be 20.
        steps = 0;
        host.Tick(10);
        Assert.Equal(10, steps);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_played_again_from_its_own_completion_keeps_the_old_run_s_kill_call_and_the_new_run_s()
    {
        var (host, o) = Scene_With_Object();
        using var _ = host;
        int oldKills = 0, newKills = 0, newValues = 0;
        FloatTween t = null!;
        t = Tweens.Value(0f, 1f, 0.1f, _ => { });
        // The replay happens inside the completion call, before the old run's kill call has been
        // made. That call must still reach the old callback once, although t already carries the
        // new one; no Kill() is needed, as a run that completes makes it too.
        t.OnKill(() => oldKills++).OnComplete(() =>
        {
            Tweens.Value(5f, 6f, 0.1f, _ => newValues++, t).OnKill(() => newKills++);
        });
        host.Advance(0.12f);
        Assert.Equal(1, oldKills);
        Assert.Equal(0, newKills);
        Assert.True(t.IsActive);
        host.Advance(0.12f);
        Assert.Equal(1, newKills);
        Assert.Equal(6f, t.Value);
        // 0.1 s is six frames of 1/60 s; the range leaves room for a call at the start and for
        // rounding.
        Assert.InRange(newValues, 6, 8);
    }

    sealed class Runner : Component
    {
        public int Steps, Checks;

        public IEnumerator Waiting()
        {
            yield return new WaitUntil(() => { Checks++; return false; });
        }

        /// <summary>
        /// Needs one more resume after its last step to end: Count(2) steps at the start and in the
        /// first tick, then finishes in the second.
        /// </summary>
        public IEnumerator Count(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_handle_that_has_ended_runs_the_next_routine_and_one_still_running_is_left_alone()
    {
        Runner r = null!, other = null!;
        using var host = new HeadlessHost(_ => { r = new SceneObject("r").AddComponent<Runner>(); other = new SceneObject("o").AddComponent<Runner>(); });
        host.Tick();
        var first = r.StartCoroutine(r.Count(2));
        host.Tick(3);
        Assert.True(first.IsDone);

        r.Steps = 0;
        var second = r.StartCoroutine(r.Count(3), first);
        Assert.Same(first, second);
        Assert.False(second.IsDone);
        Assert.Equal(1, r.Steps); // its first step at once
        var third = r.StartCoroutine(r.Count(1), second);
        Assert.NotSame(second, third);
        host.Tick(5);
        Assert.True(second.IsDone && third.IsDone);
        // Three steps from second and one from third, which ran beside it in a handle of its own.
        Assert.Equal(4, r.Steps);

        // Another component's handle is not taken.
        Assert.NotSame(second, other.StartCoroutine(other.Count(1), second));
    }

    [Fact]
    public void A_routine_stopped_and_started_again_in_one_frame_is_stepped_once_a_frame()
    {
        Runner r = null!;
        using var host = new HeadlessHost(_ => r = new SceneObject("r").AddComponent<Runner>());
        host.Tick();
        var run = r.StartCoroutine(r.Waiting());
        host.Tick(2);
        r.StopCoroutine(run);
        // Cleared between stop and restart, so the check made at the start is counted. A routine
        // listed twice would give 1 + 20 = 21.
        r.Checks = 0;
        Assert.Same(run, r.StartCoroutine(r.Waiting(), run));
        host.Tick(10);
        // once when it starts, then once in each frame's routine step
        Assert.Equal(11, r.Checks);
    }

    class Base : Component
    {
        public List<string> Log = new();
        public void Shared() => Log.Add("base shared");
        public virtual void Turn() => Log.Add("base turn");
    }

    sealed class Derived : Base
    {
        public override void Turn() => Log.Add("derived turn");
    }

    [Fact]
    public void Calls_by_name_reach_inherited_and_overriding_methods_and_a_missing_name_is_refused_ahead()
    {
        Derived d = null!;
        using var host = new HeadlessHost(_ => d = new SceneObject("d").AddComponent<Derived>());
        host.Tick();
        Component.PrepareInvoke(typeof(Derived), "Shared");
        d.Invoke("Shared", 0f);
        d.Invoke("Turn", 0f);
        // Both calls have a delay of 0 and run in this tick, in the order they were asked for.
        // Turn was not prepared and is still found, with the override winning.
        host.Tick();
        Assert.Equal(new[] { "base shared", "derived turn" }, d.Log);
        Assert.Throws<MissingMethodException>(() => Component.PrepareInvoke(typeof(Derived), "Nope"));
        // string does have a Trim method; it is refused because the type is not a Component.
        Assert.Throws<ArgumentException>(() => Component.PrepareInvoke(typeof(string), "Trim"));
    }
}
