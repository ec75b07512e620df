namespace Quillora;

/// <summary>
/// What a level record must be for the game to build and play its board, in every pack, turned or
/// not: a square board of 3x3 to 8x8 cells, each cell listed once, every name one the game knows,
/// one start, one finish and a free cell (or more: the Extreme packs leave two), and every cell the marks, the solution and the ball
/// positions name on the board. The game's loader and the level tool's verify both ask this one
/// check; the level tool's own design rules (targets, stars, solvability) come after it.
/// </summary>
public static class LevelValidator
{
    public const int Min_Side = 3, Max_Side = 8;

    /// <summary>A board needs a free cell to slide into; the Extreme boards have two, and more plays as well.</summary>
    public const int Min_Free_Cells = 1;

    /// <summary>The most stars a level may carry: the play screen's star counter has three slots.</summary>
    public const int Max_Stars = 3;

    /// <summary>Kind words of ordinary blocks: the materials the game has pictures for.</summary>
    public static IReadOnlyList<string> Kinds { get; } = TileMaterial.BlockKinds.Select(m => m.Kind).ToArray();

    /// <summary>Whether a cell name is one the game can place: "Empty", start or finish with a side, or a known kind and shape.</summary>
    public static bool Is_Known_Name(string? name)
    {
        if (name == null) return false;
        if (name == BlockShapes.EmptyName) return true;
        foreach (var end in new[] { "Start", "Finish" })
            if (name.StartsWith(end, StringComparison.Ordinal))
                return BlockShapes.ParseSide(name[end.Length..]) >= 0;
        int bar = name.IndexOf('_');
        return bar > 0 && Kinds.Contains(name[..bar]) && Array.IndexOf(BlockShapes.Shapes, name[(bar + 1)..]) >= 0;
    }

    /// <summary>The first thing wrong with the record, in words; null when the game can play it.</summary>
    public static string? Problem(CurrentLevelLoader.Level_Data level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.disorderLevel.Any(b => b == null) || level.completePath.Any(b => b == null))
            return "the level record holds a null cell entry";
        int count = level.disorderLevel.Count;
        int n = (int)Math.Sqrt(count);
        if (count == 0 || n * n != count) return $"the board has {count} cells, not a square number";
        if (n < Min_Side || n > Max_Side) return $"the board is {n}x{n}; boards are {Min_Side}x{Min_Side} to {Max_Side}x{Max_Side}";

        var names = new string?[count];
        foreach (var b in level.disorderLevel)
        {
            if (b.Position < 0 || b.Position >= count) return $"cell {b.Position} is outside the {n}x{n} board";
            if (names[b.Position] != null) return $"cell {b.Position} is listed twice";
            if (!Is_Known_Name(b.Name)) return $"cell {b.Position}: unknown block \"{b.Name}\"";
            names[b.Position] = b.Name;
        }
        int starts = names.Count(BlockShapes.IsStart), finishes = names.Count(BlockShapes.IsFinish);
        int free = names.Count(s => s == BlockShapes.EmptyName);
        if (starts != 1) return $"{starts} start blocks; a board has one";
        if (finishes != 1) return $"{finishes} finish blocks; a board has one";
        if (free < Min_Free_Cells) return "no free cell; a board needs one to slide into";

        bool OnBoard(int p) => p >= 0 && p < count;
        foreach (int c in level.rotateBlock)
        {
            if (!OnBoard(c)) return $"turn mark on cell {c}, outside the {n}x{n} board";
            if (!BlockShapes.IsOrdinary(names[c])) return $"turn mark on cell {c} (\"{names[c]}\"), which holds no ordinary block";
        }
        foreach (int c in level.starContainBlock)
        {
            if (!OnBoard(c)) return $"star on cell {c}, outside the {n}x{n} board";
            if (names[c] == BlockShapes.EmptyName) return $"star on cell {c}, the free cell";
        }
        if (level.starContainBlock.Distinct().Count() > Max_Stars) return $"{level.starContainBlock.Distinct().Count()} stars; a level has at most {Max_Stars}";
        foreach (var step in level.completePath)
        {
            if (!OnBoard(step.Position)) return $"the solution names cell {step.Position}, outside the {n}x{n} board";
            // A block name, or a slide direction in the Moving mode.
            if (BlockShapes.ParseSide(step.Name) < 0 && !Is_Known_Name(step.Name))
                return $"the solution names \"{step.Name}\" at cell {step.Position}, neither a block nor a direction";
        }
        foreach (var (move, cell) in level.ball_Position_For_MovingMode_Hint)
        {
            if (move < 1) return $"ball position for move {move}; moves count from 1";
            if (!OnBoard(cell)) return $"ball position on cell {cell}, outside the {n}x{n} board";
        }
        if (level.targetMove < 0) return $"targetMove is {level.targetMove}";
        return null;
    }

    /// <exception cref="LevelLoadException">the record breaks a rule (no path: the loader adds it)</exception>
    public static void Check(CurrentLevelLoader.Level_Data level)
    {
        if (Problem(level) is { } why) throw new LevelLoadException(null, why);
    }
}
