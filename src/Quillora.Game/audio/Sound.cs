using Quillora.Engine;

namespace Quillora;

/// <summary>One entry of the sound table: a named clip with its player settings.</summary>
public class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>The player made for this entry when the manager is created.</summary>
    public AudioSource? source;
}
