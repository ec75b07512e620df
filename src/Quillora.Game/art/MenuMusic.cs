using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The menu music: twelve bars of a slow, warm progression with a pad, a plucked bass, a marimba
/// arpeggio with an echo and a bell melody. Every note is written into a circular buffer (its tail
/// wraps round to the start), so the loop repeats with no seam.
/// </summary>
public static class MenuMusic
{
    const int Rate = Synth.Rate;
    const float Bpm = 84;
    const float Beat = 60f / Bpm;
    const float Bar = Beat * 4;
    const int Bars = 12;
    public const float Length = Bar * Bars;

    enum Voice { Pad, Bass, Marimba, Bell }
    readonly record struct Note(Voice Voice, float At, int Midi, float Level, float Pan, float Length = 0);

    // F major: Fmaj7, Dm7, Bbmaj7, C7sus; four times round with the melody over the last eight bars.
    static readonly int[][] Chords = [[53, 57, 60, 64], [50, 53, 57, 60], [46, 50, 53, 57], [48, 53, 55, 58]];
    static readonly int[] ArpOrder = [0, 1, 2, 3, 2, 1, 3, 2];
    // Melody: (bar offset in beats, midi, beats long) over bars 4..11.
    static readonly (float Beat, int Midi, float Len)[] Melody =
    [
        (0, 72, 1.5f), (1.5f, 74, 0.5f), (2, 76, 2), (4, 74, 1.5f), (5.5f, 72, 0.5f), (6, 69, 2),
        (8, 70, 1.5f), (9.5f, 72, 0.5f), (10, 74, 2), (12, 72, 3), (15, 67, 1),
        (16, 72, 1.5f), (17.5f, 74, 0.5f), (18, 76, 2), (20, 79, 1.5f), (21.5f, 77, 0.5f), (22, 76, 2),
        (24, 74, 1.5f), (25.5f, 72, 0.5f), (26, 70, 2), (28, 72, 4),
    ];

    static List<Note> Score()
    {
        var notes = new List<Note>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar % 4];
            float t0 = bar * Bar;
            for (int i = 0; i < chord.Length; i++)
                notes.Add(new Note(Voice.Pad, t0, chord[i] + 12, 0.09f, (i - 1.5f) * 0.35f, Bar));
            notes.Add(new Note(Voice.Bass, t0, chord[0] - 12, 0.5f, 0));
            notes.Add(new Note(Voice.Bass, t0 + Beat * 2.5f, chord[0] - 12, 0.3f, 0));
            for (int e = 0; e < 8; e++)
            {
                int m = chord[ArpOrder[e]] + 24;
                float level = e % 2 == 0 ? 0.24f : 0.16f;
                notes.Add(new Note(Voice.Marimba, t0 + e * Beat / 2, m, level, e % 2 == 0 ? -0.3f : 0.3f));
            }
        }
        float melodyStart = 4 * Bar;
        foreach (var (beat, midi, len) in Melody)
            notes.Add(new Note(Voice.Bell, melodyStart + beat * Beat, midi + 12, 0.2f, 0.1f, len * Beat));
        return notes;
    }

    public static AudioClip Render()
    {
        int n = (int)MathF.Round(Length * Rate);
        var voices = Score().Select(ToVoice).ToArray();
        // Left, right and the two echo sends. The loop is cut into slices that are synthesised on
        // several threads; each slice asks every note for just the samples that fall into it.
        var buses = new[] { new float[n], new float[n], new float[n], new float[n] };
        const int Slices = 32;
        Parallel.For(0, Slices, slice =>
        {
            int a = (int)((long)n * slice / Slices), b = (int)((long)n * (slice + 1) / Slices);
            var scratch = new float[b - a];
            foreach (var v in voices)
            {
                // A note occupies [start, start + length) of the loop, its tail wrapping round to the start.
                for (int wrap = 0; wrap * n < v.Start + v.Length; wrap++)
                {
                    int from = Math.Max(a, v.Start - wrap * n), to = Math.Min(b, v.Start + v.Length - wrap * n);
                    if (from >= to) continue;
                    var part = scratch.AsSpan(0, to - from);
                    part.Clear();
                    v.Render(from + wrap * n - v.Start, part);
                    AddScaled(buses[0], from, part, v.Left);
                    AddScaled(buses[1], from, part, v.Right);
                    if (v.Echo) { AddScaled(buses[2], from, part, v.Left); AddScaled(buses[3], from, part, v.Right); }
                }
            }
        });
        float[] left = buses[0], right = buses[1], echoL = buses[2], echoR = buses[3];
        // A dotted-eighth echo, crossing sides; run twice round the loop so it has settled when kept.
        int d = (int)(Beat * 0.75f * Rate);
        var yl = new float[n];
        var yr = new float[n];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                int p = i >= d ? i - d : i - d + n;
                yl[i] = yr[p] * 0.38f + echoL[p] * 0.3f;
                yr[i] = yl[p] * 0.38f + echoR[p] * 0.3f;
            }
        var stereo = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            stereo[i * 2] = left[i] + yl[i] * 0.6f;
            stereo[i * 2 + 1] = right[i] + yr[i] * 0.6f;
        }
        RemoveOffset(stereo);
        Synth.Normalize(stereo, 0.7f);
        return new AudioClip("BG", Rate, 2, stereo);
    }

    /// <summary>A note ready to synthesise any stretch of itself.</summary>
    sealed class NoteVoice
    {
        public int Start, Length;
        public float Left, Right;
        public bool Echo;
        /// <summary>Struck partials: frequency (Hz), level, decay time (s).</summary>
        public (double F, float Level, float Decay)[] Partials = [];
        /// <summary>Held pad: frequency, sustain and release in samples (0 for a struck note).</summary>
        public double PadF;
        public int Sustain;

        const int Attack = (int)(0.002f * Rate);
        const int PadAttack = (int)(0.8f * Rate);
        static readonly double PadFall = Math.Exp(-3.5 / Rate);

        /// <summary>Adds samples j0 .. j0 + out.Length of the note (its own clock) into out.</summary>
        public void Render(int j0, Span<float> output)
        {
            int m = output.Length;
            if (PadF > 0)
            {
                ReadOnlySpan<double> ratio = [0.998, 1.002, 2.001];
                ReadOnlySpan<double> weight = [1, 1, 0.25];
                for (int o = 0; o < 3; o++)
                {
                    // A phasor started at the stretch's first sample, then turned once per sample.
                    double st = Math.Tau * PadF * ratio[o] / Rate, cr = Math.Cos(st), sr = Math.Sin(st);
                    double re = Math.Cos(st * j0), im = Math.Sin(st * j0), w = weight[o] * 0.5;
                    double tail = j0 > Sustain ? Math.Pow(PadFall, j0 - Sustain) : 1;
                    for (int i = 0; i < m; i++)
                    {
                        int j = j0 + i;
                        double env = j < PadAttack ? (double)j / PadAttack : j < Sustain ? 1 : (tail *= PadFall);
                        output[i] += (float)(im * env * env * w);
                        double nr = re * cr - im * sr;
                        im = re * sr + im * cr;
                        re = nr;
                    }
                }
                return;
            }
            foreach (var (f, level, decay) in Partials)
            {
                int len = (int)(decay * 7 * Rate);
                int count = Math.Min(m, len - j0);
                if (count <= 0 || f >= Rate / 2.2) continue;
                double k = Math.Exp(-1.0 / (decay * Rate)), step = Math.Tau * f / Rate, cr = Math.Cos(step), sr = Math.Sin(step);
                double amp = level * Math.Pow(k, j0);
                double c = amp * Math.Cos(step * j0), sn = amp * Math.Sin(step * j0);
                for (int i = 0; i < count; i++)
                {
                    int j = j0 + i;
                    output[i] += (float)sn * (j < Attack ? (float)j / Attack : 1f);
                    double nc = (c * cr - sn * sr) * k;
                    sn = (c * sr + sn * cr) * k;
                    c = nc;
                }
            }
        }
    }

    static NoteVoice ToVoice(Note note)
    {
        double f = Synth.NoteHz(note.Midi);
        var v = new NoteVoice
        {
            Start = (int)(note.At * Rate),
            Left = note.Level * MathF.Sqrt(0.5f * (1 - note.Pan)),
            Right = note.Level * MathF.Sqrt(0.5f * (1 + note.Pan)),
            Echo = note.Voice is Voice.Marimba or Voice.Bell,
        };
        switch (note.Voice)
        {
            case Voice.Pad:
                // Soft, slowly breathing chord tone: two detuned sines and an octave, long attack and release.
                v.PadF = f;
                v.Sustain = (int)(note.Length * Rate);
                v.Length = v.Sustain + (int)(1.2f * Rate);
                break;
            case Voice.Bass:
                v.Partials = [(f, 1, 0.6f), (f * 2, 0.35f, 0.25f), (f * 3, 0.1f, 0.12f)];
                v.Length = (int)(2.2f * Rate);
                break;
            case Voice.Marimba:
                v.Partials = [(f, 1, 0.3f), (f * 3.9, 0.2f, 0.05f), (f * 9.2, 0.04f, 0.012f)];
                v.Length = (int)(1.4f * Rate);
                break;
            default:
                v.Partials = [(f, 1, 0.7f), (f * 2, 0.25f, 0.4f), (f * 3, 0.12f, 0.2f), (f * 5.4, 0.05f, 0.08f)];
                v.Length = (int)((note.Length + 2f) * Rate);
                break;
        }
        return v;
    }

    static void AddScaled(float[] dst, int at, ReadOnlySpan<float> src, float k)
    {
        var d = dst.AsSpan(at, src.Length);
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            int w = System.Numerics.Vector<float>.Count;
            var vk = new System.Numerics.Vector<float>(k);
            for (; i <= src.Length - w; i += w)
                (new System.Numerics.Vector<float>(d[i..]) + new System.Numerics.Vector<float>(src[i..]) * vk).CopyTo(d[i..]);
        }
        for (; i < src.Length; i++) d[i] += src[i] * k;
    }

    static void RemoveOffset(float[] stereo)
    {
        double l = 0, r = 0;
        for (int i = 0; i < stereo.Length; i += 2) { l += stereo[i]; r += stereo[i + 1]; }
        float ml = (float)(l / (stereo.Length / 2)), mr = (float)(r / (stereo.Length / 2));
        for (int i = 0; i < stereo.Length; i += 2) { stereo[i] -= ml; stereo[i + 1] -= mr; }
    }
}
