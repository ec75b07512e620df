using Quillora.Engine;

namespace Quillora;

/// <summary>One track curve: a cubic Bezier through the route object's four children.</summary>
public class Route : Component
{
    public SceneObject[] controlPoints = Array.Empty<SceneObject>();
    public System.Numerics.Vector2 gizmosPosition;
    public bool is_Revered;

    protected override void Awake()
    {
        if (controlPoints.Length == 0)
        {
            controlPoints = new SceneObject[gameObject.childCount];
            for (int i = 0; i < controlPoints.Length; i++) controlPoints[i] = gameObject.GetChild(i);
        }
    }

    /// <summary>Makes the route run from its other end.</summary>
    public void Reverse_ControlPoints_Route()
    {
        Array.Reverse(controlPoints);
        int count = gameObject.childCount;
        // Moving each later child to the front in turn reverses the order.
        for (int i = 1; i < count; i++) gameObject.GetChild(i).SetAsFirstSibling();
        is_Revered = !is_Revered;
    }

    /// <summary>The cell this route's block stands on (the route's third ancestor).</summary>
    public BlockParentController? Cell => gameObject.parent?.parent?.parent?.GetComponent<BlockParentController>();
}
