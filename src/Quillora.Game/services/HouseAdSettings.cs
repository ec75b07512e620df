using Quillora.Engine;

namespace Quillora;

/// <summary>
/// How the house network behaves: the share of requests it fills and how long its adverts take to
/// load and to show. Read from the settings ("ads_*"); a value out of range is replaced by the nearest
/// allowed one, with a log line naming the setting.
/// </summary>
public sealed record HouseAdSettings(
    float FillRate,
    float InterstitialLoadSeconds,
    float RewardedLoadSeconds,
    float BannerLoadSeconds,
    float InterstitialCloseAfterSeconds,
    float RewardedVideoSeconds)
{
    public static HouseAdSettings FromSettings() => new(
        Read("ads_fill_rate", 0.85f, 0f, 1f),
        Read("ads_interstitial_load_seconds", 2f, 0f, 60f),
        Read("ads_rewarded_load_seconds", 2.5f, 0f, 60f),
        Read("ads_banner_load_seconds", 1f, 0f, 60f),
        Read("ads_interstitial_close_after_seconds", 2.5f, 0f, 30f),
        Read("ads_rewarded_video_seconds", 12f, 1f, 120f));

    static float Read(string key, float fallback, float min, float max)
    {
        float v = Settings.GetFloat(key, fallback);
        if (float.IsNaN(v)) v = fallback;
        if (v >= min && v <= max) return v;
        float kept = Math.Clamp(v, min, max);
        Log.Warning($"settings: {key} = {v} is outside {min}..{max}; using {kept}");
        return kept;
    }
}
