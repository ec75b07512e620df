using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// A slot of the star counter on the play screen: lights its star when a collected star lands in it,
/// with a burst of light over it for 0.4 s. The burst and the tweens are made with the slot and played
/// again for every star, so a star landing mid-roll makes no garbage. Owns its burst; the lit star is
/// the slot's first child, which the play screen switches off for a new level.
/// </summary>
public class StarSlot : Component
{
    public const float Burst_Time = 0.4f;

    SceneObject? burst;
    Image? burstImage;
    Tween? litGrow, burstGrow, burstTurn;
    FloatTween? burstFade;
    Action<float>? fade;
    Action? hide;

    protected override void Awake()
    {
        // The last child, drawn over the lit star as a burst made when the star lands would be.
        burst = new SceneObject("Sparkle", gameObject);
        var t = burst.transform;
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
        burstImage = Ui.Image(burst, "Sprite/UI/Sparkle");
        burst.SetActive(false);
        fade = a => burstImage.color = new Color(1f, 1f, 1f, a);
        hide = () => burst.SetActive(false);
        // Made now and held back until the first star lands.
        burstGrow = t.ScaleTo(1f, 0f);
        burstTurn = t.RotateBy(0f, 0f);
        burstFade = Tweens.Value(1f, 1f, 0f, fade);
        burstGrow.Kill();
        burstTurn.Kill();
        burstFade.Kill();
        if (gameObject.childCount > 1)
        {
            litGrow = gameObject.GetChild(0).transform.ScaleTo(1f, 0f);
            litGrow.Kill();
        }
    }

    /// <summary>The lit star grows back from 0.8 of its size, under a burst of light that fades out.</summary>
    public void Light()
    {
        if (gameObject.childCount == 0) return;
        var lit = gameObject.GetChild(0);
        lit.SetActive(true);
        var own = lit.transform.localScale;
        lit.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        litGrow = lit.transform.ScaleTo(own, 0.1f, litGrow);
        Burst();
    }

    void Burst()
    {
        if (burst == null || !burst.exists) return;
        var t = burst.transform;
        t.sizeDelta = transform.rect.size * 1.7f;
        t.localEulerZ = 0f;
        burstImage!.color = Color.white;
        burst.SetActive(true);
        burst.SetAsLastSibling();
        burstGrow = t.ScaleFromTo(new Vector3(0.4f, 0.4f, 1f), new Vector3(1.3f, 1.3f, 1f), Burst_Time, burstGrow).SetEase(Ease.OutQuad);
        burstTurn = t.RotateBy(-40f, Burst_Time, burstTurn);
        burstFade = Tweens.Value(1f, 0f, Burst_Time, fade!, burstFade);
        burstFade.SetEase(Ease.InQuad).SetTarget(burst).OnComplete(hide!);
    }

    /// <summary>The burst over the slot now, or null while none shows.</summary>
    public SceneObject? Showing => burst != null && burst.exists && burst.activeSelf ? burst : null;
}
