namespace Quillora.Engine;

/// <summary>
/// Where sound players send their sounds. A voice is one playing clip, named by a handle above 0.
/// The scene calls <see cref="Update"/> once per frame with the frame's duration.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip at <paramref name="startTime"/> seconds; returns the voice handle.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, float startTime = 0f);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    /// <summary>True while the voice sounds (false once ended, stopped, or while paused).</summary>
    bool IsPlaying(int voice);
    bool IsPaused(int voice);
    /// <summary>Seconds into the clip (0 for an unknown voice).</summary>
    float GetTime(int voice);
    float GetVolume(int voice);
    void Update(float dt);
    void StopAll();
}
