/*
 * Turns the linear progress of a tween into eased progress by plain arithmetic, with no state.
 * Tween.Step passes the result to Apply as the blend factor between start and end value. The In
 * curves start slowly, the Out curves end slowly, and the InOut curves join two halves at t = 0.5.
 */
namespace Quillora.Engine;

/// <summary>Easing curves. <see cref="OutExpo"/> is the default of every tween.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
}

public static class Easing
{
    /// <summary>
    /// Makes the Back curves leave 0..1: at t = 0.5 InBack gives about -0.088 and OutBack about
    /// 1.088.
    /// </summary>
    private const float Overshoot = 1.70158f;

    /// <summary>The eased value of progress <paramref name="t"/> in 0..1 (0 and 1 map to 0 and 1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The exact ends matter for the Expo curves, whose formulas give about 0.001 at 0 and
        // 0.999 at 1.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            case Ease.InOutQuad:
                t *= 2;
                if (t < 1) return 0.5f * t * t;
                t -= 1;
                return -0.5f * (t * (t - 2) - 1);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: t -= 1; return t * t * t + 1;
            case Ease.InOutCubic:
                t *= 2;
                if (t < 1) return 0.5f * t * t * t;
                // Shifts the second half from 1..2 to -1..0: t = 0.75 becomes -0.5 and yields
                // 0.9375.
                t -= 2;
                return 0.5f * (t * t * t + 2);
            case Ease.InExpo: return MathF.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                t *= 2;
                if (t < 1) return 0.5f * MathF.Pow(2, 10 * (t - 1));
                t -= 1;
                return 0.5f * (2 - MathF.Pow(2, -10 * t));
            case Ease.InBack: return t * t * ((Overshoot + 1) * t - Overshoot);
            case Ease.OutBack: t -= 1; return t * t * ((Overshoot + 1) * t + Overshoot) + 1;
            case Ease.InOutBack:
            {
                float s = Overshoot * 1.525f;
                t *= 2;
                if (t < 1) return 0.5f * (t * t * ((s + 1) * t - s));
                t -= 2;
                return 0.5f * (t * t * ((s + 1) * t + s) + 2);
            }
            default: return t;
        }
    }
}
