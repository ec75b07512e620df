using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// Runs a scene with no window: fixed 1/60 s frames, a silent audio device, headless platform
/// services, an in-memory (or given) preferences store, and a draw list rebuilt each frame. Input
/// goes through the same <see cref="InputState"/> injection calls the desktop loop uses; each
/// pointer or key call below injects and then runs one frame. Never reads the wall clock.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public Scene Scene { get; }
    public SilentAudioDevice Audio { get; }
    public HeadlessPlatformServices Platform { get; }
    public IPreferencesStore Store { get; }
    public DrawList DrawList { get; }
    /// <summary>Lines written to the platform log while the host runs.</summary>
    public List<string> LogLines { get; } = new();

    private readonly Action<string> _previousSink;
    private bool _disposed;

    /// <param name="build">Builds the scene under <see cref="Scene.Root"/>; Awake/OnEnable run once it returns.</param>
    /// <param name="store">The preferences store (a fresh in-memory one when null); also set as <see cref="Prefs.Store"/>.</param>
    /// <param name="screenSize">Window size (the 1080 x 1920 reference when null).</param>
    /// <param name="seed">Seed of <see cref="GameRandom"/>.</param>
    public HeadlessHost(Action<Scene> build, IPreferencesStore? store = null, Vector2? screenSize = null, int seed = 12345)
    {
        ArgumentNullException.ThrowIfNull(build);
        Store = store ?? new MemoryPreferencesStore();
        Prefs.Store = Store;
        Platform = new HeadlessPlatformServices();
        Quillora.Engine.Platform.Services = Platform;
        GameRandom.Seed(seed);
        _previousSink = Log.Sink;
        Log.Sink = LogLines.Add;
        Scene = new Scene(screenSize);
        Audio = new SilentAudioDevice();
        Scene.Audio = Audio;
        DrawList = new DrawList();
        Scene.DrawList = DrawList;
        Scene.Build(() => build(Scene));
    }

    public int FrameCount => Scene.FrameCount;
    public float Time => (float)Scene.GameTime;
    public bool HasQuit => Scene.HasQuit;

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s. A quit asked through the platform ends the scene.</summary>
    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames && !Scene.HasQuit; i++)
        {
            Scene.MakeCurrent();
            Scene.Tick(FrameTime);
            if (Platform.QuitRequested) Scene.Quit();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0) return;
        Tick((int)Math.Ceiling(seconds * 60 - 1e-4));
    }

    public void PointerDown(Vector2 world) { Scene.Input.InjectPointerDown(world); Tick(); }
    public void PointerMove(Vector2 world) { Scene.Input.InjectPointerMove(world); Tick(); }
    public void PointerUp(Vector2 world) { Scene.Input.InjectPointerUp(world); Tick(); }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="frames"/> equal steps (one per frame) to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames));
        PointerDown(from);
        for (int i = 1; i <= frames; i++) PointerMove(Vector2.Lerp(from, to, (float)i / frames));
        PointerUp(to);
    }

    /// <summary>Press and release at a point (two frames).</summary>
    public void Click(Vector2 world)
    {
        PointerDown(world);
        PointerUp(world);
    }

    /// <summary>Clicks the centre of an object's rectangle.</summary>
    public void Click(SceneObject target) => Click(CenterOf(target));

    public void Click(string nameOrPath) => Click(Get(nameOrPath));

    public void Scroll(Vector2 world, float notches)
    {
        Scene.Input.InjectPointerMove(world);
        Scene.Input.InjectScroll(notches);
        Tick();
    }

    public void PressBack() { Scene.Input.InjectBackKey(); Tick(); }

    /// <summary>A key going down (with the modifiers held), then one frame.</summary>
    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None) { Scene.Input.InjectKey(key, modifiers); Tick(); }

    public void Pause(bool paused) => Scene.SendApplicationPause(paused);
    public void Focus(bool focused) => Scene.SendApplicationFocus(focused);
    public void Quit() => Scene.Quit();

    /// <summary>World centre of an object's rectangle.</summary>
    public static Vector2 CenterOf(SceneObject o)
    {
        var t = o.transform;
        return t.TransformPoint(t.rect.center);
    }

    /// <summary>An object by root-relative path or name: active ones first, else an inactive one; null when none.</summary>
    public SceneObject? Find(string nameOrPath) => Scene.Find(nameOrPath) ?? Scene.Root.Find(nameOrPath);

    /// <summary>Like <see cref="Find"/>, but a missing object is an error naming it.</summary>
    public SceneObject Get(string nameOrPath) =>
        Find(nameOrPath) ?? throw new InvalidOperationException($"no object '{nameOrPath}' in the scene");

    public T? FindComponent<T>(bool includeInactive = false) where T : class => Scene.FindObjectOfType<T>(includeInactive);
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class => Scene.FindObjectsOfType<T>(includeInactive);

    /// <summary>Texts drawn this frame, in drawing order.</summary>
    public List<string> DrawnTexts()
    {
        var l = new List<string>();
        foreach (ref readonly var c in DrawList.Commands)
            if (c.Kind == DrawKind.Text) l.Add(DrawList.TextOf(c));
        return l;
    }

    /// <summary>Tears the scene down (OnDisable and OnDestroy, no quit callbacks) unless it has quit, and gives the log back.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Scene.MakeCurrent();
            Scene.Close();
        }
        finally
        {
            Log.Sink = _previousSink;
        }
    }
}
