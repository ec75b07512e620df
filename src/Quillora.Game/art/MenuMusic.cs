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
        var score = Score();
        var rendered = new float[score.Count][];
        Parallel.For(0, score.Count, i => rendered[i] = RenderNote(score[i]));
        var left = new float[n];
        var right = new float[n];
        var echoL = new float[n];
        var echoR = new float[n];
        for (int i = 0; i < score.Count; i++)
        {
            var note = score[i];
            float gl = MathF.Sqrt(0.5f * (1 - note.Pan)), gr = MathF.Sqrt(0.5f * (1 + note.Pan));
            int s0 = (int)(note.At * Rate);
            var buf = rendered[i];
            bool echo = note.Voice is Voice.Marimba or Voice.Bell;
            for (int k = 0; k < buf.Length; k++)
            {
                int j = (s0 + k) % n;
                float v = buf[k] * note.Level;
                left[j] += v * gl;
                right[j] += v * gr;
                if (echo) { echoL[j] += v * gl; echoR[j] += v * gr; }
            }
        }
        // A dotted-eighth echo, crossing sides; run twice round the loop so it has settled when kept.
        int d = (int)(Beat * 0.75f * Rate);
        var yl = new float[n];
        var yr = new float[n];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                int p = (i - d + n) % n;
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

    static void RemoveOffset(float[] stereo)
    {
        double l = 0, r = 0;
        for (int i = 0; i < stereo.Length; i += 2) { l += stereo[i]; r += stereo[i + 1]; }
        float ml = (float)(l / (stereo.Length / 2)), mr = (float)(r / (stereo.Length / 2));
        for (int i = 0; i < stereo.Length; i += 2) { stereo[i] -= ml; stereo[i + 1] -= mr; }
    }

    static float[] RenderNote(Note note)
    {
        float f = Synth.NoteHz(note.Midi);
        switch (note.Voice)
        {
            case Voice.Pad:
            {
                // Soft, slowly breathing chord tone: two detuned sines and an octave, long attack and release.
                float len = note.Length, release = 1.2f;
                int count = (int)((len + release) * Rate);
                var b = new float[count];
                for (int i = 0; i < count; i++)
                {
                    float t = (float)i / Rate;
                    float env = t < 0.8f ? t / 0.8f : t < len ? 1 : MathF.Exp(-(t - len) * 3.5f);
                    env *= env;
                    double p = f * (double)i / Rate;
                    b[i] = (Synth.Sin(p * 0.998) + Synth.Sin(p * 1.002) + 0.25f * Synth.Sin(p * 2.001)) * env * 0.5f;
                }
                return b;
            }
            case Voice.Bass:
            {
                var b = Synth.Buffer(2.2f);
                Synth.Strike(b, 0, f, 1, (1, 1, 0.6f), (2, 0.35f, 0.25f), (3, 0.1f, 0.12f));
                return b;
            }
            case Voice.Marimba:
            {
                var b = Synth.Buffer(1.4f);
                Synth.Strike(b, 0, f, 1, (1, 1, 0.3f), (3.9f, 0.2f, 0.05f), (9.2f, 0.04f, 0.012f));
                return b;
            }
            default:
            {
                var b = Synth.Buffer(note.Length + 2f);
                Synth.Strike(b, 0, f, 1, (1, 1, 0.7f), (2.0f, 0.25f, 0.4f), (3.0f, 0.12f, 0.2f), (5.4f, 0.05f, 0.08f));
                return b;
            }
        }
    }
}
