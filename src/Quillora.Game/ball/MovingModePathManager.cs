using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The Moving-mode path search on the live board: which block the ball enters after the one it is on,
/// whether the block in front of the start opens towards it, and whether the track from a block's entry
/// on is complete. No state; it reads the grid, the blocks' track ends and their contacts.
/// </summary>
public static class MovingModePathManager
{
    const int NoCell = BlockParentController.NoCell;

    static GamePlayScreenController Play => GamePlayScreenController.inst!;

    /// <summary>The start block's exit cell and its direction word; an unknown direction logs "Not_Found" and gives (0, "").</summary>
    public static (int Cell, string Direction) Check_Next_Block_For_Start(string startBlockName, int cureentBlockNumb)
    {
        string direction = Start_Direction(startBlockName);
        var cell = Get_BlockParentController(cureentBlockNumb);
        switch (direction)
        {
            case "Left": return (cell.leftBoxNumb, direction);
            case "Right": return (cell.rightBoxNumb, direction);
            case "Up": return (cell.upBoxNumb, direction);
            case "Down": return (cell.downBoxNumb, direction);
            default:
                Log.Error("Not_Found");
                return (0, "");
        }
    }

    static readonly string[] Directions = ["Left", "Right", "Up", "Down"];

    /// <summary>
    /// A start block's name without "(Clone)" and "Start": one of the four direction words as the constant
    /// itself, so the check at every block's end makes no string; any other name is made as before.
    /// </summary>
    static string Start_Direction(string name)
    {
        if (name.Length <= 64)
        {
            Span<char> buffer = stackalloc char[64];
            name.AsSpan().CopyTo(buffer);
            int length = Remove_All(buffer, name.Length, "(Clone)");
            length = Remove_All(buffer, length, "Start");
            ReadOnlySpan<char> left = buffer[..length];
            foreach (var d in Directions)
                if (left.SequenceEqual(d)) return d;
        }
        return name.Replace("(Clone)", "").Replace("Start", "");
    }

    /// <summary>Removes every occurrence of a word from the first characters of a buffer, left to right; the new length.</summary>
    static int Remove_All(Span<char> buffer, int length, string word)
    {
        int read = 0, write = 0;
        while (read < length)
        {
            if (read + word.Length <= length && buffer.Slice(read, word.Length).SequenceEqual(word))
            {
                read += word.Length;
                continue;
            }
            buffer[write++] = buffer[read++];
        }
        return write;
    }

    public static BlockParentController Get_BlockParentController(int currentBlockNUmb) =>
        GamePlayScreenManager.Cell(currentBlockNUmb).GetComponent<BlockParentController>()!;

    static SceneObject? BlockIn(int cell)
    {
        var c = GamePlayScreenManager.Cell(cell);
        return c.childCount > 0 ? c.GetChild(0) : null;
    }

    static string PictureOf(SceneObject block) => block.GetComponent<Image>()?.spritePath ?? "";

    /// <summary>
    /// The shape part of a block's picture name ("Sprite/GamePlayScreen/Wood_BL" gives "BL"): what lies
    /// between its first and second '_' (after any "(Clone)" is taken out); empty when it has no '_'.
    /// </summary>
    static ReadOnlySpan<char> ShapeOf(SceneObject block)
    {
        string picture = PictureOf(block);
        if (picture.Contains("(Clone)")) picture = picture.Replace("(Clone)", "");
        var s = picture.AsSpan();
        int first = s.IndexOf('_');
        if (first < 0) return default;
        s = s[(first + 1)..];
        int second = s.IndexOf('_');
        return second < 0 ? s : s[..second];
    }

    /// <summary>The next block of the run after the one in the cell, and whether it is run reversed; (999, false) when there is none.</summary>
    public static (int Cell, bool Reverse) Find_Next_Block(int currentBlockNUmbDefault)
    {
        try
        {
            int cur = currentBlockNUmbDefault;
            var block = BlockIn(cur);
            if (block == null) return (NoCell, false);
            if (block.name.Contains("Start"))
            {
                // The start test at the end of the start block has already looked at the block in front.
                var (next, _) = Check_Next_Block_For_Start(block.name, cur);
                return (next, Find_Next_Block_Reverse_Or_Not(next, cur));
            }
            var shape = ShapeOf(block);
            var route = First_Route(block);
            if (route == null) return (NoCell, false);
            var here = Get_BlockParentController(cur);
            bool r = route.is_Revered;
            int to = shape switch
            {
                "H" => r ? here.leftBoxNumb : here.rightBoxNumb,
                "V" => r ? here.downBoxNumb : here.upBoxNumb,
                "BL" => r ? here.downBoxNumb : here.leftBoxNumb,
                "BR" => r ? here.downBoxNumb : here.rightBoxNumb,
                "TL" => r ? here.leftBoxNumb : here.upBoxNumb,
                "TR" => r ? here.rightBoxNumb : here.upBoxNumb,
                _ => -1,
            };
            if (to < 0) return (NoCell, false);
            if (Check_Next_Block_Competible_Type(cur, to)) return (NoCell, false);
            return (to, Find_Next_Block_Reverse_Or_Not(to, cur));
        }
        catch (Exception)
        {
            return (NoCell, false);
        }
    }

    /// <summary>Whether the block in a cell, entered from the previous cell, runs against its route's stored direction.</summary>
    public static bool Find_Next_Block_Reverse_Or_Not(int currentBlockNUmb, int previousBlockNumb)
    {
        try
        {
            if (currentBlockNUmb == NoCell || previousBlockNumb == NoCell) return false;
            var block = BlockIn(currentBlockNUmb);
            if (block == null || PictureOf(block).Contains("Finish")) return false;
            var here = Get_BlockParentController(currentBlockNUmb);
            int prev = previousBlockNumb;
            return ShapeOf(block) switch
            {
                "H" => prev == here.rightBoxNumb && prev != here.leftBoxNumb,
                "V" => prev == here.upBoxNumb,
                "BL" => prev == here.leftBoxNumb,
                "BR" => prev == here.rightBoxNumb,
                "TL" => prev == here.upBoxNumb && prev != here.leftBoxNumb,
                "TR" => prev == here.upBoxNumb && prev != here.rightBoxNumb,
                _ => false,
            };
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>True when the two blocks are NOT joined: no track end of one touches a track end of the other.</summary>
    public static bool Check_Next_Block_Competible_Type(int currentBlockNumb, int nextBlockNumb)
    {
        var next = Ends_In_Cell(nextBlockNumb, nextEnds);
        foreach (var a in Ends_In_Cell(currentBlockNumb, currentEnds))
        {
            var touching = a.nearerColliderObj;
            if (touching == null) continue;
            foreach (var b in next)
                if (touching == b.gameObject) return false;
        }
        return true;
    }

    /// <summary>Whether the cell in front of the start block holds a block that opens towards it.</summary>
    public static bool Check_StartBlock_Next_Block(int startBlockNumb)
    {
        var start = BlockIn(startBlockNumb);
        if (start == null) return false;
        var (cell, direction) = Check_Next_Block_For_Start(start.name, startBlockNumb);
        if (cell == NoCell || direction.Length == 0) return false;
        var grid = Play.gridRT!;
        if (cell < 0 || cell >= grid.childCount) return false;
        var next = BlockIn(cell);
        if (next == null) return false;
        string name = next.name;
        string[] opening = direction switch
        {
            "Left" => Opening_Left,
            "Right" => Opening_Right,
            "Up" => Opening_Up,
            "Down" => Opening_Down,
            _ => [],
        };
        foreach (var shape in opening)
            if (name.Contains(shape)) return true;
        return false;
    }

    // The shapes a block in front of the start must have to open towards it, by the start's direction.
    static readonly string[] Opening_Left = ["BR", "TR", "H"], Opening_Right = ["BL", "TL", "H"],
        Opening_Up = ["BR", "BL", "V"], Opening_Down = ["TR", "TL", "V"];

    /// <summary>
    /// Walks the track from a block's entry end to the finish, turning each route to run the way the ball
    /// travels and collecting them into the ball's route list; true when it reaches the finish (the level is
    /// then complete), false when it is open or runs back into the start.
    /// </summary>
    public static bool Check_Complete_Path(SceneObject? startColliderObject)
    {
        var gdm = GameDataManager.inst!;
        if (gdm.is_Game_Complete) return true;
        var play = Play;
        var ball = BallController.inst;
        if (ball == null) return false;
        play.is_Path_Coroutine_Enable = true;
        try
        {
            ball.routes.Clear();
            var startBlock = BlockIn(play.startBlockNumb);
            var startEnd = startBlock != null ? CollisionDetector.FirstEnd(startBlock) : null;
            var s = startColliderObject?.GetComponent<CollisionDetector>();
            int n = gdm.raw_Column_Count;
            for (int step = 0; step < n * n; step++)
            {
                if (s == null) break;
                // The start block's single end is both where its route leaves and where the walk sets off;
                // its route always runs out from the ball's seat and is left as it is.
                bool fromStart = s == startEnd;
                var exit = fromStart ? s : s.otherColliderObj?.GetComponent<CollisionDetector>();
                if (!fromStart)
                {
                    var route = Route_Of_End(s);
                    if (route == null) break;
                    string need = s.gameObject.name == "RightCollider" ? "Point4" : "Point1";
                    if (route.gameObject.GetChild(0).name != need) route.Reverse_ControlPoints_Route();
                }
                var walked = exit;
                s = exit?.Touching();
                if (s != null && s == startEnd) return false;
                if (s == null) break;
                var walkedRoute = walked != null ? Route_Of_End(walked) : null;
                if (walkedRoute != null) Add_Block_In_Route(walkedRoute);
                if (s.otherColliderObj == s.gameObject)
                {
                    var finish = s.gameObject.parent?.parent?.GetComponent<FinishBlockController>();
                    if (finish != null) foreach (var r in finish.routeArr) Add_Block_In_Route(r);
                    gdm.is_Game_Complete = true;
                    break;
                }
            }
            return gdm.is_Game_Complete;
        }
        finally
        {
            play.is_Path_Coroutine_Enable = false;
        }
    }

    public static void Add_Block_In_Route(Route route)
    {
        var routes = BallController.inst!.routes;
        // A loop rather than Contains, whose first call in a run makes the list's equality comparer mid-level.
        for (int i = 0; i < routes.Count; i++)
            if (routes[i].Equals(route)) return;
        routes.Add(route);
    }

    /// <summary>The route of the track an end belongs to (the first route under the end's holder).</summary>
    static Route? Route_Of_End(CollisionDetector end)
    {
        var holder = end.gameObject.parent;
        if (holder == null) return null;
        for (int i = 0; i < holder.childCount; i++)
        {
            var r = holder.GetChild(i).GetComponent<Route>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The first route of a block, in child order.</summary>
    public static Route? First_Route(SceneObject block)
    {
        for (int h = 0; h < block.childCount; h++)
        {
            var holder = block.GetChild(h);
            for (int i = 0; i < holder.childCount; i++)
            {
                var r = holder.GetChild(i).GetComponent<Route>();
                if (r != null) return r;
            }
        }
        return null;
    }

    /// <summary>Every track end of the block(s) in a cell, in child order.</summary>
    public static List<CollisionDetector> Ends_In_Cell(int cell) => Ends_In_Cell(cell, new List<CollisionDetector>());

    // Kept lists for the checks at a block's end, so they make no garbage; each caller its own.
    static readonly List<CollisionDetector> currentEnds = new(8), nextEnds = new(8);

    /// <summary>Makes the path manager's kept lists, so that the first block's end does not.</summary>
    public static void Prepare() => _ = currentEnds.Capacity + nextEnds.Capacity + Directions.Length;

    /// <summary>Every track end of the block(s) in a cell, in child order, into the list given (cleared first).</summary>
    public static List<CollisionDetector> Ends_In_Cell(int cell, List<CollisionDetector> list)
    {
        list.Clear();
        var c = GamePlayScreenManager.Cell(cell);
        for (int b = 0; b < c.childCount; b++)
        {
            var block = c.GetChild(b);
            for (int h = 0; h < block.childCount; h++)
            {
                var holder = block.GetChild(h);
                for (int i = 0; i < holder.childCount; i++)
                {
                    var end = holder.GetChild(i).GetComponent<CollisionDetector>();
                    if (end != null && !end.gameObject.isDestroying) list.Add(end);
                }
            }
        }
        return list;
    }
}
