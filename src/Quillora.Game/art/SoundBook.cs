using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Every sound of the game, synthesised at start-up: the effects by the names the game asks for,
/// and "BG", the menu music, a gentle loop that repeats without a seam.
/// </summary>
public static class SoundBook
{
    public static readonly string[] Names =
        ["Click", "PopUpSound", "GameStart", "MoveBlock", "TileFlip", "BallShoot", "BallRoll", "Xylo",
         "AddStarInGamePlay", "BallHit", "Hint", "Tick", "GameComplete", "GameOver", "BG"];

    /// <summary>The sounds that are meant to repeat seamlessly.</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string> { "BallRoll", "BG" };

    const int Rate = Synth.Rate;

    static readonly Dictionary<string, Func<AudioClip>> Recipes = new()
    {
        ["Click"] = () => Mono("Click", Click()),
        ["PopUpSound"] = () => Mono("PopUpSound", PopUp()),
        ["GameStart"] = () => Mono("GameStart", GameStart()),
        ["MoveBlock"] = () => Mono("MoveBlock", MoveBlock()),
        ["TileFlip"] = () => Mono("TileFlip", TileFlip()),
        ["BallShoot"] = () => Mono("BallShoot", BallShoot()),
        ["BallRoll"] = () => Mono("BallRoll", BallRoll()),
        ["Xylo"] = () => Mono("Xylo", Xylo()),
        ["AddStarInGamePlay"] = () => Mono("AddStarInGamePlay", StarChime()),
        ["BallHit"] = () => Mono("BallHit", BallHit()),
        ["Hint"] = () => Mono("Hint", Hint()),
        ["Tick"] = () => Mono("Tick", Tick()),
        ["GameComplete"] = () => Mono("GameComplete", Fanfare()),
        ["GameOver"] = () => Mono("GameOver", GameOver()),
        ["BG"] = MenuMusic.Render,
    };

    public static AudioClip Make(string name) => Recipes[name]();

    /// <summary>Synthesises every sound, in parallel; the result is in <see cref="Names"/> order.</summary>
    public static IReadOnlyList<AudioClip> BakeAll()
    {
        var result = new AudioClip[Names.Length];
        Parallel.For(0, Names.Length, i => result[i] = Make(Names[i]));
        return result;
    }

    static AudioClip Mono(string name, float[] samples) => new(name, Rate, 1, samples);

    // A soft wooden "tock".
    static float[] Click()
    {
        var b = Synth.Buffer(0.09f);
        Synth.Strike(b, 0, 1250, 0.8f, (1, 1, 0.018f), (2.3f, 0.35f, 0.01f), (4.1f, 0.15f, 0.006f));
        Synth.NoiseBurst(b, 0, 0.012f, 3500, 2500, 1.2f, 0.25f, Synth.Decay(6, 0.05f), 3);
        return Synth.Finish(b, 0.7f);
    }

    // A rounded upward "bloop".
    static float[] PopUp()
    {
        var b = Synth.Buffer(0.32f);
        Synth.Glide(b, 0, 0.3f, 330, 880, 0.7f, Synth.Decay(7, 0.08f));
        Synth.Glide(b, 0.02f, 0.26f, 660, 1760, 0.18f, Synth.Decay(9, 0.08f));
        Synth.Strike(b, 0.1f, 1318.5f, 0.2f, (1, 1, 0.06f), (3, 0.2f, 0.03f));
        return Synth.Finish(b, 0.75f, 0.03f);
    }

    // A bright rising arpeggio on a marimba.
    static float[] GameStart()
    {
        var b = Synth.Buffer(1.2f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
            Marimba(b, i * 0.09f, Synth.NoteHz(notes[i]), i == 3 ? 1f : 0.8f);
        Synth.Strike(b, 0.27f, Synth.NoteHz(91), 0.12f, (1, 1, 0.25f), (2.76f, 0.2f, 0.08f));
        return Synth.Finish(b, 0.8f, 0.1f);
    }

    static void Marimba(float[] b, float at, float f, float level) =>
        Synth.Strike(b, at, f, level, (1, 1, 0.28f), (3.9f, 0.28f, 0.05f), (9.2f, 0.06f, 0.015f));

    // A short wooden slide ending in a knock.
    static float[] MoveBlock()
    {
        var b = Synth.Buffer(0.28f);
        Synth.NoiseBurst(b, 0, 0.12f, 600, 1400, 1.5f, 0.35f, Synth.Hump, 11);
        Synth.Strike(b, 0.1f, 420, 0.9f, (1, 1, 0.05f), (2.4f, 0.45f, 0.025f), (5.2f, 0.18f, 0.01f));
        Synth.Strike(b, 0.1f, 95, 0.5f, (1, 1, 0.05f));
        return Synth.Finish(b, 0.8f, 0.03f);
    }

    // A quick swish and a light double knock.
    static float[] TileFlip()
    {
        var b = Synth.Buffer(0.24f);
        Synth.NoiseBurst(b, 0, 0.09f, 1800, 4200, 2f, 0.3f, Synth.Hump, 17);
        Synth.Strike(b, 0.07f, 640, 0.7f, (1, 1, 0.03f), (2.6f, 0.4f, 0.015f));
        Synth.Strike(b, 0.11f, 880, 0.55f, (1, 1, 0.035f), (2.6f, 0.35f, 0.015f));
        return Synth.Finish(b, 0.75f, 0.03f);
    }

    // The spring lets go: a twang and a pop.
    static float[] BallShoot()
    {
        var b = Synth.Buffer(0.7f);
        Synth.Glide(b, 0, 0.65f, 160, 420, 0.6f, Synth.Decay(5, 0.01f), vibratoHz: 22, vibratoDepth: 0.06f);
        Synth.Glide(b, 0, 0.4f, 320, 840, 0.2f, Synth.Decay(8, 0.01f), vibratoHz: 22, vibratoDepth: 0.06f);
        Synth.NoiseBurst(b, 0, 0.03f, 2000, 800, 1f, 0.4f, Synth.Decay(5, 0.05f), 23);
        return Synth.Finish(b, 0.8f, 0.05f);
    }

    // A marble rolling on a brass rail: a low rumble with a faint turning tick, two seconds that loop seamlessly.
    static float[] BallRoll()
    {
        int n = 2 * Rate, x = (int)(0.25f * Rate);
        var raw = new float[n + x];
        var noise = new Synth.Noise(29);
        float low1 = 0, low2 = 0, band = 0, bl = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            float w = noise.Next();
            low1 += 0.02f * (w - low1);
            low2 += 0.02f * (low1 - low2);
            // a little grit around 900 Hz
            float f = 2 * MathF.Sin(MathF.PI * 900 / Rate);
            bl += f * band;
            band += f * (w - bl - band / 3f);
            raw[i] = low2 * 9f + band * 0.05f;
        }
        // Cross-fade the extra tail into the head: the end of the loop runs on into its start.
        var loop = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (i < x)
            {
                float t = (float)i / x;
                loop[i] = raw[i] * MathF.Sqrt(t) + raw[n + i] * MathF.Sqrt(1 - t);
            }
            else loop[i] = raw[i];
        }
        // The ball's turning: a gentle pulse of a whole number of cycles per loop.
        for (int i = 0; i < n; i++) loop[i] *= 0.85f + 0.15f * Synth.Sin(11.0 * i / Rate);
        Synth.RemoveOffset(loop);
        Synth.Normalize(loop, 0.6f);
        return loop;
    }

    // One xylophone bar.
    static float[] Xylo()
    {
        var b = Synth.Buffer(0.9f);
        Synth.Strike(b, 0, Synth.NoteHz(79), 1f, (1, 1, 0.22f), (3.93f, 0.35f, 0.05f), (10.7f, 0.08f, 0.012f));
        Synth.NoiseBurst(b, 0, 0.008f, 5000, 4000, 1f, 0.15f, Synth.Decay(4, 0.1f), 31);
        return Synth.Finish(b, 0.8f, 0.1f);
    }

    // Two bright bell notes and a shimmer.
    static float[] StarChime()
    {
        var b = Synth.Buffer(0.8f);
        Bell(b, 0, Synth.NoteHz(88), 0.8f);
        Bell(b, 0.07f, Synth.NoteHz(95), 0.7f);
        for (int i = 0; i < 6; i++)
            Synth.Strike(b, 0.1f + i * 0.035f, Synth.NoteHz(100 + (i % 3) * 2), 0.08f, (1, 1, 0.04f));
        return Synth.Finish(b, 0.75f, 0.1f);
    }

    static void Bell(float[] b, float at, float f, float level) =>
        Synth.Strike(b, at, f, level, (1, 1, 0.3f), (2.76f, 0.35f, 0.12f), (5.4f, 0.12f, 0.05f));

    // A marble clacking into metal.
    static float[] BallHit()
    {
        var b = Synth.Buffer(0.3f);
        Synth.Strike(b, 0, 2300, 0.6f, (1, 1, 0.03f), (1.37f, 0.6f, 0.025f), (2.9f, 0.25f, 0.012f));
        Synth.Strike(b, 0, 140, 0.7f, (1, 1, 0.06f));
        Synth.NoiseBurst(b, 0, 0.01f, 6000, 3000, 1f, 0.3f, Synth.Decay(5, 0.05f), 37);
        return Synth.Finish(b, 0.8f, 0.04f);
    }

    // An airy rising pentatonic glitter.
    static float[] Hint()
    {
        var b = Synth.Buffer(1.1f);
        int[] notes = [74, 76, 79, 81, 86, 88];
        for (int i = 0; i < notes.Length; i++)
            Synth.Strike(b, i * 0.07f, Synth.NoteHz(notes[i]), 0.5f, (1, 1, 0.35f), (2, 0.2f, 0.15f), (3, 0.08f, 0.06f));
        Synth.NoiseBurst(b, 0, 0.5f, 3000, 9000, 3f, 0.05f, Synth.Hump, 41);
        return Synth.Finish(b, 0.7f, 0.15f);
    }

    // A tiny wooden tick.
    static float[] Tick()
    {
        var b = Synth.Buffer(0.06f);
        Synth.Strike(b, 0, 2600, 0.8f, (1, 1, 0.008f), (1.6f, 0.4f, 0.005f));
        return Synth.Finish(b, 0.6f, 0.01f);
    }

    // The level is done: a short fanfare of brassy chords and a bell on top.
    static float[] Fanfare()
    {
        var b = Synth.Buffer(2.6f);
        (float At, int[] Chord, float Len)[] steps =
        [
            (0.00f, [67, 72, 76], 0.16f),
            (0.18f, [67, 72, 76], 0.16f),
            (0.36f, [69, 74, 77], 0.16f),
            (0.56f, [72, 76, 79, 84], 1.7f),
        ];
        foreach (var (at, chord, len) in steps)
            foreach (var m in chord)
                Brass(b, at, len, Synth.NoteHz(m), 0.28f);
        Marimba(b, 0.56f, Synth.NoteHz(84), 0.5f);
        Bell(b, 0.56f, Synth.NoteHz(96), 0.25f);
        Bell(b, 0.9f, Synth.NoteHz(91), 0.2f);
        Synth.Strike(b, 0.56f, Synth.NoteHz(48), 0.5f, (1, 1, 0.5f), (2, 0.4f, 0.3f));
        return Synth.Finish(b, 0.85f, 0.3f);
    }

    static void Brass(float[] b, float at, float len, float f, float level)
    {
        int s0 = (int)(at * Rate), n = Math.Min(b.Length - s0, (int)((len + 0.25f) * Rate));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Min(1, t / 0.03f) * (t < len ? 1 - 0.25f * t / MathF.Max(len, 0.2f) : MathF.Exp(-(t - len) * 14));
            // A brightness that opens with the attack, like a brass lip.
            float bright = 0.35f + 0.65f * MathF.Exp(-t * 5);
            float v = 0, weight = 1;
            double phase = f * (double)i / Rate;
            for (int h = 1; h <= 6; h++, weight *= bright)
                v += Synth.Sin(phase * h) / h * weight;
            b[s0 + i] += v * env * level;
        }
    }

    // A falling "wah-wah": four soft notes down.
    static float[] GameOver()
    {
        var b = Synth.Buffer(1.4f);
        float[] pitches = [Synth.NoteHz(67), Synth.NoteHz(66), Synth.NoteHz(65), Synth.NoteHz(64)];
        for (int i = 0; i < 4; i++)
        {
            float at = i * 0.25f, len = i == 3 ? 0.6f : 0.22f;
            Synth.Glide(b, at, len, pitches[i], pitches[i] * (i == 3 ? 0.94f : 0.985f), 0.5f, t => Synth.Hump(MathF.Min(1, t * 1.6f + 0.1f)) * (1 - t * 0.3f), vibratoHz: i == 3 ? 6 : 0, vibratoDepth: 0.012f);
            Synth.Glide(b, at, len, pitches[i] * 2, pitches[i] * 2 * (i == 3 ? 0.94f : 0.985f), 0.12f, Synth.Hump);
        }
        Synth.LowPass(b, 2500);
        return Synth.Finish(b, 0.75f, 0.08f);
    }
}
