using Quillora.Engine;

namespace Quillora;

/// <summary>The turn mark of a turnable block.</summary>
public class RotateImageRotation : Component
{
    public void Set_Block_Rotation(float angle) => transform.localEulerZ = angle;
}
