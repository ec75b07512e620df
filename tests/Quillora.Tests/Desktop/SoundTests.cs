/*
 * Measures the sound files that Tools.WriteSoundDump writes. SoundDumpFixture makes the dump once
 * in a temp folder, and xUnit hands it to the tests of SoundTests and disposes it after them, so
 * the tests must only read from it. Wav.Read turns a file into samples, from which length,
 * loudness, offset and loop seam are worked out. Limits() serves both as the table of allowed
 * lengths and as the list of names the dump must hold.
 */
using Quillora.Desktop;

namespace Quillora.Tests.Desktop;

public sealed class SoundDumpFixture : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "quillora-sounds-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Asserting here makes a failed dump fail the tests at once, before they look for missing
    /// files.
    /// </summary>
    public SoundDumpFixture() => Assert.Equal(0, Tools.WriteSoundDump(Dir));
    public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
}

public sealed class SoundTests(SoundDumpFixture dump) : IClassFixture<SoundDumpFixture>
{
    /// <summary>A WAV file read back: 16-bit PCM only.</summary>
    sealed record Wav(int Rate, int Channels, float[] Samples)
    {
        /// <summary>
        /// Samples holds the channels interleaved: 88200 samples in stereo at 44100 Hz are 88200 /
        /// 2 / 44100 = 1 second.
        /// </summary>
        public double Seconds => (double)Samples.Length / Channels / Rate;

        public static Wav Read(string path)
        {
            var b = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
            Assert.Equal(1, BitConverter.ToInt16(b, 20));   // PCM
            Assert.Equal(16, BitConverter.ToInt16(b, 34));  // 16-bit
            int channels = BitConverter.ToInt16(b, 22), rate = BitConverter.ToInt32(b, 24);
            // The fixed offsets fit a 44-byte header with the data chunk right behind a 16-byte
            // format chunk; a file with another chunk in between fails here.
            Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
            int n = BitConverter.ToInt32(b, 40) / 2;
            Assert.Equal(b.Length - 44, n * 2);
            var s = new float[n];
            // Dividing by 32768 maps -32768 to -1 and 32767 to just under 1.
            for (int i = 0; i < n; i++) s[i] = BitConverter.ToInt16(b, 44 + i * 2) / 32768f;
            return new Wav(rate, channels, s);
        }
    }

    public static TheoryData<string, double, double> Limits() => new()
    {
        // name, shortest, longest (seconds)
        { "Click", 0.02, 1.5 }, { "PopUpSound", 0.05, 1.5 }, { "GameStart", 0.2, 1.5 }, { "MoveBlock", 0.05, 1.5 },
        { "TileFlip", 0.05, 1.5 }, { "BallShoot", 0.1, 1.5 }, { "BallRoll", 0.5, 1.5 * 4 }, { "Xylo", 0.2, 1.5 },
        { "AddStarInGamePlay", 0.1, 1.5 }, { "BallHit", 0.05, 1.5 }, { "Hint", 0.2, 1.5 }, { "Tick", 0.01, 1.5 },
        { "GameComplete", 0.5, 3.0 }, { "GameOver", 0.3, 1.5 }, { "BG", 30, 120 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Every_sound_is_clean_audible_and_of_its_length(string name, double shortest, double longest)
    {
        var wav = Wav.Read(Path.Combine(dump.Dir, name + ".wav"));
        Assert.InRange(wav.Seconds, shortest, longest);
        float peak = wav.Samples.Max(MathF.Abs);
        double rms = Math.Sqrt(wav.Samples.Average(v => (double)v * v));
        double mean = wav.Samples.Average(v => (double)v);
        // The limit is about 32440 in 16-bit terms, so a sound that reaches full scale fails.
        Assert.True(peak < 0.99f, $"{name} peaks at {peak}");
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms})");
        Assert.True(Math.Abs(mean) < 0.005, $"{name} has a DC offset of {mean}");
    }

    [Fact]
    public void The_dump_holds_one_file_per_sound_name_and_no_more()
    {
        var names = Directory.GetFiles(dump.Dir, "*.wav").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        Assert.Equal(Limits().Select(r => (string)r[0]).Order().ToArray(), names);
    }

    [Theory]
    [InlineData("BG")]
    [InlineData("BallRoll")]
    public void A_loop_runs_on_from_its_end_into_its_start_without_a_jump(string name)
    {
        var wav = Wav.Read(Path.Combine(dump.Dir, name + ".wav"));
        int ch = wav.Channels, frames = wav.Samples.Length / ch;
        for (int c = 0; c < ch; c++)
        {
            // The step across the seam must look like any other step of the sound.
            float seam = MathF.Abs(wav.Samples[c] - wav.Samples[(frames - 1) * ch + c]);
            var steps = new List<float>();
            for (int i = 1; i < frames; i++) steps.Add(MathF.Abs(wav.Samples[i * ch + c] - wav.Samples[(i - 1) * ch + c]));
            steps.Sort();
            // With 5500 steps the index is 5494, which leaves five larger steps above it.
            // Comparing with the very largest step would let one sharp attack in the sound excuse
            // a jump at the seam.
            float p999 = steps[(int)(steps.Count * 0.999)];
            Assert.True(seam <= p999, $"{name} channel {c}: seam step {seam} is larger than 99.9% of its steps ({p999})");
        }
    }
}
