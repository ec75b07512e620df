using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Gives a button a short squash while it is held.</summary>
public class ButtonPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => transform.ScaleTo(new Vector3(0.92f, 0.92f, 1f), 0.08f).SetEase(Ease.OutQuad);

    public void OnPointerUp(PointerEventData eventData) => transform.ScaleTo(Vector3.One, 0.12f).SetEase(Ease.OutBack);
}
