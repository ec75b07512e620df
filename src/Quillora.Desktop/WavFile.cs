/*
 * Converts a clip's float samples to 16-bit integers and writes them after a 44-byte header,
 * replacing any file at the path.
 */
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>Writes a clip as a 16-bit PCM WAV file.</summary>
public static class WavFile
{
    public static void Write(AudioClip clip, string path)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        // Bytes that follow this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data chunk's
        // header, then the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        var buf = new byte[dataBytes];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            short s = ToPcm16(clip.Samples[i]);
            buf[i * 2] = (byte)s;
            buf[i * 2 + 1] = (byte)(s >> 8);
        }
        w.Write(buf);
    }

    /// <summary>
    /// Out-of-range input saturates instead of wrapping: 0.5 gives 16384, 2 gives 32767, -2 gives
    /// -32768.
    /// </summary>
    public static short ToPcm16(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
}
