using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Spreads the shown columns of a details panel evenly about its centre (a hidden best row leaves no gap).</summary>
public class PanelColumns : Component
{
    public RectTransform[] columns = Array.Empty<RectTransform>();
    public float step = 330f;
    public float centre;

    protected override void LateUpdate()
    {
        int shown = 0;
        for (int i = 0; i < columns.Length; i++) if (columns[i].gameObject.activeSelf) shown++;
        float x = centre - (shown - 1) * step * 0.5f;
        for (int i = 0; i < columns.Length; i++)
        {
            var c = columns[i];
            if (!c.gameObject.activeSelf) continue;
            var want = new Vector2(x, c.anchoredPosition.Y);
            if (c.anchoredPosition != want) c.anchoredPosition = want;
            x += step;
        }
    }
}
