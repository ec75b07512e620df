namespace Quillora;

/// <summary>
/// A starting board as plain data: the block name of every cell, the cells whose blocks can be
/// turned and the cells whose blocks carry a star. Cells are numbered row by row from the top-left.
/// </summary>
public sealed class BoardLayout
{
    public int N;
    public string[] Names;
    public HashSet<int> Rotate;
    public HashSet<int> Stars;

    public BoardLayout(int n, string[] names, IEnumerable<int>? rotate = null, IEnumerable<int>? stars = null)
    {
        if (n < 2) throw new ArgumentException($"a board is at least 2x2, not {n}x{n}");
        if (names.Length != n * n) throw new ArgumentException($"a {n}x{n} board needs {n * n} names, got {names.Length}");
        N = n;
        Names = names;
        Rotate = new HashSet<int>(rotate ?? Array.Empty<int>());
        Stars = new HashSet<int>(stars ?? Array.Empty<int>());
    }

    /// <summary>Builds a layout from a level record's starting board (entries in any order).</summary>
    public static BoardLayout FromEntries(IEnumerable<(int Position, string Name)> entries, IEnumerable<int>? rotate, IEnumerable<int>? stars)
    {
        var list = entries.ToList();
        int n = (int)Math.Sqrt(list.Count);
        if (n * n != list.Count) throw new FormatException($"the board has {list.Count} cells, not a square number");
        var names = new string?[n * n];
        foreach (var (p, name) in list)
        {
            if (p < 0 || p >= n * n) throw new FormatException($"cell {p} lies outside the {n}x{n} board");
            if (names[p] != null) throw new FormatException($"cell {p} is listed twice");
            names[p] = name ?? throw new FormatException($"cell {p} has no name");
        }
        return new BoardLayout(n, names!, rotate, stars);
    }

    public BoardLayout Clone() => new(N, (string[])Names.Clone(), Rotate, Stars);

    /// <summary>A turn mark counts only on a straight or corner block that is not fixed.</summary>
    public bool IsTurnable(int cell) =>
        Rotate.Contains(cell) && BlockShapes.IsOrdinary(Names[cell]) && !BlockShapes.IsFixed(Names[cell])
        && BlockShapes.IsTurnableShape(BlockShapes.ShapeOf(Names[cell]));

    /// <summary>The board as lines of text, one cell per column.</summary>
    public string ToText()
    {
        var sb = new System.Text.StringBuilder();
        int w = Math.Max(6, Names.Max(s => s.Length) + 2);
        for (int r = 0; r < N; r++)
        {
            for (int c = 0; c < N; c++)
            {
                int p = r * N + c;
                string s = Names[p] == BlockShapes.EmptyName ? "." : Names[p];
                if (Stars.Contains(p)) s += "*";
                if (Rotate.Contains(p)) s += "@";
                sb.Append(s.PadRight(w + 2));
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
