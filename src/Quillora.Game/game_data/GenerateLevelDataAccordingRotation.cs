namespace Quillora;

/// <summary>
/// Rewrites a freshly loaded level for its pack's board turn: cells move to their turned places, block
/// names get their turned shapes, and stars, turn marks, the solution and the moving-mode ball cells move along.
/// </summary>
public static class GenerateLevelDataAccordingRotation
{
    /// <summary>A shape key's replacement under the Left, Right and Down turns.</summary>
    public readonly record struct RotatedBlock(string Left, string Right, string Down);

    /// <summary>The record being produced: the loaded record itself, rewritten member by member.</summary>
    public static CurrentLevelLoader.Level_Data level_Data_New = new();

    public static readonly IReadOnlyDictionary<string, RotatedBlock> blockAndRotatedBlock = new Dictionary<string, RotatedBlock>
    {
        ["BL"] = new("BR", "TL", "TR"),
        ["BR"] = new("TR", "BL", "TL"),
        ["TL"] = new("BL", "TR", "BR"),
        ["TR"] = new("TL", "BR", "BL"),
        ["Left"] = new("Down", "Up", "Right"),
        ["Right"] = new("Up", "Down", "Left"),
        ["Up"] = new("Left", "Right", "Down"),
        ["Down"] = new("Right", "Left", "Up"),
        ["H"] = new("V", "V", "H"),
        ["V"] = new("H", "H", "V"),
    };

    private static readonly string[] Directions = { "Left", "Right", "Up", "Down" };

    /// <summary>The level to play: the same record, rewritten when the pack is turned.</summary>
    /// <exception cref="LevelLoadException">a block name or direction whose key has no turned form</exception>
    public static CurrentLevelLoader.Level_Data Get_Current_Level_Grid_Data(GameDataManager.Mode currentMode, int packNumber, CurrentLevelLoader.Level_Data level_Data) =>
        Get_Current_Level_Grid_Data(currentMode, packNumber, level_Data, GameDataManager.Pack_Count(currentMode));

    /// <summary>The same for a given pack count (the level tool passes its own).</summary>
    public static CurrentLevelLoader.Level_Data Get_Current_Level_Grid_Data(GameDataManager.Mode currentMode, int packNumber, CurrentLevelLoader.Level_Data level_Data, int totalPacks)
    {
        level_Data_New = level_Data;
        GridRotateController.Set_Rotation(Rotation_Type(packNumber, currentMode, totalPacks), currentMode);
        if (GridRotateController.currentGridRotation == GridRotateController.Rotation.Up)
            return level_Data_New;

        level_Data_New.disorderLevel = Get_New_DisorderLevel(level_Data_New);
        level_Data_New.starContainBlock = Get_StarBlockContain_List(level_Data_New);
        level_Data_New.rotateBlock = Get_RotateBlockList_List(level_Data_New);
        level_Data_New.completePath = Get_New_CompletePath(level_Data_New, currentMode);
        level_Data_New.ball_Position_For_MovingMode_Hint = Get_New_Ball_Position_For_Moving_Mode(
            level_Data_New.ball_Position_For_MovingMode_Hint, CurrentLevelLoader.Grid_Side(level_Data_New));
        return level_Data_New;
    }

    /// <summary>Pack rotation type: pack index / (pack count / 4).</summary>
    public static int Rotation_Type(int packNumber, GameDataManager.Mode mode) =>
        Rotation_Type(packNumber, mode, GameDataManager.Pack_Count(mode));

    public static int Rotation_Type(int packNumber, GameDataManager.Mode mode, int totalPacks) =>
        packNumber / Packs_Per_Rotation(mode, totalPacks);

    /// <summary>Packs that share one board turn: pack count / 4. A count under 4 cannot be split.</summary>
    public static int Packs_Per_Rotation(GameDataManager.Mode mode, int totalPacks)
    {
        if (totalPacks < 4)
            throw new InvalidOperationException($"{mode} has {totalPacks} packs; a mode needs at least 4");
        return totalPacks / 4;
    }

    /// <summary>The board in cell order, each cell taking the turned block of the cell mapped onto it.</summary>
    public static List<CurrentLevelLoader.Block_Data> Get_New_DisorderLevel(CurrentLevelLoader.Level_Data level_Data)
    {
        var entries = level_Data.disorderLevel;
        int n = (int)Math.Sqrt(entries.Count);
        var byPosition = new List<CurrentLevelLoader.Block_Data>(entries.Count);
        for (int p = 0; ; p++)
        {
            var entry = entries.FirstOrDefault(b => b.Position == p);
            if (entry == null) break;
            byPosition.Add(entry);
        }
        if (byPosition.Count != entries.Count)
            throw new LevelLoadException(null, $"the board has no entry for cell {byPosition.Count}");

        var result = new List<CurrentLevelLoader.Block_Data>(entries.Count);
        for (int p = 0; p < entries.Count; p++)
        {
            var source = byPosition[GridRotateController.Get_Block_Position_For_Rotated_Block(p, n)];
            result.Add(new CurrentLevelLoader.Block_Data(p, Get_New_Block_Name(source.Name)));
        }
        return result;
    }

    /// <summary>Star cells moved with their blocks.</summary>
    public static List<int> Get_StarBlockContain_List(CurrentLevelLoader.Level_Data level_Data) =>
        Map_Under_Opposite(level_Data.starContainBlock, CurrentLevelLoader.Grid_Side(level_Data));

    /// <summary>Turnable-block cells moved with their blocks.</summary>
    public static List<int> Get_RotateBlockList_List(CurrentLevelLoader.Level_Data level_Data) =>
        Map_Under_Opposite(level_Data.rotateBlock, CurrentLevelLoader.Grid_Side(level_Data));

    /// <summary>
    /// The solution on the turned board: cells moved, names turned (a slide direction in the moving
    /// mode, a block name otherwise).
    /// </summary>
    public static List<CurrentLevelLoader.Block_Data> Get_New_CompletePath(CurrentLevelLoader.Level_Data level_Data, GameDataManager.Mode mode)
    {
        int n = CurrentLevelLoader.Grid_Side(level_Data);
        var rotation = GridRotateController.currentGridRotation;
        var positions = Map_Under_Opposite(level_Data.completePath.Select(b => b.Position).ToList(), n);
        var result = new List<CurrentLevelLoader.Block_Data>(positions.Count);
        for (int i = 0; i < positions.Count; i++)
        {
            string name = level_Data.completePath[i].Name;
            if (mode == GameDataManager.Mode.MovingMode)
            {
                if (Array.IndexOf(Directions, name) < 0)
                    throw new LevelLoadException(null, $"the moving-mode solution holds \"{name}\", not a slide direction");
                name = Get_Rotated_Block_Name(name, rotation);
            }
            else
            {
                name = Get_New_Block_Name(name);
            }
            result.Add(new CurrentLevelLoader.Block_Data(positions[i], name));
        }
        return result;
    }

    /// <summary>Moving-mode hint ball cells moved with the board; move numbers and order kept.</summary>
    public static Dictionary<int, int> Get_New_Ball_Position_For_Moving_Mode(Dictionary<int, int> ballPosition, int gridNumber)
    {
        var keys = ballPosition.Keys.ToList();
        var cells = Map_Under_Opposite(ballPosition.Values.ToList(), gridNumber);
        var result = new Dictionary<int, int>(keys.Count);
        for (int i = 0; i < keys.Count; i++) result.Add(keys[i], cells[i]);
        return result;
    }

    /// <summary>A block name turned under the current rotation (special, start and finish names handled).</summary>
    public static string Get_New_Block_Name(string name) =>
        Turned_Block_Name(name, GridRotateController.currentGridRotation);

    /// <summary>A block name turned under a given rotation: the pure rule behind <see cref="Get_New_Block_Name"/>.</summary>
    public static string Turned_Block_Name(string name, GridRotateController.Rotation rotation)
    {
        if (name.Contains("Plus") || name.Contains("Filled") || name.Contains("Empty") || name.Contains("Side"))
            return name;
        if (name.Contains("Start"))
            return "Start" + Get_Rotated_Block_Name(name.Replace("Start", ""), rotation);
        if (name.Contains("Finish"))
            return "Finish" + Get_Rotated_Block_Name(name.Replace("Finish", ""), rotation);
        if (name.Contains('_'))
        {
            string[] pieces = name.Split('_');
            return pieces[0] + "_" + Get_Rotated_Block_Name(pieces[1], rotation);
        }
        return name;
    }

    /// <summary>A shape key or side under a rotation: itself for Up, the table's entry otherwise.</summary>
    /// <exception cref="LevelLoadException">the key has no row in the table</exception>
    public static string Get_Rotated_Block_Name(string name, GridRotateController.Rotation rotation)
    {
        if (rotation == GridRotateController.Rotation.Up) return name;
        if (!blockAndRotatedBlock.TryGetValue(name, out var turned))
            throw new LevelLoadException(null, $"\"{name}\" is not a shape or side that can be turned");
        return rotation switch
        {
            GridRotateController.Rotation.Left => turned.Left,
            GridRotateController.Rotation.Right => turned.Right,
            _ => turned.Down,
        };
    }

    /// <summary>Switches <see cref="GridRotateController.currentGridRotation"/> to the opposite quarter turn.</summary>
    public static void Set_Opposite_Direction_For_Complete_Path(GridRotateController.Rotation rotation) =>
        GridRotateController.currentGridRotation = GridRotateController.Opposite(rotation);

    // Under the opposite turn the mapping gives the cell a cell's content moves to. The current rotation
    // is switched for the mapping and put back afterwards, even when the mapping fails.
    private static List<int> Map_Under_Opposite(List<int> cells, int n)
    {
        var rotation = GridRotateController.currentGridRotation;
        Set_Opposite_Direction_For_Complete_Path(rotation);
        try
        {
            return cells.Select(p => GridRotateController.Get_Block_Position_For_Rotated_Block(p, n)).ToList();
        }
        finally
        {
            GridRotateController.currentGridRotation = rotation;
        }
    }
}
