using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Turns the ball's body as it travels, so the marble visibly rolls under its fixed highlight.</summary>
public class BallSpin : Component
{
    Vector2 last;
    bool placed;

    protected override void LateUpdate()
    {
        var p = new Vector2(transform.position.X, transform.position.Y);
        if (placed)
        {
            var d = p - last;
            float r = MathF.Max(transform.worldRect.width * 0.5f, 1f);
            // Rolling right turns clockwise; the sign of the travel across x picks the direction.
            float sign = d.X + d.Y >= 0f ? -1f : 1f;
            transform.localEulerZ += sign * d.Length() / r * (180f / MathF.PI);
        }
        last = p;
        placed = true;
    }
}
