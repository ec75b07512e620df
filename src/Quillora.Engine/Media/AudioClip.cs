namespace Quillora.Engine;

/// <summary>
/// A sound held in memory as interleaved float samples in -1..1. The silent device uses
/// only its length; the desktop device plays the samples.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }

    int _rate, _channels, _frames = -1;
    float[]? _samples;
    Func<AudioClip>? _make;
    readonly object? _gate;

    public int SampleRate => _frames >= 0 ? _rate : Loaded()._rate;
    public int Channels => _frames >= 0 ? _channels : Loaded()._channels;
    /// <summary>The samples (made now if the clip was made to be synthesised or read when first used).</summary>
    public float[] Samples => Loaded()._samples!;

    /// <summary>Whether the samples are in memory (always, unless the clip is made when first used).</summary>
    public bool IsLoaded => Volatile.Read(ref _samples) != null;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        Name = name;
        _rate = sampleRate;
        _channels = channels;
        _samples = samples;
    }

    /// <summary>
    /// A clip made when first used (its length asked for, or its samples): synthesised, or read
    /// back from where it was kept, only by a run that needs it. Another thread asking meanwhile waits.
    /// </summary>
    public AudioClip(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        _make = make;
        _gate = new object();
    }

    /// <summary>
    /// A clip of known rate, channels and length whose samples are read (or made) when first played:
    /// asking its length does not load it, so a run without a sound card never does.
    /// </summary>
    public AudioClip(string name, int sampleRate, int channels, int frameCount, Func<AudioClip> make)
        : this(name, make)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount));
        _rate = sampleRate;
        _channels = channels;
        _frames = frameCount;
    }

    AudioClip Loaded()
    {
        if (Volatile.Read(ref _samples) != null) return this;
        lock (_gate!)
        {
            if (_samples != null) return this;
            var made = _make!();
            if (!ReferenceEquals(made, this) && made.Name != Name)
                throw new InvalidDataException($"the sound made for '{Name}' is '{made.Name}'");
            if (_frames >= 0 && (made.SampleRate, made.Channels, made.FrameCount) != (_rate, _channels, _frames))
                throw new InvalidDataException($"the sound made for '{Name}' is not the length it was said to be");
            _rate = made.SampleRate;
            _channels = made.Channels;
            // Published last: a reader that sees the samples sees the rate and channels too.
            Volatile.Write(ref _samples, made.Samples);
            _make = null;
            return this;
        }
    }

    public int FrameCount => _frames >= 0 ? _frames : Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
}
