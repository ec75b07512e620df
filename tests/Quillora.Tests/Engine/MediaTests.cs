/*
 * Checks that pictures and sounds run their maker function on first use, run it once even when
 * several threads ask together, and refuse a result that does not match what was declared. A
 * counter inside each maker shows how often it ran.
 */
using Quillora.Engine;

namespace Quillora.Tests.Engine;

/// <summary>Pictures and sounds whose contents are made only when first asked for.</summary>
public sealed class MediaTests
{
    [Fact]
    public void A_picture_made_when_asked_for_is_made_once_and_checked_against_its_size()
    {
        int made = 0;
        // Two by three pixels at four bytes each need 24 bytes. Interlocked is needed because the
        // parallel reads below may reach the maker from several threads.
        var img = new PixelImage(2, 3, () => { Interlocked.Increment(ref made); return new byte[24]; });
        Assert.Equal((2, 3), (img.Width, img.Height));
        Assert.False(img.HasPixels);
        Assert.Equal(0, made);
        Parallel.For(0, 8, _ => Assert.Equal(24, img.Rgba.Length));
        Assert.True(img.HasPixels);
        Assert.Equal(1, made);

        // Construction accepts the bad maker; the mismatch of 10 bytes against 24 shows only when
        // the pixels are read.
        var wrong = new PixelImage(2, 3, () => new byte[10]);
        Assert.Throws<InvalidDataException>(() => wrong.Rgba);
    }

    [Fact]
    public void A_sound_of_known_length_is_only_read_when_its_samples_are_asked_for()
    {
        int made = 0;
        // Holds 8000 samples over 2 channels, so 4000 frames, or 0.5 s at 8000 Hz.
        AudioClip Make() { Interlocked.Increment(ref made); return new AudioClip("Tick", 8000, 2, new float[8000]); }
        var clip = new AudioClip("Tick", 8000, 2, 4000, Make);
        Assert.Equal((8000, 2, 4000, 0.5f), (clip.SampleRate, clip.Channels, clip.FrameCount, clip.Length));
        Assert.False(clip.IsLoaded);
        Parallel.For(0, 8, _ => Assert.Equal(8000, clip.Samples.Length));
        Assert.True(clip.IsLoaded);
        Assert.Equal(1, made);

        // Of unknown length, the length asks for the samples; one not the length it was said to be is refused.
        var unknown = new AudioClip("Tick", Make);
        Assert.Equal(0.5f, unknown.Length);
        Assert.True(unknown.IsLoaded);
        Assert.Throws<InvalidDataException>(() => new AudioClip("Tick", 8000, 2, 10, Make).Samples);
        // The length is not declared here, but Make returns a clip called "Tick" for one called
        // "Click", and the differing name is refused.
        Assert.Throws<InvalidDataException>(() => new AudioClip("Click", Make).Samples);
    }
}
