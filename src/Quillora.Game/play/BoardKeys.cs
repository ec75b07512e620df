using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The board from the keyboard, while the play screen is in front. An arrow slides the block beside
/// the free cell into it, the way the arrow points (Left moves the block right of the free cell to the
/// left); with two free cells the arrow takes the first free cell in reading order that a block can
/// enter that way, and Shift with the arrow the other. Tab and Shift+Tab move a focus ring over the
/// blocks with the turn mark, in reading order, and Space turns the one in the ring. The ring follows
/// its block when the block slides or turns. Every move goes through the block's own rules, as a
/// drag or a tap would.
/// </summary>
public class BoardKeys : Component, IMenuKeys
{
    /// <summary>The ring drawn around the focused block (over the board, under the pop-ups).</summary>
    public SceneObject? ring;

    /// <summary>The focused block, and the cell it was last seen in (a turn replaces the block in that cell).</summary>
    BlockController? focused;
    int focusCell = -1;

    /// <summary>
    /// Space pressed while the focused block was still settling from its last turn: the turns still
    /// owed to it, made as soon as it can turn (a quick double press turns it twice, as meant).
    /// </summary>
    int owedTurns;
    const int Most_Owed_Turns = 3;

    static GamePlayScreenController? Play => GamePlayScreenController.inst;

    public int Focus_Cell => focused != null && focused.exists ? Cell_Of(focused) : -1;

    public bool On_Key(KeyPress key)
    {
        bool shift = key.Modifiers == KeyModifiers.Shift;
        if (key.Modifiers != KeyModifiers.None && !shift) return false;
        switch (key.Key)
        {
            case Key.Left: Slide(BlockShapes.Left, shift); return true;
            case Key.Right: Slide(BlockShapes.Right, shift); return true;
            case Key.Up: Slide(BlockShapes.Up, shift); return true;
            case Key.Down: Slide(BlockShapes.Down, shift); return true;
            case Key.Tab: Move_Focus(shift ? -1 : 1); return true;
            case Key.Space when !shift: Turn(); return true;
        }
        return false;
    }

    static int Cell_Of(Component block) => block.gameObject.parent?.GetComponent<BlockParentController>()?.indexInGrid ?? -1;

    /// <summary>The block standing in a cell, if any.</summary>
    static SceneObject? Block_In(SceneObject grid, int cell) =>
        cell >= 0 && cell < grid.childCount && grid.GetChild(cell).childCount > 0 ? grid.GetChild(cell).GetChild(0) : null;

    /// <summary>Moves a block into a free cell the way the arrow points; the free cells are tried in reading order.</summary>
    public bool Slide(int towards, bool second = false)
    {
        owedTurns = 0;
        var play = Play;
        var grid = play?.gridRT;
        if (play == null || grid == null) return false;
        int n = GameDataManager.inst!.raw_Column_Count;
        int from = BlockShapes.Opposite(towards);
        var ways = new List<(int Free, int Block)>();
        for (int e = 0; e < grid.childCount; e++)
        {
            if (grid.GetChild(e).childCount != 0) continue;
            int b = BlockShapes.Neighbour(e, from, n);
            if (b == BlockShapes.NoCell || Block_In(grid, b) is not { } block || block.isDestroying) continue;
            if (Can_Slide(block, e)) ways.Add((e, b));
        }
        if (ways.Count == 0) return false;
        var (free, cell) = ways[second && ways.Count > 1 ? 1 : 0];
        var o = Block_In(grid, cell)!;
        if (o.GetComponent<BlockController>() is { enabled: true } bc) return bc.Key_Slide(free);
        return o.GetComponent<BlockControllForMovingModeHint>() is { enabled: true } hint && hint.Key_Slide(free);
    }

    /// <summary>Whether the block could go into the free cell now (a drag could take it there).</summary>
    static bool Can_Slide(SceneObject block, int free)
    {
        if (block.GetComponent<BlockController>() is { enabled: true } bc)
        {
            var cell = block.parent?.GetComponent<BlockParentController>();
            if (cell == null || !bc.canMove) return false;
            return (free == cell.leftBoxNumb && bc.is_Left) || (free == cell.rightBoxNumb && bc.is_Right)
                || (free == cell.upBoxNumb && bc.is_Up) || (free == cell.downBoxNumb && bc.is_Down);
        }
        return block.GetComponent<BlockControllForMovingModeHint>() is { enabled: true, canMove: true } hint
            && HintForMovingMode.currentBlockController == hint;
    }

    /// <summary>The blocks with the turn mark, in reading order of their cells.</summary>
    List<BlockController> Turnables()
    {
        var list = new List<BlockController>();
        var grid = Play?.gridRT;
        if (grid == null) return list;
        for (int c = 0; c < grid.childCount; c++)
            if (Block_In(grid, c)?.GetComponent<BlockController>() is { Turnable: true } b && !b.gameObject.isDestroying) list.Add(b);
        return list;
    }

    /// <summary>Tab: the next block with the turn mark after the focused one (Shift+Tab the one before), round the board.</summary>
    public void Move_Focus(int step)
    {
        Follow();
        var all = Turnables();
        if (all.Count == 0) return;
        int at = focused == null ? -1 : all.IndexOf(focused);
        int next;
        if (at < 0)
        {
            // From nothing (or a cell no longer turnable): the first after where the ring was, or the first of all.
            next = step > 0 ? all.FindIndex(b => Cell_Of(b) > focusCell) : all.FindLastIndex(b => Cell_Of(b) < (focusCell < 0 ? int.MaxValue : focusCell));
            if (next < 0) next = step > 0 ? 0 : all.Count - 1;
        }
        else next = ((at + step) % all.Count + all.Count) % all.Count;
        owedTurns = 0;
        focused = all[next];
        focusCell = Cell_Of(focused);
        Place_Ring();
    }

    /// <summary>Space: turns the focused block; with none focused yet, the first turnable one is focused.</summary>
    public bool Turn()
    {
        Follow();
        if (focused == null)
        {
            Move_Focus(1);
            return false;
        }
        if (owedTurns == 0 && focused.Key_Turn()) return true;
        if (focused.Turnable && !GameDataManager.inst!.is_Game_Complete) owedTurns = Math.Min(owedTurns + 1, Most_Owed_Turns);
        return false;
    }

    /// <summary>Keeps the focus on its block: after a turn, on the block that took its place in the cell.</summary>
    void Follow()
    {
        if (focused != null && focused.exists && !focused.gameObject.isDestroying)
        {
            focusCell = Cell_Of(focused);
            return;
        }
        focused = null;
        var grid = Play?.gridRT;
        if (grid == null || focusCell < 0) return;
        if (Block_In(grid, focusCell)?.GetComponent<BlockController>() is { Turnable: true } b && !b.gameObject.isDestroying) focused = b;
    }

    protected override void LateUpdate()
    {
        if (focusCell < 0 && focused == null) return;
        Follow();
        if (owedTurns > 0)
        {
            if (focused == null || GameDataManager.inst!.is_Game_Complete) owedTurns = 0;
            else if (focused.Key_Turn()) owedTurns--;
        }
        Place_Ring();
    }

    void Place_Ring()
    {
        if (ring == null) return;
        bool show = focused != null && !GameDataManager.inst!.is_Game_Complete;
        if (ring.activeSelf != show) ring.SetActive(show);
        if (!show) return;
        var t = focused!.transform;
        var p = t.position;
        ring.transform.position = new Vector3(p.X, p.Y, 0f);
        // A little over the cell all round (the ring and the board share the canvas's units).
        float side = GridManager.cellSize * 1.12f;
        ring.transform.sizeDelta = new Vector2(side, side);
    }

    /// <summary>A new board (restart, next level): the focus starts afresh.</summary>
    public void Clear()
    {
        owedTurns = 0;
        focused = null;
        focusCell = -1;
        ring?.SetActive(false);
    }
}
