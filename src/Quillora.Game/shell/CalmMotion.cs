using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Reduced motion, as the player's setting asks for it: what moves only to look lively (shakes,
/// star bursts, looping hands and spinning or wobbling decorations) holds still, and pop-ups fade
/// instead of scaling. What moves to show the game (a sliding block, the rolling ball) moves as ever.
/// </summary>
public static class CalmMotion
{
    public static bool On => PlayerSettings.Reduce_Motion;

    /// <summary>For a looping decoration's animator, as it is built: off (its first pose stays) with reduced motion.</summary>
    public static void Hold(Animator a)
    {
        if (On) a.enabled = false;
    }

    /// <summary>A scale track for a pop-in, or none with reduced motion (the clip then only fades).</summary>
    public static AnimationClip Pop(this AnimationClip clip, string path, params Keyframe[] keys) =>
        On ? clip : clip.Track(path, AnimProperty.Scale, keys);

    /// <summary>The same for a (time, value) scale track.</summary>
    public static AnimationClip Pop(this AnimationClip clip, string path, params (float time, float value)[] keys) =>
        On ? clip : clip.Track(path, AnimProperty.Scale, keys);
}
