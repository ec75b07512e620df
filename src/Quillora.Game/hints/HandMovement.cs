using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The Moving-mode hint's hand: glides from the block to its target cell over and over, 1 s a pass (still, on the block, with reduced motion).</summary>
public class HandMovement : Component
{
    /// <summary>The hand's own layout box.</summary>
    public RectTransform? rect;

    public const float Pass = 1f;

    Tween? glide;

    protected override void Awake() => rect ??= transform;

    public void Move(Vector2 position1, Vector2 position2)
    {
        var t = rect ?? transform;
        t.localScale = Vector3.One;
        glide?.Kill();
        // The pass is kept in the screen's own units, so a window resized meanwhile still moves the hand
        // between the two cells.
        var parent = gameObject.parent?.transform;
        Vector2 Local(Vector2 world) => parent == null ? world : parent.InverseTransformPoint(world);
        Vector2 WorldOf(Vector2 local) => parent == null ? local : parent.TransformPoint(local);
        MoveGuiElement(position1);
        // With reduced motion the hand stays on the block to slide; the square's arrow shows where.
        if (CalmMotion.On) return;
        glide = Tweens.Value(Local(position1), Local(position2), Pass, p => MoveGuiElement(WorldOf(p)))
            .SetTarget(gameObject).SetLoops(-1, LoopType.Restart);
    }

    public void MoveGuiElement(Vector2 position) => transform.position = new Vector3(position.X, position.Y, 0f);
}
