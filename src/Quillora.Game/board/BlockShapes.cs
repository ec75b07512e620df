namespace Quillora;

/// <summary>
/// The block vocabulary as plain rules: sides, shape openings and the names of start,
/// finish, free and ordinary blocks. No scene objects; the board and the level tool share it.
/// </summary>
public static class BlockShapes
{
    public const int Up = 0, Right = 1, Down = 2, Left = 3;
    public const int NoCell = 999;
    public const string EmptyName = "Empty";

    public static readonly string[] SideNames = { "Up", "Right", "Down", "Left" };

    /// <summary>Shapes an ordinary block can have, in a fixed order.</summary>
    public static readonly string[] Shapes = { "H", "V", "BL", "BR", "TL", "TR", "Plus", "Filled" };

    public static int Opposite(int side) => (side + 2) & 3;

    public static int SideBit(int side) => 1 << side;

    /// <summary>"Up", "Right", "Down", "Left" to 0..3, or -1.</summary>
    public static int ParseSide(string? text) => text switch
    {
        "Up" => Up,
        "Right" => Right,
        "Down" => Down,
        "Left" => Left,
        _ => -1,
    };

    /// <summary>The neighbouring cell across a side, or 999 beyond the board's edge.</summary>
    public static int Neighbour(int cell, int side, int n)
    {
        int r = cell / n, c = cell % n;
        switch (side)
        {
            case Up: return r > 0 ? cell - n : NoCell;
            case Down: return r < n - 1 ? cell + n : NoCell;
            case Left: return c > 0 ? cell - 1 : NoCell;
            case Right: return c < n - 1 ? cell + 1 : NoCell;
            default: return NoCell;
        }
    }

    /// <summary>The side of cell a on which cell b lies, or -1 when they are not neighbours.</summary>
    public static int SideTowards(int a, int b, int n)
    {
        for (int s = 0; s < 4; s++)
            if (Neighbour(a, s, n) == b) return s;
        return -1;
    }

    public static bool IsEmpty(string? name) => string.IsNullOrEmpty(name) || name == EmptyName;
    public static bool IsStart(string? name) => name != null && name.Contains("Start");
    public static bool IsFinish(string? name) => name != null && name.Contains("Finish");

    /// <summary>The side of a start or finish name ("StartRight" gives Right), or -1.</summary>
    public static int EndSide(string name) =>
        ParseSide(name.Replace("(Clone)", "").Replace("Start", "").Replace("Finish", ""));

    /// <summary>The kind word of an ordinary name ("WoodFixed_H" gives "WoodFixed").</summary>
    public static string KindOf(string name)
    {
        int i = name.IndexOf('_');
        return i < 0 ? "" : name.Substring(0, i);
    }

    /// <summary>The shape of an ordinary name ("Wood_BL" gives "BL"); the whole text without "_".</summary>
    public static string ShapeOf(string name)
    {
        var parts = name.Split('_');
        return parts.Length > 1 ? parts[1] : name;
    }

    /// <summary>Blocks whose kind contains "Fixed" cannot be picked up or turned.</summary>
    public static bool IsFixed(string name) => !IsStart(name) && !IsFinish(name) && KindOf(name).Contains("Fixed");

    /// <summary>Ordinary blocks (not start, finish or free cell).</summary>
    public static bool IsOrdinary(string? name) => !IsEmpty(name) && !IsStart(name) && !IsFinish(name);

    /// <summary>Start and finish blocks never slide; fixed blocks neither.</summary>
    public static bool CanSlide(string? name) => IsOrdinary(name) && !IsFixed(name!);

    /// <summary>Straights and corners may carry a turn mark.</summary>
    public static bool IsTurnableShape(string shape) => shape is "H" or "V" or "BL" or "BR" or "TL" or "TR";

    public static bool IsCorner(string shape) => shape is "BL" or "BR" or "TL" or "TR";
    public static bool IsStraight(string shape) => shape is "H" or "V";

    /// <summary>Sides a shape's track opens on, as a mask of side bits.</summary>
    public static int Openings(string shape) => shape switch
    {
        "H" => (1 << Left) | (1 << Right),
        "V" => (1 << Up) | (1 << Down),
        "BL" => (1 << Down) | (1 << Left),
        "BR" => (1 << Down) | (1 << Right),
        "TL" => (1 << Up) | (1 << Left),
        "TR" => (1 << Up) | (1 << Right),
        "Plus" => 15,
        _ => 0,
    };

    /// <summary>The straight or corner shape joining two different sides.</summary>
    public static string ShapeJoining(int a, int b)
    {
        int m = (1 << a) | (1 << b);
        foreach (var s in Shapes)
            if (s != "Plus" && Openings(s) == m) return s;
        throw new ArgumentException($"no shape joins sides {a} and {b}");
    }

    /// <summary>
    /// For a block of the given name entered through a side, the sides through which its
    /// track can leave (a mask). Straights and corners leave by their other opening, a
    /// crossing leaves straight ahead, anything else has no way through.
    /// </summary>
    public static int Exits(string? name, int entrySide)
    {
        if (!IsOrdinary(name)) return 0;
        string shape = ShapeOf(name!);
        int open = Openings(shape);
        if ((open & (1 << entrySide)) == 0) return 0;
        if (shape == "Plus") return 1 << Opposite(entrySide);
        return open & ~(1 << entrySide);
    }

    /// <summary>
    /// The quarter turn clockwise of a turnable shape ("BL" to "TL", "H" to "V"): the board
    /// rotation table's Right column.
    /// </summary>
    public static string Turn_Clockwise(string shape) =>
        GenerateLevelDataAccordingRotation.blockAndRotatedBlock[shape].Right;

    /// <summary>Packs the exits for each entry side into 16 bits (4 bits per entry side).</summary>
    public static ushort ExitTable(string? name) =>
        name == null ? (ushort)0 : exitTables.GetOrAdd(name, static s =>
        {
            int t = 0;
            for (int e = 0; e < 4; e++) t |= Exits(s, e) << (4 * e);
            return (ushort)t;
        });

    // the exit table of each block name met so far: the names are the game's fixed vocabulary, and the
    // track walk reads every cell's table on every check (the Moving-mode planner does so at each step)
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, ushort> exitTables = new();

    /// <summary>The exit table of a crossing: every side straight through to the opposite one.</summary>
    public static readonly ushort CrossingExits = ExitTable("Wood_Plus");
}
