using Quillora.Engine;

namespace Quillora;

/// <summary>Keeps a decoration turning about the axis that faces the player.</summary>
public class RotateZ : Component
{
    /// <summary>Degrees per second (counter-clockwise positive).</summary>
    public float speed = 100f;
    public System.Numerics.Vector3 angle;

    protected override void Start() => angle = transform.localEulerAngles;

    protected override void Update()
    {
        angle.Z += speed * Time.deltaTime;
        transform.localEulerAngles = angle;
    }
}
