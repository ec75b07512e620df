using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Grows a button a little while the pointer is over it.</summary>
public class ButtonAnim : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const float Hover_Scale = 1.05f;
    public const float Duration = 0.2f;

    /// <summary>Whether the pointer is over the button now.</summary>
    public bool hovered { get; private set; }

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        transform.ScaleTo(new Vector3(Hover_Scale, Hover_Scale, Hover_Scale), Duration).SetEase(Ease.OutExpo);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        transform.ScaleTo(Vector3.One, Duration).SetEase(Ease.OutExpo);
    }

    protected override void OnDisable()
    {
        // A button hidden under the pointer comes back at rest.
        hovered = false;
        Tweens.Kill(gameObject);
        transform.localScale = Vector3.One;
    }
}
