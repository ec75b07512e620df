using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Gives a button a short squash while it is held; it settles back to its hover size.</summary>
public class ButtonPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => Squash();

    public void OnPointerUp(PointerEventData eventData) => Release();

    public Tween Squash() => ButtonScale.To(this, 0.92f, 0.08f, Ease.OutQuad);

    float Rest => GetComponent<ButtonAnim>() is { hovered: true } ? ButtonAnim.Hover_Scale : 1f;

    public void Release() => ButtonScale.To(this, Rest, 0.12f, Ease.OutBack);

    /// <summary>A press from the keyboard: the same squash, and back.</summary>
    public void Tap() => Squash().OnComplete(() => { if (exists) Release(); });
}
