using Quillora.Engine;

namespace Quillora;

/// <summary>Keeps a decoration turning about the axis that faces the player (held still with reduced motion).</summary>
public class RotateZ : Component
{
    /// <summary>Degrees per second (counter-clockwise positive).</summary>
    public float speed = 100f;
    public System.Numerics.Vector3 angle;

    protected override void Start() => angle = transform.localEulerAngles;

    protected override void Update()
    {
        if (CalmMotion.On) return;
        angle.Z += speed * Time.deltaTime;
        transform.localEulerAngles = angle;
    }
}
