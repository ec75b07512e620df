/*
 * Drives RaylibAudioDevice by calling Mix directly, so each test decides exactly how many frames
 * have been played. Clips are made at the device's own output rate, which at pitch 1 makes one
 * output frame use one clip frame and lets samples and times be checked by index. Update is called
 * between mixing and asking about a voice's state.
 */
using Quillora.Desktop;
using Quillora.Engine;

namespace Quillora.Tests.Desktop;

/// <summary>The sound card device's mixer, driven directly (no sound card needed).</summary>
public sealed class MixerTests
{
    const int Rate = RaylibAudioDevice.OutRate;

    static AudioClip Ramp(int frames, int channels = 1)
    {
        var s = new float[frames * channels];
        // Both channels of a frame get the same value, which climbs from 0 to 0.495 and starts
        // again every 100 frames.
        for (int i = 0; i < s.Length; i++) s[i] = (i / channels % 100) / 200f;
        return new AudioClip("ramp", Rate, channels, s);
    }

    static float[] Mix(RaylibAudioDevice d, int frames)
    {
        var buf = new float[frames * 2];
        d.Mix(buf);
        return buf;
    }

    [Fact]
    public void A_voice_plays_at_its_volume_and_ends_with_its_clip()
    {
        var d = new RaylibAudioDevice();
        var clip = Ramp(300);
        int v = d.Play(clip, 0.5f, 1f, loop: false);
        var out1 = Mix(d, 256);
        for (int i = 0; i < 256; i++)
        {
            Assert.Equal(clip.Samples[i] * 0.5f, out1[i * 2], 4);
            Assert.Equal(out1[i * 2], out1[i * 2 + 1]); // mono goes to both sides
        }
        Assert.True(d.IsPlaying(v));
        // Only 44 of the 300 frames are left, so the clip runs out inside this block.
        Mix(d, 256);
        d.Update(0.01f);
        Assert.False(d.IsPlaying(v));
    }

    [Fact]
    public void A_looping_voice_wraps_without_a_gap_and_pitch_changes_speed()
    {
        var d = new RaylibAudioDevice();
        var clip = Ramp(100);
        int v = d.Play(clip, 1f, 1f, loop: true);
        var out1 = Mix(d, 250);
        for (int i = 0; i < 250; i++) Assert.Equal(clip.Samples[i % 100], out1[i * 2], 4);
        d.Update(0.01f);
        Assert.True(d.IsPlaying(v));
        // 250 frames through a 100-frame loop leave the voice at frame 50.
        Assert.Equal(50f / Rate, d.GetTime(v), 6);
        d.SetPitch(v, 2f);
        Mix(d, 10);
        // At pitch 2, ten output frames use 20 clip frames: 50 + 20 = 70.
        Assert.Equal(70f / Rate, d.GetTime(v), 6);
        d.Pause(v);
        var silent = Mix(d, 64);
        Assert.All(silent, s => Assert.Equal(0f, s));
        Assert.True(d.IsPaused(v));
        d.Stop(v);
        Assert.False(d.IsPlaying(v) || d.IsPaused(v));
    }

    [Fact]
    public void Loud_voices_together_are_clipped_to_full_scale()
    {
        var d = new RaylibAudioDevice();
        var loud = new AudioClip("loud", Rate, 2, Enumerable.Repeat(0.9f, 200).ToArray());
        d.Play(loud, 1f, 1f, false);
        d.Play(loud, 1f, 1f, false);
        // Unclipped, the two voices would add up to 1.8.
        Assert.All(Mix(d, 50), s => Assert.InRange(s, -1f, 1f));
    }
}
