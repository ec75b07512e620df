/*
 * Drives one main voice and any number of overlapping one-shots on the scene's audio device, which
 * returns an integer id for each. Play replaces the main id, and the property setters forward to
 * it while it is non-zero. One-shot ids collect in a list that is pruned when the next one starts.
 * Stop, Pause and UnPause act on both kinds.
 */
namespace Quillora.Engine;

/// <summary>
/// A sound player on an object: clip, volume, pitch, loop, play-on-awake. Plays through the scene's
/// audio device; disabling or destroying the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f;
    private bool _loop, _mute;
    /// <summary>
    /// Id of the main voice, 0 for none. It stays set after a clip runs out by itself, so isPlaying
    /// still has to ask the device.
    /// </summary>
    private int _voice;
    private readonly List<int> _oneShots = new();

    public bool playOnAwake { get; set; } = true;

    private IAudioDevice Device => gameObject.scene.Audio;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            // Assigning the same clip again leaves it sounding; a different one stops the main
            // voice and waits for the next Play.
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopMain();
        }
    }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            if (_voice != 0) Device.SetVolume(_voice, EffectiveVolume);
        }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != 0) Device.SetPitch(_voice, value);
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0) Device.SetLoop(_voice, value);
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != 0) Device.SetVolume(_voice, EffectiveVolume);
        }
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>The clip (or a one-shot) is sounding.</summary>
    public bool isPlaying
    {
        get
        {
            if (_voice != 0 && Device.IsPlaying(_voice)) return true;
            foreach (var v in _oneShots) if (Device.IsPlaying(v)) return true;
            return false;
        }
    }

    /// <summary>Seconds into the clip; setting it while playing restarts there.</summary>
    public float time
    {
        get => _voice != 0 ? Device.GetTime(_voice) : 0f;
        set
        {
            if (_clip == null || _voice == 0) return;
            // Read before the stop, because seeking starts a new voice that would sound even
            // though the source was paused.
            bool paused = Device.IsPaused(_voice);
            Device.Stop(_voice);
            _voice = Device.Play(_clip, EffectiveVolume, _pitch, _loop, value);
            if (paused) Device.Pause(_voice);
        }
    }

    public void Play()
    {
        if (_clip == null || !isActiveAndEnabled) return;
        StopMain();
        _voice = Device.Play(_clip, EffectiveVolume, _pitch, _loop, 0);
    }

    /// <summary>Plays a clip once beside the main one, at volume x <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!isActiveAndEnabled) return;
        // Paused one-shots stay listed although they are not playing; without their ids UnPause
        // could not resume them.
        _oneShots.RemoveAll(v => !Device.IsPlaying(v) && !Device.IsPaused(v));
        // Volume and pitch are fixed at the start, as the setters reach only the main voice:
        // volume 0.5 with scale 0.5 plays at 0.25, or 0 when muted.
        _oneShots.Add(Device.Play(clip, EffectiveVolume * volumeScale, _pitch, false, 0));
    }

    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) Device.Stop(v);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_voice != 0) Device.Pause(_voice);
        foreach (var v in _oneShots) Device.Pause(v);
    }

    public void UnPause()
    {
        if (_voice != 0) Device.Resume(_voice);
        foreach (var v in _oneShots) Device.Resume(v);
    }

    private void StopMain()
    {
        // The device is reached through the object, so without one the id is only forgotten.
        if (_voice != 0 && _go != null) Device.Stop(_voice);
        _voice = 0;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
