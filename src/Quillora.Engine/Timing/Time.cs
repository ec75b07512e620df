namespace Quillora.Engine;

/// <summary>The current scene's clock. Game time only advances in <see cref="Scene.Tick"/>.</summary>
public static class Time
{
    /// <summary>Duration of the current frame in seconds.</summary>
    public static float deltaTime => Scene.Current?.DeltaTime ?? 0f;
    public static float unscaledDeltaTime => deltaTime;
    /// <summary>Game time at the start of this frame, in seconds.</summary>
    public static float time => (float)(Scene.Current?.GameTime ?? 0);
    public static double timeAsDouble => Scene.Current?.GameTime ?? 0;
    /// <summary>The game never scales time, so this equals <see cref="time"/>.</summary>
    public static float unscaledTime => time;
    public static float realtimeSinceStartup => time;
    public static int frameCount => Scene.Current?.FrameCount ?? 0;
}
