using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// One end of a block's track, at the middle of the cell side it leaves through. Two ends touch when
/// they face each other across neighbouring cells and both blocks rest centred in their cells.
/// </summary>
public class CollisionDetector : Component
{
    public SceneObject? otherColliderObj;
    /// <summary>The cell side this end sits on.</summary>
    public BlockController.SwipeDirection side;
    public BlockParentController? parentBlockController;

    protected override void Awake()
    {
        parentBlockController = Block?.parent?.GetComponent<BlockParentController>();
        Invoke(nameof(Set_Start_Finish_Numb), 0.8f);
    }

    SceneObject? Block => gameObject.parent?.parent;

    public void Set_Start_Finish_Numb()
    {
        var play = GamePlayScreenController.inst;
        var block = Block;
        if (play == null || block == null || parentBlockController == null) return;
        if (block.tag == "start") play.startBlockNumb = parentBlockController.indexInGrid;
        else if (block.tag == "finish") play.finishBlockNumb = parentBlockController.indexInGrid;
    }

    /// <summary>The end of another block that this end touches now, or null.</summary>
    public SceneObject? nearerColliderObj => Touching()?.gameObject;

    public CollisionDetector? Touching()
    {
        var block = Block;
        var cell = block?.parent?.GetComponent<BlockParentController>();
        if (cell == null || !Rests(block!)) return null;
        int next = side switch
        {
            BlockController.SwipeDirection.Left => cell.leftBoxNumb,
            BlockController.SwipeDirection.Right => cell.rightBoxNumb,
            BlockController.SwipeDirection.Up => cell.upBoxNumb,
            _ => cell.downBoxNumb,
        };
        var grid = cell.gameObject.parent;
        if (next == BlockParentController.NoCell || grid == null || next >= grid.childCount) return null;
        var nextCell = grid.GetChild(next);
        if (nextCell.childCount == 0) return null;
        var other = nextCell.GetChild(0);
        if (!Rests(other)) return null;
        return EndOnSide(other, Opposite(side));
    }

    static bool Rests(SceneObject block)
    {
        var p = block.transform.anchoredPosition;
        return MathF.Abs(p.X) < 0.01f && MathF.Abs(p.Y) < 0.01f;
    }

    /// <summary>The first track end of a block that sits on the given side.</summary>
    public static CollisionDetector? EndOnSide(SceneObject block, BlockController.SwipeDirection s)
    {
        for (int h = 0; h < block.childCount; h++)
        {
            var holder = block.GetChild(h);
            for (int c = 0; c < holder.childCount; c++)
            {
                var end = holder.GetChild(c).GetComponent<CollisionDetector>();
                if (end != null && end.side == s && !end.gameObject.isDestroying) return end;
            }
        }
        return null;
    }

    /// <summary>The first track end of a block, in child order.</summary>
    public static CollisionDetector? FirstEnd(SceneObject block)
    {
        for (int h = 0; h < block.childCount; h++)
        {
            var holder = block.GetChild(h);
            for (int c = 0; c < holder.childCount; c++)
            {
                var end = holder.GetChild(c).GetComponent<CollisionDetector>();
                if (end != null) return end;
            }
        }
        return null;
    }

    public static BlockController.SwipeDirection Opposite(BlockController.SwipeDirection s) => s switch
    {
        BlockController.SwipeDirection.Left => BlockController.SwipeDirection.Right,
        BlockController.SwipeDirection.Right => BlockController.SwipeDirection.Left,
        BlockController.SwipeDirection.Up => BlockController.SwipeDirection.Down,
        _ => BlockController.SwipeDirection.Up,
    };
}
