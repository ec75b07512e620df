using Quillora.Engine;

namespace Quillora;

/// <summary>One board cell: its index and the indices of its four neighbours (999 beyond the edge).</summary>
public class BlockParentController : Component
{
    public const int NoCell = 999;

    public int indexInGrid;
    public int leftBoxNumb = NoCell, rightBoxNumb = NoCell, upBoxNumb = NoCell, downBoxNumb = NoCell;

    protected override void Awake() => Invoke(nameof(Set_Box_Detail), 0.2f);

    public void Set_Box_Detail() => SetArroundBoxNumb(GameDataManager.inst!.raw_Column_Count);

    /// <summary>The cell's index from its name, and its neighbours by the board's one neighbour rule (the solver's too).</summary>
    public void SetArroundBoxNumb(int raw_Column_Count)
    {
        int n = raw_Column_Count;
        int a = int.Parse(gameObject.name);
        indexInGrid = a;
        leftBoxNumb = BlockShapes.Neighbour(a, BlockShapes.Left, n);
        upBoxNumb = BlockShapes.Neighbour(a, BlockShapes.Up, n);
        downBoxNumb = BlockShapes.Neighbour(a, BlockShapes.Down, n);
        rightBoxNumb = BlockShapes.Neighbour(a, BlockShapes.Right, n);
    }

    public void Clear_All_Object_From_This_Object()
    {
        for (int i = 0; i < gameObject.childCount; i++)
            SceneObject.Destroy(gameObject.GetChild(i));
    }

    public void Destroy_This_Object() => SceneObject.Destroy(gameObject);
}
