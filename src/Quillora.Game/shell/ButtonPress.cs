using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Gives a button a short squash while it is held; it settles back to its hover size.</summary>
public class ButtonPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => Squash();

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void Squash() => transform.ScaleTo(new Vector3(0.92f, 0.92f, 1f), 0.08f).SetEase(Ease.OutQuad);

    public void Release()
    {
        float rest = GetComponent<ButtonAnim>() is { hovered: true } ? ButtonAnim.Hover_Scale : 1f;
        transform.ScaleTo(new Vector3(rest, rest, 1f), 0.12f).SetEase(Ease.OutBack);
    }

    /// <summary>A press from the keyboard: the same squash, and back.</summary>
    public void Tap()
    {
        float rest = GetComponent<ButtonAnim>() is { hovered: true } ? ButtonAnim.Hover_Scale : 1f;
        var t = transform;
        t.ScaleTo(new Vector3(0.92f, 0.92f, 1f), 0.08f).SetEase(Ease.OutQuad)
            .OnComplete(() => { if (exists) t.ScaleTo(new Vector3(rest, rest, 1f), 0.12f).SetEase(Ease.OutBack); });
    }
}
