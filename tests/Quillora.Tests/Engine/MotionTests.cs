/*
 * Checks what changes over time: easing curves, tweens, animator states with their timed events,
 * and trigger areas. Each scene test builds its objects in the HeadlessHost callback, starts a
 * motion, advances by a counted number of frames of 1/60 s and compares the pose or the recorded
 * calls. Durations are picked to fall on whole frames, so 0.1 s is 6 frames and end values can be
 * compared exactly.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Engine;

public class MotionTests
{
    /// <summary>
    /// Expected values follow from the formulas. InOutCubic at 0.75 is 1 - 4 * 0.25^3 = 0.9375, and
    /// OutExpo at 0.5 is 1 - 2^-5 = 0.96875. The Back curves leave the range 0 to 1 on purpose. At
    /// t = 1 the OutExpo formula alone would give about 0.999, so the row expecting exactly 1
    /// guards the end point.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    [InlineData(Ease.InBack, 0f, 0f)]
    public void Easing_values(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void A_tween_ends_on_the_first_frame_at_or_after_its_duration_on_the_exact_value()
    {
        SceneObject o = null!;
        using var host = new HeadlessHost(_ => o = new SceneObject("o"));
        host.Tick();
        int completedAt = -1, updates = 0;
        var t = o.transform.ScaleTo(1.8f, 0.5f).OnUpdate(() => updates++).OnComplete(() => completedAt = Time.frameCount);
        int start = host.FrameCount;
        host.Tick(15);
        // default easing is exponential ease-out: already past 0.96 of the way at half time
        float half = o.transform.localScale.X;
        // The scale runs from 1 to 1.8, so the value is 1 + 0.8 * 0.96875 = 1.775.
        Assert.Equal(1 + 0.8f * Easing.Evaluate(Ease.OutExpo, 0.5f), half, 4);
        host.Tick(15);
        Assert.Equal(start + 30, completedAt);
        Assert.Equal(new Vector3(1.8f), o.transform.localScale);
        Assert.False(t.IsActive);
        Assert.Equal(30, updates); // made between frames: one update in each of the 30 frames
    }

    [Fact]
    public void Value_tweens_move_loops_and_dying_with_the_target()
    {
        SceneObject o = null!, mover = null!;
        using var host = new HeadlessHost(_ =>
        {
            o = new SceneObject("o");
            mover = Build.Box("mover", null, new Vector2(100, 100), new Vector2(10, 10));
        });
        host.Tick();
        var seen = new List<float>();
        // Two plays of 0.1 s take 12 frames: up to 1 by the sixth and back to 0 by the twelfth.
        // The 23 frames run below are enough for this and for the 15-frame move.
        var loop = Tweens.Value(0f, 1f, 0.1f, v => seen.Add(v)).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        bool moveDone = false;
        mover.transform.MoveTo(new Vector2(400, 700), 0.25f).SetEase(Ease.InOutQuad).OnComplete(() => moveDone = true);
        bool killedCompleted = false;
        o.transform.RotateBy(-45, 1f).OnComplete(() => killedCompleted = true);
        host.Tick(3);
        // The rotation has run 3 of its 60 frames. Destroying its target must drop the tween
        // without calling OnComplete, so that no callback acts for an object that is gone.
        SceneObject.Destroy(o);
        host.Tick(20);
        Assert.Equal(0f, seen[^1]); // a yoyo with two plays ends where it began
        Assert.Equal(1f, seen.Max(), 4);
        Assert.False(loop.IsActive);
        Assert.True(moveDone);
        Assert.Equal(new Vector3(400, 700, 0), mover.transform.position);
        Assert.False(killedCompleted);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Rotation_shake_and_kill()
    {
        SceneObject o = null!;
        using var host = new HeadlessHost(_ => o = Build.Box("o", null, new Vector2(300, 300), new Vector2(10, 10)));
        host.Tick();
        o.transform.localEulerZ = 350;
        // From 350 to 10 the short way is 20 degrees forward. The angle is left at 370 and not
        // wrapped back to 10, so code comparing angles must allow for that.
        o.transform.RotateTo(10, 0.2f);
        // Kept as the reference: a shake moves the object around its start and must put it back
        // there exactly.
        var home = o.transform.anchoredPosition;
        var shake = o.transform.Shake(0.15f, new Vector2(5, 5));
        host.Tick(5);
        Assert.NotEqual(home, o.transform.anchoredPosition);
        // Each axis moves by at most 5, so the distance is at most the square root of 50, about
        // 7.07.
        Assert.InRange(Vector2.Distance(home, o.transform.anchoredPosition), 0.001f, 7.1f);
        host.Tick(10);
        Assert.Equal(home, o.transform.anchoredPosition);
        Assert.False(shake.IsActive);
        Assert.Equal(370f, o.transform.localEulerZ, 3); // the short way round: +20
        var t = o.transform.ScaleTo(3f, 1f);
        host.Tick(2);
        // With complete set, the kill jumps to the end value at once, with no further frame; only
        // 2 of the 60 frames had run.
        t.Kill(complete: true);
        Assert.Equal(new Vector3(3f), o.transform.localScale);
    }

    /// <summary>
    /// Receives animation events by method name. The frame is stored with each call to show that an
    /// event comes exactly when its clip time is reached.
    /// </summary>
    private sealed class Events : Component
    {
        public List<(int Frame, string What)> Calls = new();
        public void Close_Done() => Calls.Add((Time.frameCount, "closed"));
        public void Sound(string which) => Calls.Add((Time.frameCount, which));
    }

    [Fact]
    public void Animator_trigger_switches_state_in_that_frame_and_timed_events_call_named_actions()
    {
        Animator anim = null!;
        Events ev = null!;
        CanvasGroup group = null!;
        // The empty track path addresses the animator's own object. "*" lets the trigger act
        // without naming the state it starts from, here Open. Opacity drives the CanvasGroup
        // alpha.
        var set = new AnimatorController("PopUp")
            .State("Open", new AnimationClip("open").Track("", AnimProperty.Scale, (0f, 0.5f), (0.1f, 1f)))
            .State("Close", new AnimationClip("close")
                .Track("", AnimProperty.Opacity, (0f, 1f), (0.2f, 0f))
                .Event(0f, nameof(Events.Sound), "Click")
                .Event(0.2f, nameof(Events.Close_Done)))
            .OnTrigger("*", "Close", "Close");
        using var host = new HeadlessHost(_ =>
        {
            var o = new SceneObject("popup");
            group = o.AddComponent<CanvasGroup>();
            ev = o.AddComponent<Events>();
            anim = o.AddComponent<Animator>(a => a.controller = set);
        });
        // The opening clip lasts 6 frames, so after 10 the scale rests on its last key.
        host.Tick(10);
        Assert.Equal("Open", anim.currentStateName);
        Assert.Equal(new Vector3(1, 1, 1), anim.transform.localScale);
        anim.SetTrigger("Close");
        host.Tick();
        int triggeredAt = host.FrameCount;
        Assert.Equal("Close", anim.currentStateName);
        // The new state starts at clip time 0 in the frame that takes up the trigger, so an event
        // at 0 fires in that same frame.
        Assert.Equal((triggeredAt, "Click"), ev.Calls.Single());
        host.Tick(6);
        // Six frames are 0.1 s, half of the fade, so alpha is 0.5. Six more reach 0.2 s, which
        // brings the last key and the closing event together.
        Assert.Equal(0.5f, group.alpha, 4);
        host.Tick(6);
        Assert.Equal((triggeredAt + 12, "closed"), ev.Calls[^1]);
        Assert.Equal(0f, group.alpha);
        // Taking the transition uses the trigger up; if it stayed set, the state could be entered
        // again.
        Assert.False(anim.IsTriggerSet("Close"));
        anim.enabled = false;
        group.alpha = 0.3f;
        host.Tick(3);
        Assert.Equal(0.3f, group.alpha); // a stopped animator leaves the pose alone
    }

    private class EventBase : Component
    {
        public List<string> Calls = new();
        public virtual void Landed() => Calls.Add("base landed");
    }

    /// <summary>
    /// Offers one method for each parameter form an event can fill: none, float, int and the event
    /// itself. Landed overrides the base version, and the log tells which of the two was called.
    /// </summary>
    private sealed class EventTargets : EventBase
    {
        public override void Landed() => Calls.Add("landed");
        public void Weight(float kg) => Calls.Add("weight " + kg);
        public void Count(int n) => Calls.Add("count " + n);
        public void Whole(AnimationEvent e) => Calls.Add("event " + e.Function + " at " + e.Time);
        public void Broken() => throw new InvalidOperationException("broken on purpose");
    }

    /// <summary>
    /// Has a method with the same name as the throwing one, on the same object, to show that an
    /// event goes to every component that offers the method.
    /// </summary>
    private sealed class AlsoListening : Component
    {
        public int Broken_Calls;
        public void Broken() => Broken_Calls++;
    }

    [Fact]
    public void Animation_events_fill_each_kind_of_parameter_call_the_overriding_method_and_report_a_throw_without_stopping_the_others()
    {
        EventTargets ev = null!;
        AlsoListening also = null!;
        var errors = new List<Exception>();
        var set = new AnimatorController("Drop")
            .State("Fall", new AnimationClip("fall")
                .Event(0f, nameof(EventTargets.Landed))
                .Event(0f, nameof(EventTargets.Weight), floatParameter: 2.5f)
                .Event(0f, nameof(EventTargets.Count), floatParameter: 3f)
                .Event(0.5f, nameof(EventTargets.Whole))
                .Event(0.5f, nameof(EventTargets.Broken)));
        using var host = new HeadlessHost(scene =>
        {
            // Exceptions from component code go to this handler, so the frame carries on and the
            // test can look at them afterwards. It gets the thrown exception itself, with its own
            // message.
            scene.ExceptionHandler = errors.Add;
            var o = new SceneObject("crate");
            ev = o.AddComponent<EventTargets>();
            also = o.AddComponent<AlsoListening>();
            o.AddComponent<Animator>(a => a.controller = set);
        });
        // Forty frames pass the events at 0.5 s once. The clip does not loop, so each event is
        // expected a single time.
        host.Tick(40);
        Assert.Equal(["landed", "weight 2.5", "count 3", "event Whole at 0.5"], ev.Calls);
        Assert.Equal("broken on purpose", Assert.Single(errors).Message);
        Assert.Equal(1, also.Broken_Calls);
    }

    [Fact]
    public void Animator_speed_parameter_scales_time()
    {
        Animator anim = null!;
        var set = new AnimatorController("Star").State("Idle", new AnimationClip("idle", loop: true).Track("", AnimProperty.Angle, (0f, 0f), (1f, 360f)), speedParameter: "animSpeed");
        using var host = new HeadlessHost(_ => anim = new SceneObject("star").AddComponent<Animator>(a => a.controller = set));
        anim.SetFloat("animSpeed", 3f);
        // The first frame only enters the state. The other ten give 1/6 s, tripled to 0.5 s by the
        // parameter, which is half of the one-second turn.
        host.Tick(11); // 10 frames of time after entering
        Assert.Equal(180f, anim.transform.localEulerZ, 2);
    }

    /// <summary>
    /// Sits on the star, so the other area in each message is the ball. An enter and a stay are
    /// never logged for the same frame of a contact.
    /// </summary>
    private sealed class Contacts : Component, ITriggerHandler
    {
        public List<string> Log = new();
        public void OnTriggerEnter2D(TriggerArea other) => Log.Add("enter:" + other.tag);
        public void OnTriggerStay2D(TriggerArea other) => Log.Add("stay");
        public void OnTriggerExit2D(TriggerArea other) => Log.Add("exit:" + other.tag);
    }

    [Fact]
    public void Trigger_areas_report_begin_stay_and_end_for_circles_and_boxes()
    {
        SceneObject ball = null!, star = null!;
        Contacts c = null!;
        using var host = new HeadlessHost(_ =>
        {
            ball = Build.Box("ball", null, new Vector2(0, 500), new Vector2(10, 10));
            ball.tag = "Ball";
            ball.AddComponent<CircleArea>(a => a.radius = 10);
            star = Build.Box("star", null, new Vector2(200, 500), new Vector2(10, 10));
            star.AddComponent<BoxArea>(b => b.size = new Vector2(40, 40));
            star.transform.localEulerZ = 45;
            c = star.AddComponent<Contacts>();
        });
        host.Tick();
        Assert.Empty(c.Log);
        // box half-diagonal is ~28.3 when turned 45 degrees: the circle touches at 200 - 38.3
        ball.transform.position = new Vector3(200 - 37, 500, 0);
        host.Tick(3);
        Assert.Equal(new[] { "enter:Ball", "stay", "stay" }, c.Log);
        ball.transform.position = new Vector3(0, 500, 0);
        host.Tick();
        Assert.Equal("exit:Ball", c.Log[^1]);
        ball.transform.position = new Vector3(200, 500, 0);
        host.Tick();
        ball.SetActive(false); // switching an area off ends its contacts at once
        // Four entries came before: enter, stay, stay, exit. The second exit is already there
        // without a Tick after SetActive, and the two frames below add nothing.
        Assert.Equal(new[] { "enter:Ball", "exit:Ball" }, c.Log.Skip(4));
        host.Tick(2);
        Assert.Equal(6, c.Log.Count);
    }
}
