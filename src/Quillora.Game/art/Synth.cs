namespace Quillora;

/// <summary>Small building blocks for the game's synthesised sounds: oscillators, envelopes, filters, mixing.</summary>
public static class Synth
{
    public const int Rate = 44100;
    const int TableSize = 4096;
    static readonly float[] SineTable = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(i * MathF.Tau / TableSize);
        return t;
    }

    /// <summary>Sine of a phase given in cycles (any value; the fraction is used).</summary>
    public static float Sin(double cycles)
    {
        double f = cycles - Math.Floor(cycles);
        float p = (float)(f * TableSize);
        int i = (int)p;
        float k = p - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * k;
    }

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Deterministic white noise in -1..1.</summary>
    public sealed class Noise(uint seed)
    {
        uint _s = seed == 0 ? 1u : seed;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }

    /// <summary>
    /// Adds a struck tone: partials (frequency ratio, level, decay time in seconds) over a base
    /// frequency, with a short attack so it starts without a click.
    /// </summary>
    public static void Strike(float[] buf, float start, float freq, float level, params (float Ratio, float Level, float Decay)[] partials)
    {
        int s0 = (int)(start * Rate);
        const int attack = (int)(0.002f * Rate);
        foreach (var (ratio, pl, decay) in partials)
        {
            double f = freq * ratio;
            if (f >= Rate / 2.2) continue;
            int len = Math.Min(buf.Length - s0, (int)(decay * 7 * Rate));
            double k = Math.Exp(-1.0 / (decay * Rate));
            // A rotating phasor: one complex multiply per sample instead of a sine.
            double step = Math.Tau * f / Rate, cr = Math.Cos(step), sr = Math.Sin(step);
            double c = level * pl, sn = 0;
            for (int i = 0; i < len; i++)
            {
                float a = i < attack ? (float)i / attack : 1f;
                buf[s0 + i] += (float)sn * a;
                double nc = (c * cr - sn * sr) * k;
                sn = (c * sr + sn * cr) * k;
                c = nc;
            }
        }
    }

    /// <summary>Adds a sine whose frequency glides from f0 to f1 over the length, shaped by an envelope.</summary>
    public static void Glide(float[] buf, float start, float length, float f0, float f1, float level, Func<float, float> envelope, float vibratoHz = 0, float vibratoDepth = 0)
    {
        int s0 = (int)(start * Rate), n = Math.Min(buf.Length - s0, (int)(length * Rate));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float f = f0 * MathF.Pow(f1 / f0, t);
            if (vibratoHz > 0) f *= 1 + vibratoDepth * Sin(vibratoHz * i / (double)Rate);
            phase += f / Rate;
            buf[s0 + i] += Sin(phase) * envelope(t) * level;
        }
    }

    /// <summary>Adds band-limited noise: white noise through a resonant band-pass at a (gliding) centre.</summary>
    public static void NoiseBurst(float[] buf, float start, float length, float f0, float f1, float q, float level, Func<float, float> envelope, uint seed)
    {
        int s0 = (int)(start * Rate), n = Math.Min(buf.Length - s0, (int)(length * Rate));
        var noise = new Noise(seed);
        float low = 0, band = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float fc = f0 * MathF.Pow(f1 / f0, t);
            float f = 2 * MathF.Sin(MathF.PI * MathF.Min(fc, Rate / 6f) / Rate);
            // State-variable filter.
            float x = noise.Next();
            low += f * band;
            float high = x - low - band / q;
            band += f * high;
            buf[s0 + i] += band * envelope(t) * level;
        }
    }

    /// <summary>A simple one-pole low-pass in place.</summary>
    public static void LowPass(float[] buf, float cutoff)
    {
        float a = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate), y = 0;
        for (int i = 0; i < buf.Length; i++) buf[i] = y += a * (buf[i] - y);
    }

    /// <summary>
    /// Makes a one-shot clean: removes any offset, fades the first and last milliseconds, and scales
    /// the peak to <paramref name="peak"/>.
    /// </summary>
    public static float[] Finish(float[] buf, float peak = 0.8f, float fadeOut = 0.01f)
    {
        RemoveOffset(buf);
        int fi = Math.Min(buf.Length, (int)(0.002f * Rate)), fo = Math.Min(buf.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < fi; i++) buf[i] *= (float)i / fi;
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= (float)i / fo;
        Normalize(buf, peak);
        return buf;
    }

    public static void RemoveOffset(float[] buf)
    {
        double sum = 0;
        foreach (var v in buf) sum += v;
        float mean = (float)(sum / Math.Max(1, buf.Length));
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
    }

    public static void Normalize(float[] buf, float peak)
    {
        float max = 0;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Envelope: quick rise, then an exponential fall with the given steepness.</summary>
    public static Func<float, float> Decay(float steep, float rise = 0.02f) =>
        t => (t < rise ? t / rise : 1f) * MathF.Exp(-steep * t);

    /// <summary>Envelope: a smooth hump (rise and fall).</summary>
    public static float Hump(float t) => MathF.Sin(MathF.PI * Math.Clamp(t, 0, 1));

    public static float NoteHz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);
}
