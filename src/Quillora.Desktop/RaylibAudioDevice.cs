using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillora.Engine;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>
/// Plays the game's sound players through the sound card: one raylib audio stream whose callback
/// (on the audio thread) mixes every voice, with volume, pitch and seamless looping. Voice state
/// is shared with the main thread under a lock.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    internal const int OutRate = 48000;
    const int BufferFrames = 1024;

    sealed class Voice
    {
        public required AudioClip Clip;
        public double Position; // in clip frames
        public float Volume, Pitch;
        public bool Loop, Paused, Ended;
    }

    static RaylibAudioDevice? _current;
    readonly object _lock = new();
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _ended = new();
    AudioStream _stream;
    int _next;
    bool _open;

    // Opened through TryOpen; tests make a closed one to drive the mixer directly.
    internal RaylibAudioDevice() { }

    /// <summary>Opens the sound card; null when there is none (the caller then goes silent).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (!SoundOutputLikely()) return null;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        var d = new RaylibAudioDevice();
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        d._stream = Raylib.LoadAudioStream(OutRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(d._stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        _current = d;
        Raylib.SetAudioStreamCallback(d._stream, &Fill);
        Raylib.PlayAudioStream(d._stream);
        d._open = true;
        return d;
    }

    /// <summary>
    /// On Linux, whether there is any sound output to try: a sound server's socket or a sound card
    /// device. Without one, opening the device only fills the log with the sound library's complaints.
    /// </summary>
    static bool SoundOutputLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        span.Clear();
        try { _current?.Mix(span); }
        catch (Exception) { span.Clear(); } // never let an exception cross into the audio thread
    }

    internal void Mix(Span<float> outBuf)
    {
        int frames = outBuf.Length / 2;
        lock (_lock)
        {
            foreach (var v in _voices.Values)
            {
                if (v.Paused || v.Ended) continue;
                var s = v.Clip.Samples;
                int ch = v.Clip.Channels, len = v.Clip.FrameCount;
                if (len == 0) { v.Ended = true; continue; }
                double step = (double)v.Clip.SampleRate / OutRate * Math.Max(0f, v.Pitch);
                double pos = v.Position;
                float vol = Math.Clamp(v.Volume, 0f, 1f);
                for (int i = 0; i < frames; i++)
                {
                    if (pos >= len)
                    {
                        if (v.Loop) pos %= len;
                        else { v.Ended = true; break; }
                    }
                    int i0 = (int)pos;
                    int i1 = i0 + 1 < len ? i0 + 1 : (v.Loop ? 0 : i0);
                    float t = (float)(pos - i0);
                    float l, r;
                    if (ch == 1)
                    {
                        l = r = s[i0] + (s[i1] - s[i0]) * t;
                    }
                    else
                    {
                        l = s[i0 * 2] + (s[i1 * 2] - s[i0 * 2]) * t;
                        r = s[i0 * 2 + 1] + (s[i1 * 2 + 1] - s[i0 * 2 + 1]) * t;
                    }
                    outBuf[i * 2] += l * vol;
                    outBuf[i * 2 + 1] += r * vol;
                    pos += step;
                }
                v.Position = pos;
            }
        }
        for (int i = 0; i < outBuf.Length; i++) outBuf[i] = Math.Clamp(outBuf[i], -1f, 1f);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, float startTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // A clip read or synthesised when first used is made here, never on the sound card's thread.
        _ = clip.Samples;
        lock (_lock)
        {
            int id = ++_next;
            double start = Math.Clamp(startTime, 0, clip.Length) * clip.SampleRate;
            _voices[id] = new Voice { Clip = clip, Position = start, Volume = volume, Pitch = pitch, Loop = loop, Ended = clip.FrameCount == 0 && !loop };
            return id;
        }
    }

    Voice? Get(int id) => _voices.GetValueOrDefault(id);

    public void Stop(int voice) { lock (_lock) _voices.Remove(voice); }
    public void Pause(int voice) { lock (_lock) if (Get(voice) is { } v) v.Paused = true; }
    public void Resume(int voice) { lock (_lock) if (Get(voice) is { } v) v.Paused = false; }
    public void SetVolume(int voice, float volume) { lock (_lock) if (Get(voice) is { } v) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { lock (_lock) if (Get(voice) is { } v) v.Pitch = pitch; }
    public void SetLoop(int voice, bool loop) { lock (_lock) if (Get(voice) is { } v) v.Loop = loop; }
    public bool IsPlaying(int voice) { lock (_lock) return Get(voice) is { Paused: false, Ended: false }; }
    public bool IsPaused(int voice) { lock (_lock) return Get(voice) is { Paused: true }; }
    public float GetTime(int voice) { lock (_lock) return Get(voice) is { } v ? (float)(v.Position / v.Clip.SampleRate) : 0f; }
    public float GetVolume(int voice) { lock (_lock) return Get(voice)?.Volume ?? 0f; }

    public void Update(float dt)
    {
        lock (_lock)
        {
            foreach (var (id, v) in _voices) if (v.Ended) _ended.Add(id);
            foreach (var id in _ended) _voices.Remove(id);
            _ended.Clear();
        }
    }

    public void StopAll() { lock (_lock) _voices.Clear(); }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        StopAll();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        if (_current == this) _current = null;
    }
}
