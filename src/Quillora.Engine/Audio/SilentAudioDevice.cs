namespace Quillora.Engine;

/// <summary>
/// A device that plays nothing but keeps every voice's state and clock: a clip ends after its
/// length divided by the pitch, a looping one wraps. Used headless and when there is no sound card.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Volume, Pitch, Time;
        public bool Loop, Paused;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;
    private readonly bool _keepPlayed;

    /// <summary>
    /// <paramref name="keepPlayed"/> off for a game that runs for hours without a sound card:
    /// the list of clips played would otherwise grow for as long as it runs.
    /// </summary>
    public SilentAudioDevice(bool keepPlayed = true) => _keepPlayed = keepPlayed;

    /// <summary>Every clip started, in order (name, volume) — what tests listen to; empty when not kept.</summary>
    public List<(string Clip, float Volume)> Played { get; } = new();

    public int Play(AudioClip clip, float volume, float pitch, bool loop, float startTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = ++_next;
        _voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, Time = Math.Clamp(startTime, 0, clip.Length) };
        if (_keepPlayed) Played.Add((clip.Name, volume));
        if (clip.Length <= 0 && !loop) _voices.Remove(id);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void Pause(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }
    public void SetLoop(int voice, bool loop) { if (_voices.TryGetValue(voice, out var v)) v.Loop = loop; }
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;
    public bool IsPaused(int voice) => _voices.TryGetValue(voice, out var v) && v.Paused;
    public float GetTime(int voice) => _voices.TryGetValue(voice, out var v) ? v.Time : 0f;
    public float GetVolume(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    /// <summary>Voices sounding now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices.Values) if (!v.Paused) n++;
            return n;
        }
    }

    public void Update(float dt)
    {
        if (_voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            v.Time += dt * MathF.Max(0, v.Pitch);
            float len = v.Clip.Length;
            if (v.Time < len - 1e-6f) continue;
            if (v.Loop && len > 0) v.Time %= len;
            else _ended.Add(id);
        }
        foreach (var id in _ended) _voices.Remove(id);
        _ended.Clear();
    }

    public void StopAll() => _voices.Clear();
}
