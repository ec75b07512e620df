using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// A light band that sweeps across a picture, again and again, with a pause between sweeps. The
/// band is a child picture clipped to its parent (the parent carries the clip); it sweeps left to
/// right in <see cref="sweepSeconds"/>.
/// </summary>
public sealed class UIShiny : Component
{
    public RectTransform? band;
    public float sweepSeconds = 0.6f;
    /// <summary>Seconds between the end of one sweep and the start of the next.</summary>
    public float pause = 1f;

    public bool Playing { get; private set; }
    /// <summary>The game time of the first sweep.</summary>
    public float StartedAt { get; private set; } = -1;
    /// <summary>Sweeps begun so far.</summary>
    public int Sweeps { get; private set; }

    float t;

    protected override void Awake() => band?.gameObject.SetActive(false);

    public void Play(float pauseSeconds)
    {
        pause = Math.Max(0, pauseSeconds);
        Playing = true;
        StartedAt = Time.time;
        Sweeps = 1;
        t = 0;
        Place();
    }

    public void Stop()
    {
        Playing = false;
        band?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!Playing) return;
        t += Time.deltaTime;
        float period = sweepSeconds + pause;
        if (period > 0 && t >= period)
        {
            t -= period;
            Sweeps++;
        }
        Place();
    }

    void Place()
    {
        if (band == null) return;
        bool sweeping = t < sweepSeconds;
        band.gameObject.SetActive(sweeping);
        if (!sweeping) return;
        float w = transform.rect.width, bw = band.rect.width;
        float x = Mathf.Lerp(-(w + bw) / 2, (w + bw) / 2, t / sweepSeconds);
        band.anchoredPosition = new Vector2(x, 0);
    }
}
