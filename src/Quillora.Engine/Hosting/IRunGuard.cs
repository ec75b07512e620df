namespace Quillora.Engine;

/// <summary>
/// What else ends a run of the scene besides its own end: a request to stop from outside (a signal)
/// or an error that no game code caught. The loop that ticks the scene asks <see cref="ShouldEnd"/>
/// after every frame, hands it errors thrown out of a frame, and lets it look at the scene once more
/// before quitting it (the quit saves the game).
/// </summary>
public interface IRunGuard
{
    bool ShouldEnd { get; }

    /// <summary>Called once, before the first frame: errors thrown by the scene's callbacks come here.</summary>
    void Watch(Scene scene);

    /// <summary>An error thrown out of a frame.</summary>
    void Failed(Exception error);

    /// <summary>The last look at the scene, before it quits.</summary>
    void Ending(Scene scene);
}
