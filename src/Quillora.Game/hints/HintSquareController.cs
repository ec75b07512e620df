using Quillora.Engine;

namespace Quillora;

/// <summary>The Moving-mode hint's marker over the cell a block must slide into, with its arrow along the slide.</summary>
public class HintSquareController : Component
{
    /// <summary>The arrow inside the square; it points right at rotation 0.</summary>
    public SceneObject? arrow;

    protected override void Start() => Set_Arrow_Direction(HintForMovingMode.slideDirection);

    public void Set_Arrow_Direction(HintForMovingMode.SlideDirection direction)
    {
        if (arrow == null) return;
        arrow.transform.localEulerZ = direction switch
        {
            HintForMovingMode.SlideDirection.Left => 180f,
            HintForMovingMode.SlideDirection.Up => 90f,
            HintForMovingMode.SlideDirection.Down => -90f,
            _ => 0f,
        };
    }
}
