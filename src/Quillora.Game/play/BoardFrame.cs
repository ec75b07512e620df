using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Keeps the board's frame picture around the grid, whatever size the grid was given.</summary>
public class BoardFrame : Component
{
    public RectTransform? grid;
    public float margin = 28f;

    protected override void LateUpdate()
    {
        if (grid == null) return;
        var s = grid.sizeDelta;
        var want = new Vector2(s.X + margin * 2f, s.Y + margin * 2f);
        if (transform.sizeDelta != want) transform.sizeDelta = want;
        if (transform.anchoredPosition != grid.anchoredPosition) transform.anchoredPosition = grid.anchoredPosition;
    }
}
