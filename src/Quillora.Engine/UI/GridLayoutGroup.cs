/*
 * Arranges the active children of an object in a grid of equal cells by writing their anchors,
 * size and position. Setters raise a version number, and LayoutIfDirty compares it, the scene's
 * hierarchy version and the rectangle's size with the values stored at the last layout.
 * SetLayoutNow stores those values, chooses the column and row counts, aligns the whole block
 * inside the padding and then places each child by its index.
 */
using System.Numerics;

namespace Quillora.Engine;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Inner margins of a layout.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>
/// Places its active children in rows of equal cells from the top-left, left to right then top to
/// bottom. Spacing may be negative (cells overlap). Applied in the layout step of each frame when
/// something changed, or at once with <see cref="SetLayoutNow"/>. Disabled, it leaves children alone.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    private Vector2 _cell = new(100, 100), _spacing;
    private RectOffset _padding;
    private TextAnchor _align = TextAnchor.UpperLeft;
    private GridConstraint _constraint;
    private int _constraintCount = 2;
    /// <summary>
    /// Starting one ahead of the applied version makes the first LayoutIfDirty call lay out even if
    /// no property was set.
    /// </summary>
    private int _version = 1, _appliedVersion;
    private long _appliedHierarchy = -1;
    private Vector2 _appliedSize;

    public Vector2 cellSize { get => _cell; set { if (_cell != value) { _cell = value; _version++; } } }
    public Vector2 spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; _version++; } } }
    /// <summary>
    /// Has no equality test, so every assignment causes another layout, even with the same margins.
    /// </summary>
    public RectOffset padding { get => _padding; set { _padding = value; _version++; } }
    public TextAnchor childAlignment { get => _align; set { if (_align != value) { _align = value; _version++; } } }
    public GridConstraint constraint { get => _constraint; set { if (_constraint != value) { _constraint = value; _version++; } } }
    /// <summary>
    /// At least 1, because the count is used as a divisor when rows or columns are worked out.
    /// </summary>
    public int constraintCount { get => _constraintCount; set { if (value < 1) throw new ArgumentOutOfRangeException(nameof(value)); if (_constraintCount != value) { _constraintCount = value; _version++; } } }

    /// <summary>Lays the children out if anything changed since the last time.</summary>
    internal void LayoutIfDirty()
    {
        var size = transform.rect.size;
        long h = gameObject.scene.HierarchyVersion;
        if (_appliedVersion == _version && _appliedHierarchy == h && _appliedSize == size) return;
        SetLayoutNow();
    }

    /// <summary>Lays the children out now.</summary>
    public void SetLayoutNow()
    {
        var r = transform.rect;
        // Stored before the early return below, so a grid with no active children also counts as
        // laid out.
        _appliedVersion = _version;
        _appliedHierarchy = gameObject.scene.HierarchyVersion;
        _appliedSize = r.size;

        int n = 0;
        // This filter must match the one in the placing loop, or the indexes there would not fit
        // the rows and columns computed from n.
        foreach (var c in gameObject._children) if (c._activeSelf && !c._destroyed) n++;
        if (n == 0) return;

        float stepX = _cell.X + _spacing.X, stepY = _cell.Y + _spacing.Y;
        int cols, rows;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cols = _constraintCount;
            // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
            rows = (n + cols - 1) / cols;
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            rows = _constraintCount;
            // The row count only decides the number of columns; filling still goes row by row.
            // Five children with 3 rows give 2 columns, filled 2, 2 and 1.
            cols = (n + rows - 1) / rows;
        }
        else
        {
            // The last column needs no gap after it, so one spacing is added to the width: 320
            // wide with cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps a
            // rounding error from losing a column that just fits. A step of zero or less cannot be
            // divided by, so everything goes in one row.
            cols = stepX <= 0 ? n : Math.Max(1, (int)MathF.Floor((r.width - _padding.horizontal + _spacing.X + 0.001f) / stepX));
            // Without this cap, alignment would count empty columns and a short single row would
            // sit off centre.
            cols = Math.Min(cols, n);
            rows = (n + cols - 1) / cols;
        }
        float needW = cols * _cell.X + (cols - 1) * _spacing.X;
        float needH = rows * _cell.Y + (rows - 1) * _spacing.Y;
        // Splits the alignment into a column and a row of 0, 1 or 2, which become 0, half or all
        // of the free space. When the cells need more room than there is, that space is negative
        // and a centred block sticks out on both sides.
        int ac = (int)_align % 3, ar = (int)_align / 3;
        float startX = _padding.left + (r.width - _padding.horizontal - needW) * (ac * 0.5f);
        float startY = _padding.top + (r.height - _padding.vertical - needH) * (ar * 0.5f);

        int k = 0;
        foreach (var c in gameObject._children)
        {
            if (!c._activeSelf || c._destroyed) continue;
            int col = k % cols, row = k / cols;
            k++;
            var t = c.transform;
            // Both anchors at the parent's top-left corner make sizeDelta the actual size, and
            // make downward positions negative.
            t.anchorMin = new Vector2(0, 1);
            t.anchorMax = new Vector2(0, 1);
            t.sizeDelta = _cell;
            var p = t.pivot;
            // The position is that of the pivot, not of the cell's corner. With cells of 100,
            // spacing 10, a centred pivot and no start offset, column 1 of row 0 lands at (160,
            // -50).
            t.anchoredPosition = new Vector2(
                startX + col * stepX + p.X * _cell.X,
                -(startY + row * stepY + (1 - p.Y) * _cell.Y));
        }
    }
}
