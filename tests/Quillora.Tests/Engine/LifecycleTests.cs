/*
 * Pins down the order of work inside a frame and the frame on which delayed work runs. Small
 * components write to a shared EventLog, which stamps each entry with Time.frameCount, and the
 * tests compare the entries of a frame or the frames of an entry. The host advances 1/60 s per
 * Tick, so a delay of 0.5 s means 30 frames. Scenes are built in the host's callback, before frame
 * 1, and a component's Log is set in its AddComponent callback because Start may already write to
 * it.
 */
using System.Collections;
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Hooks into as many frame steps as one component can and logs each one. Only the object
    /// called "main" schedules the timer, routine and tween; the others just log their own start,
    /// update, late update and destruction.
    /// </summary>
    private sealed class Probe : Component, IPointerDownHandler, ITriggerHandler
    {
        public EventLog Log = null!;
        /// <summary>
        /// When set, this object is destroyed from Update by "main", so that the log shows how long
        /// it still counts as a child.
        /// </summary>
        public SceneObject? Doomed;
        /// <summary>
        /// The frame in which the repeating steps are logged. Without this filter, update, trigger
        /// and tween entries would appear in other frames too. A value of -1 matches no frame and
        /// keeps them silent.
        /// </summary>
        public int ActFrame = 2;
        protected internal override void Start()
        {
            Log.Add("start:" + name);
            if (name != "main") return;
            // Start runs in frame 1, so a delay of one frame's length makes this due in frame 2,
            // the frame under test.
            Invoke(nameof(Scheduled), 1f / 60f);
            StartCoroutine(Routine());
            Tweens.Value(0f, 1f, 1f, _ => { if (Time.frameCount == ActFrame) Log.Add("tween"); });
        }

        /// <summary>
        /// Runs up to its first yield inside StartCoroutine, in frame 1. It resumes in frame 2,
        /// logs, and then waits for the end of that same frame, so both entries fall in frame 2.
        /// </summary>
        private IEnumerator Routine()
        {
            yield return null;
            Log.Add("routine");
            yield return new WaitForEndOfFrame();
            Log.Add("endOfFrame:childCount=" + transform.childCount);
        }

        private void Scheduled() => Log.Add("scheduled");
        public void Animated() => Log.Add("animation");

        protected internal override void Update()
        {
            if (Time.frameCount != ActFrame) return;
            Log.Add("update:" + name);
            if (name == "main" && Doomed is not null)
            {
                SceneObject.Destroy(Doomed);
                // Destroy only marks the object. The count is still 1 here and in LateUpdate, and
                // it is 0 once the end-of-frame routine runs.
                Log.Add("destroyed:childCount=" + transform.childCount);
            }
        }

        protected internal override void LateUpdate()
        {
            if (Time.frameCount == ActFrame) Log.Add("late:childCount=" + transform.childCount);
        }

        public void OnPointerDown(PointerEventData e) => Log.Add("input");
        public void OnTriggerStay2D(TriggerArea other) { if (Time.frameCount == ActFrame) Log.Add("trigger"); }
        protected internal override void OnDestroy() => Log.Add("ondestroy:" + name);
    }

    private sealed class Spawner : Component
    {
        public EventLog Log = null!;
        protected internal override void Update()
        {
            // Creates its object in frame 1 only, in the middle of the updates. This shows that
            // the new component gets neither Start nor Update before frame 2.
            if (Time.frameCount != 1) return;
            var o = new SceneObject("late", gameObject);
            o.AddComponent<Probe>(p => { p.Log = Log; p.ActFrame = 2; });
            Log.Add("spawned");
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        var log = new EventLog();
        using var host = new HeadlessHost(scene =>
        {
            var img = Build.ImageBox("main", null, new Vector2(500, 500), new Vector2(200, 200));
            var doomed = new SceneObject("doomed", img.gameObject);
            // Frame -1 mutes this probe's update steps, so it adds just "ondestroy:doomed" to
            // frame 2.
            doomed.AddComponent<Probe>(p => { p.Log = log; p.ActFrame = -1; });
            img.gameObject.AddComponent<Probe>(p => { p.Log = log; p.Doomed = doomed; });
            img.gameObject.AddComponent<CircleArea>(a => a.radius = 50);
            var other = Build.Box("other", null, new Vector2(520, 500), new Vector2(10, 10));
            // The two centres are 20 apart and the radii add up to 100, so the areas overlap from
            // frame 1. Contact begins there, and frame 2 reports a stay.
            other.AddComponent<CircleArea>(a => a.radius = 50);
            // The animator enters its state in frame 1 at clip time 0, so an event at 1/60 s falls
            // in frame 2.
            var clip = new AnimationClip("tick").Event(1f / 60f, nameof(Probe.Animated));
            img.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController("set").State("only", clip));
            new SceneObject("spawner").AddComponent<Spawner>(s => s.Log = log);
        });
        host.Tick(); // frame 1: Start, set-up
        // PointerDown runs a frame itself, so the press and the rest of frame 2 happen in this
        // call. The point is the centre of the "main" image, which therefore receives it.
        host.PointerDown(new Vector2(500, 500)); // frame 2
        // The expected order is input, Start of new objects, Update, timers, routines, tweens,
        // animation, triggers, LateUpdate, destruction, then end-of-frame routines. Moving any
        // step in the engine's frame breaks this list. The entry "late:childCount=0" belongs to
        // the spawned object, which has no children.
        Assert.Equal(new[]
        {
            "input", "start:late", "update:main", "destroyed:childCount=1", "update:late", "scheduled", "routine", "tween",
            "animation", "trigger", "late:childCount=1", "late:childCount=0", "ondestroy:doomed", "endOfFrame:childCount=0",
        }, log.At(2));
    }

    [Fact]
    public void An_object_made_during_Update_starts_before_its_first_Update_in_the_next_frame()
    {
        var log = new EventLog();
        using var host = new HeadlessHost(_ => new SceneObject("spawner").AddComponent<Spawner>(s => s.Log = log));
        host.Tick(3);
        Assert.Equal(new[] { "spawned" }, log.At(1));
        Assert.Equal(new[] { "start:late", "update:late", "late:childCount=0" }, log.At(2));
    }

    /// <summary>
    /// Counts each lifecycle message, so a test can tell a message that never came from one that
    /// came twice.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Awakes, Enables, Disables, Starts, Updates, Destroys;
        public string? SiblingSeenInAwake;
        /// <summary>
        /// Looks up a sibling that the template creates after this component. It is found only if
        /// Awake waits until the whole template is built.
        /// </summary>
        protected internal override void Awake() { Awakes++; SiblingSeenInAwake = gameObject.parent?.Find("second")?.name; }
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
        protected internal override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void A_template_is_complete_before_its_first_Awake_and_inactive_objects_wait_for_activation()
    {
        Templates.Register("Prefab/Test/Pair", parent =>
        {
            var root = new SceneObject("pair", parent);
            new SceneObject("first", root).AddComponent<Counter>();
            new SceneObject("second", root);
            var hidden = new SceneObject("hidden", root);
            // Switched off before the component is added, so its Awake must not run until the
            // object is activated.
            hidden.SetActive(false);
            hidden.AddComponent<Counter>();
            return root;
        });
        using var host = new HeadlessHost(_ => { });
        var made = Templates.Instantiate("Prefab/Test/Pair", host.Scene.Root);
        var first = made.Find("first")!.GetComponent<Counter>()!;
        var hidden = made.Find("hidden")!.GetComponent<Counter>()!;
        Assert.Equal("second", first.SiblingSeenInAwake);
        // Instantiate has already run Awake and OnEnable when it returns, whereas Start waits for
        // the next frame.
        Assert.Equal((1, 1, 0), (first.Awakes, first.Enables, first.Starts));
        Assert.Equal(0, hidden.Awakes);
        host.Tick();
        Assert.Equal((1, 1), (first.Starts, first.Updates));
        hidden.gameObject.SetActive(true);
        Assert.Equal((1, 1), (hidden.Awakes, hidden.Enables));
        made.SetActive(false);
        Assert.Equal(1, first.Disables);
        host.Tick();
        Assert.Equal(1, first.Updates);
        made.SetActive(true);
        SceneObject.Destroy(made);
        host.Tick();
        // Switching off and on again gives the second enable. Destroying the active object
        // disables it once more before OnDestroy, which makes two disables.
        Assert.Equal((2, 2, 1), (first.Enables, first.Disables, first.Destroys));
        // The variable still holds a reference. The comparison is true because a destroyed object
        // counts as equal to null.
        Assert.True(made == null);
        Assert.Equal(0, host.Scene.Root.childCount);
    }

    /// <summary>
    /// Between Destroy and the end of the frame the object is in a middle state: isDestroying is
    /// true, yet it is still a child and does not equal null. Code that counts children right after
    /// Destroy sees the old number.
    /// </summary>
    [Fact]
    public void A_destroyed_object_counts_as_a_child_until_the_end_of_the_frame_and_a_delayed_destroy_waits()
    {
        SceneObject parent = null!, a = null!, b = null!;
        using var host = new HeadlessHost(_ =>
        {
            parent = new SceneObject("parent");
            a = new SceneObject("a", parent);
            b = new SceneObject("b", parent);
        });
        host.Tick();
        SceneObject.Destroy(a);
        SceneObject.Destroy(b, 0.5f);
        Assert.Equal(2, parent.childCount);
        Assert.True(a.isDestroying);
        Assert.False(a == null);
        host.Tick();
        Assert.Equal(1, parent.childCount);
        Assert.True(a == null);
        Assert.Same(b, parent.GetChild(0));
        host.Tick(28); // 29 frames after the call: still there
        Assert.Equal(1, parent.childCount);
        host.Tick(); // the 30th frame is 0.5 s after
        Assert.Equal(0, parent.childCount);
    }

    /// <summary>
    /// Schedules two single calls for the same moment and one repeating call. The methods are
    /// private and found by name, so renaming one changes what IsInvoking, CancelInvoke and the log
    /// must be asked for.
    /// </summary>
    private sealed class Invoker : Component
    {
        public EventLog Log = null!;
        public float Rate = 0.2f;
        protected internal override void Start()
        {
            Invoke(nameof(Once), 0.5f);
            Invoke(nameof(Other), 0.5f);
            InvokeRepeating(nameof(Repeat), 0.1f, Rate);
        }
        private void Once() => Log.Add("once");
        private void Other() => Log.Add("other");
        private void Repeat() => Log.Add("repeat");
    }

    [Fact]
    public void Invoke_runs_on_the_first_frame_at_or_after_its_time_and_CancelInvoke_by_name_leaves_the_others()
    {
        var log = new EventLog();
        Invoker inv = null!;
        using var host = new HeadlessHost(_ => inv = new SceneObject("i").AddComponent<Invoker>(c => c.Log = log));
        host.Tick(); // frame 1: Start at t = 1/60
        Assert.True(inv.IsInvoking("Once"));
        inv.CancelInvoke("Other");
        Assert.False(inv.IsInvoking("Other"));
        host.Tick(40);
        // Start ran in frame 1 and 0.5 s is 30 frames, so the call comes in frame 31.
        Assert.Equal(new[] { 31 }, log.FramesOf("once"));
        Assert.Empty(log.FramesOf("other"));
        // first after 0.1 s (frame 7), then every 0.2 s
        Assert.Equal(new[] { 7, 19, 31 }, log.FramesOf("repeat"));
        Assert.False(inv.IsInvoking("Once"));
        // Without a name, CancelInvoke drops everything pending. The next repeat would have come
        // in frame 43, and the count stays at 3 through frame 61.
        inv.CancelInvoke();
        host.Tick(20);
        Assert.Equal(3, log.FramesOf("repeat").Count);
        // An unknown name fails at the Invoke call itself, not when the delay has run out.
        Assert.Throws<MissingMethodException>(() => inv.Invoke("NoSuchMethod", 1));
    }

    [Fact]
    public void A_repeating_call_shorter_than_a_frame_catches_up_and_calls_die_with_their_object()
    {
        var log = new EventLog();
        Invoker inv = null!;
        // Rate is set in the callback because Start passes it to InvokeRepeating; a later change
        // would come too late.
        using var host = new HeadlessHost(_ => inv = new SceneObject("i").AddComponent<Invoker>(c => { c.Log = log; c.Rate = 0.005f; }));
        host.Tick(7);
        host.Tick();
        // 1/60 s at 5 ms a call: three or four calls a frame, ~3.33 on average
        int inFrame8 = log.At(8).Count(w => w == "repeat");
        Assert.InRange(inFrame8, 3, 4);
        SceneObject.Destroy(inv.gameObject);
        host.Tick();
        // The total is taken after the frame that carries out the destruction, so repeats due
        // earlier in that frame do not spoil the comparison.
        int total = log.FramesOf("repeat").Count;
        host.Tick(10);
        Assert.Equal(total, log.FramesOf("repeat").Count);
    }

    /// <summary>
    /// Goes through each kind of wait in turn and logs after each, so the frame of an entry shows
    /// when that wait ended. The closing loop never ends by itself; only stopping the routine from
    /// outside can finish it.
    /// </summary>
    private sealed class Waiter : Component
    {
        public EventLog Log = null!;
        public Coroutine? Handle;
        protected internal override void Start() => Handle = StartCoroutine(Run());
        private IEnumerator Run()
        {
            Log.Add("first");
            yield return null;
            Log.Add("next");
            yield return new WaitForSeconds(0.5f);
            Log.Add("seconds");
            // Yielding another routine holds this one until the inner one ends. Inner waits for
            // the end of the frame, and the outer continues in that same frame, so all three
            // entries fall in frame 32.
            yield return Inner();
            Log.Add("after-inner");
            yield return new WaitUntil(() => Time.frameCount >= 50);
            Log.Add("until");
            while (true) { yield return null; Log.Add("tick"); }
        }
        private IEnumerator Inner()
        {
            yield return new WaitForEndOfFrame();
            Log.Add("inner");
        }
    }

    [Fact]
    public void Routine_waits_resume_on_the_right_frames_and_stop_with_the_object()
    {
        var log = new EventLog();
        Waiter w = null!;
        using var host = new HeadlessHost(_ => w = new SceneObject("w").AddComponent<Waiter>(c => c.Log = log));
        host.Tick(55);
        Assert.Equal(new[] { 1 }, log.FramesOf("first"));
        Assert.Equal(new[] { 2 }, log.FramesOf("next"));
        // The wait starts in frame 2 and lasts 30 frames, which gives 32.
        Assert.Equal(new[] { 32 }, log.FramesOf("seconds"));
        Assert.Equal(new[] { 32 }, log.FramesOf("inner"));
        Assert.Equal(new[] { 32 }, log.FramesOf("after-inner"));
        Assert.Equal(new[] { 50 }, log.FramesOf("until"));
        int ticks = log.FramesOf("tick").Count;
        // Switching the object off ends its routine for good: no more ticks are logged and the
        // handle reports IsDone.
        w.gameObject.SetActive(false);
        host.Tick(5);
        Assert.Equal(ticks, log.FramesOf("tick").Count);
        Assert.True(w.Handle!.IsDone);
        // Starting a routine on an inactive object throws instead of quietly never running.
        Assert.Throws<InvalidOperationException>(() => w.StartCoroutine(Enumerable.Empty<object>().GetEnumerator()));
    }
}
