using System.Collections;
using Quillora.Engine;

namespace Quillora;

/// <summary>Plays every sound effect and the menu music by name.</summary>
public class AudioManager : Component
{
    public static AudioManager? inst;

    /// <summary>The sound table, set up with the scene before the object wakes.</summary>
    public Sound[] Sounds = Array.Empty<Sound>();

    const float BallRollVolume = 0.8f;
    const float MusicVolume = 0.2f;

    protected override void Awake()
    {
        inst = this;
        foreach (var s in Sounds)
        {
            var src = gameObject.AddComponent<AudioSource>();
            src.clip = s.clip;
            src.volume = s.volume;
            src.pitch = s.pitch;
            src.loop = s.loop;
            src.playOnAwake = s.playOnAwake;
            s.source = src;
        }
        // The rolling sound's fade and its routine, made now (the routine ends at once) and used again
        // for every roll, so the ball's last blocks make no garbage.
        rollFading = StartCoroutine(rollFade);
    }

    readonly Fade rollFade = new();
    Coroutine? rollFading;

    /// <summary><see cref="StartFade"/> as a routine that can be set going again.</summary>
    sealed class Fade : IEnumerator
    {
        AudioSource? source;
        float duration, target, start, t;
        bool begun;

        public void Begin(AudioSource source, float duration, float targetVolume)
        {
            this.source = source;
            this.duration = duration;
            target = targetVolume;
            begun = false;
        }

        public object? Current => null;
        public void Reset() { }

        public bool MoveNext()
        {
            if (source == null) return false;
            if (!begun)
            {
                begun = true;
                start = source.volume;
                t = 0f;
            }
            if (t >= duration)
            {
                source = null;
                return false;
            }
            t += Time.deltaTime;
            source.volume = start + (target - start) * MathF.Min(t / duration, 1f);
            return true;
        }
    }

    static bool SoundOn
    {
        get
        {
            var gdm = GameDataManager.inst;
            return gdm == null || gdm.Game_Current_Data.is_Audio_On;
        }
    }

    bool CanPlay => SoundOn && gameObject.activeInHierarchy;

    /// <summary>The first entry with exactly this name.</summary>
    public Sound Find(string name)
    {
        foreach (var s in Sounds)
            if (s.name == name) return s;
        throw new ArgumentException($"No sound named \"{name}\" in the sound table.", nameof(name));
    }

    public AudioSource Source(string name) => Find(name).source!;

    /// <summary>Starts a sound from the beginning unless it is already playing (stars and ticks always restart).</summary>
    public void Play(string name)
    {
        var s = Find(name);
        if (!CanPlay || s.source == null) return;
        if (s.source.isPlaying && name != "AddStarInGamePlay" && name != "Tick") return;
        s.source.Stop();
        s.source.Play();
    }

    public void StopMusic(string name)
    {
        var s = Find(name);
        if (s.source == null) return;
        if (s.source.isPlaying || s.loop) s.source.Stop();
    }

    public void Play_Xylo_Sound() => Play("Xylo");

    public IEnumerator StartFade(AudioSource source, float duration, float targetVolume)
    {
        float start = source.volume;
        float t = 0f;
        while (t < duration)
        {
            t += Time.deltaTime;
            source.volume = start + (targetVolume - start) * MathF.Min(t / duration, 1f);
            yield return null;
        }
    }

    public void Bg_Sound_Fed_Out()
    {
        if (!SoundOn) return;
        StartCoroutine(StartFade(Source("BG"), 0.6f, 0f));
        Invoke(nameof(Stop_Bg_Music), 1f);
    }

    public void Stop_Bg_Music() => StopMusic("BG");

    public void Play_Bg()
    {
        if (!SoundOn) return;
        var bg = Source("BG");
        if (bg.isPlaying)
        {
            if (bg.volume >= 0.1f) return;
            bg.Stop();
        }
        Invoke(nameof(Play_Invoke), 0.2f);
    }

    public void Play_Invoke()
    {
        if (!SoundOn) return;
        var gm = GameManager.inst;
        if (gm != null && (GameManager.IsOpen(gm.gameCompleteScreen) || GameManager.IsOpen(gm.gameOverScreen)
                           || GameManager.IsOpen(gm.gamePlayScreen)))
            return;
        var bg = Source("BG");
        bg.volume = 0f;
        Play("BG");
        StartCoroutine(StartFade(bg, 0.6f, MusicVolume));
    }

    public void Play_Ball_Roll_Sound()
    {
        if (!SoundOn) return;
        Play("BallRoll");
        Source("BallRoll").volume = BallRollVolume;
    }

    public void Set_Ball_Roll_Volume(bool On) => Source("BallRoll").volume = On ? BallRollVolume : 0f;

    public void Ball_Roll_Sound_Fed_Out()
    {
        if (!SoundOn) return;
        // A fade still running is stopped: the new one starts from where it has got to and would set
        // the volume after it in every frame, so the sound fades the same.
        if (rollFading is { IsDone: false }) StopCoroutine(rollFading);
        rollFade.Begin(Source("BallRoll"), 0.6f, 0f);
        rollFading = StartCoroutine(rollFade, rollFading);
        Invoke(nameof(Stop_Ball_Roll_Sound), 0.4f);
    }

    public void Stop_Ball_Roll_Sound() => StopMusic("BallRoll");
}
