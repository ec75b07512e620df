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

    private readonly Dictionary<int, Voice> _voices = new(Voices_Ahead);
    private readonly List<int> _ended = new(Voices_Ahead);
    // Voices that ended, kept for the next clips: playing a sound makes no garbage.
    private readonly Stack<Voice> _spare = new();
    private int _next;
    /// <summary>
    /// <paramref name="keepPlayed"/> off for a game that runs for hours without a sound card:
    /// the list of clips played would otherwise grow for as long as it runs.
    /// </summary>
    public SilentAudioDevice(bool keepPlayed = true)
    {
        KeepPlayed = keepPlayed;
        for (int i = 0; i < Voices_Ahead; i++) _spare.Push(new Voice());
    }

    // Voices made with the device: the sounds of a level at once, before any has ended.
    private const int Voices_Ahead = 16;

    /// <summary>Whether clips started from now on go into <see cref="Played"/>.</summary>
    public bool KeepPlayed { get; set; }

    /// <summary>Every clip started, in order (name, volume) — what tests listen to; empty when not kept.</summary>
    public List<(string Clip, float Volume)> Played { get; } = new();

    public int Play(AudioClip clip, float volume, float pitch, bool loop, float startTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = ++_next;
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Clip = clip;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Paused = false;
        v.Time = Math.Clamp(startTime, 0, clip.Length);
        _voices[id] = v;
        if (KeepPlayed) Played.Add((clip.Name, volume));
        if (clip.Length <= 0 && !loop) Stop(id);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Clip = null!;
        _spare.Push(v);
    }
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
        foreach (var id in _ended) Stop(id);
        _ended.Clear();
    }

    public void StopAll()
    {
        foreach (var v in _voices.Values) { v.Clip = null!; _spare.Push(v); }
        _voices.Clear();
    }
}
