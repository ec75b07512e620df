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
        // Held down, the button keeps its squash until it is let go.
        if (GetComponent<Selectable>() is { isPressed: true }) return;
        ButtonScale.To(this, Hover_Scale, Duration, Ease.OutExpo);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        if (GetComponent<Selectable>() is { isPressed: true }) return;
        ButtonScale.To(this, 1f, Duration, Ease.OutExpo);
    }

    protected override void OnDisable()
    {
        // A button hidden under the pointer comes back at rest.
        hovered = false;
        Tweens.Kill(gameObject);
        float rest = ButtonScale.Rest(gameObject);
        transform.localScale = new Vector3(rest, rest, 1f);
    }
}
