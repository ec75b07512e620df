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

    public void SetArroundBoxNumb(int raw_Column_Count)
    {
        int n = raw_Column_Count;
        int a = int.Parse(gameObject.name);
        indexInGrid = a;
        leftBoxNumb = a >= 1 && a % n != 0 ? a - 1 : NoCell;
        upBoxNumb = a - n >= 0 ? a - n : NoCell;
        downBoxNumb = a + n <= n * n - 1 ? a + n : NoCell;
        rightBoxNumb = a + 1 <= n * n - 1 && (a + 1) % n != 0 ? a + 1 : NoCell;
    }

    public void Clear_All_Object_From_This_Object()
    {
        for (int i = 0; i < gameObject.childCount; i++)
            SceneObject.Destroy(gameObject.GetChild(i));
    }

    public void Destroy_This_Object() => SceneObject.Destroy(gameObject);
}
