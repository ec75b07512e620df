using System.Collections;
using Quillora.Engine;

namespace Quillora;

/// <summary>The play screen's Hint button and the drawn path hint.</summary>
public partial class GamePlayScreenController
{
    /// <summary>Cell of the crossing block whose first bar was drawn.</summary>
    public static int plus_Block_Numb;

    public const string Hint_Straight_Template = "Prefab/HintStraight";
    public const string Hint_Curve_Template = "Prefab/HintCurve";
    public const string Hint_Ad_Label = "Hint(Ad)";

    /// <summary>The Hint button (and the game-over screen's Hint).</summary>
    public void Hint_Btn()
    {
        if (Gdm.is_Game_Complete) return;
        if (Gdm.selectedMode == GameDataManager.Mode.MovingMode)
        {
            if (!Gdm.is_Hint_Showing) Hint(false);
            return;
        }
        if (!Check_For_Path_Hint_Already_Available()) Hint(true);
    }

    public void Hint(bool is_Path_Hint)
    {
        if (Gdm.is_Hint_Showing) return;
        if (hintText != null && hintText.text == Hint_Ad_Label)
        {
            GameManager.inst?.Play_Click_Sound();
            AdsManager.inst?.LoadAndShow_RewardVideo("GamePlayFreeHint");
            return;
        }
        if (Gdm.Game_Current_Data.totalHint <= 0) return;
        Gdm.is_Hint_Showing = true;
        if (is_Path_Hint)
        {
            StartCoroutine(Set_Up_Hint_Path());
        }
        else
        {
            StartCoroutine(HintForMovingMode.Generate_Hint());
            Gdm.Game_Current_Data.totalHint -= 1;
            Set_Hint_Text();
        }
        AudioManager.inst?.Play("Hint");
    }

    /// <summary>
    /// True when a finished path hint is already on the board: a bright one is left as it is, a faint
    /// one brightens for a moment, and neither spends a hint.
    /// </summary>
    public bool Check_For_Path_Hint_Already_Available()
    {
        if (!Gdm.is_Hint_Showing || !is_Hint_Path_Complete) return false;
        var piece = gameObject.GetComponentInChildren<HintController>();
        if (piece == null || piece.alpha > 0.42f) return true;
        GamePlayScreenManager.Raise_Hint_Fed_In();
        Invoke(nameof(Fad_Out_Hint_Invoke), 0.6f);
        return true;
    }

    /// <summary>Draws the solved track piece by piece, one every 0.1 s, and lights the start and finish.</summary>
    public IEnumerator Set_Up_Hint_Path()
    {
        is_Hint_Path_Complete = false;
        Gdm.Game_Current_Data.totalHint -= 1;
        Set_Hint_Text();
        bool is_Plus_First_Hint_Added = false;
        bool is_Added_Horizontal_In_Plus = false;
        var path = currentLevelData.completePath;
        var gridTransform = gridRT!;
        int n = Gdm.raw_Column_Count;
        for (int count = 0; count < path.Count; count++)
        {
            var item = path[count];
            int? next = count + 1 < path.Count ? path[count + 1].Position : null;
            AudioManager.inst?.Play("Tick");
            if (item.Name.Contains("Start") || item.Name.Contains("Finish"))
            {
                Show_Light(gridTransform, item.Position);
                continue;
            }
            if (item.Name.Contains("Plus"))
            {
                plus_Block_Numb = item.Position;
                var bar = Add_Hint_Piece(gridTransform, Hint_Straight_Template, item.Position, 0f);
                is_Plus_First_Hint_Added = true;
                if (next is int p && (Is_Left_Or_Right(item.Position, p, n)))
                {
                    if (bar != null) bar.transform.localEulerZ = 90f;
                    is_Added_Horizontal_In_Plus = true;
                }
                continue;
            }
            if (item.Name.Contains("V") || item.Name.Contains("H"))
                Add_Hint_Piece(gridTransform, Hint_Straight_Template, item.Position, item.Name.Contains("H") ? 90f : 0f);
            else
                Add_Hint_Piece(gridTransform, Hint_Curve_Template, item.Position, Curve_Angle(item.Name));
            yield return new WaitForSeconds(0.1f);
            if (is_Plus_First_Hint_Added && next is int q && !Is_Neighbour(item.Position, q, n))
            {
                // The listed track jumps over a cell: it crosses the crossing block a second time.
                Add_Hint_Piece(gridTransform, Hint_Straight_Template, plus_Block_Numb, is_Added_Horizontal_In_Plus ? 0f : 90f);
                yield return new WaitForSeconds(0.1f);
            }
        }
        is_Hint_Path_Complete = true;
        Invoke(nameof(Fad_Out_Hint_Invoke), 1f);
    }

    /// <summary>Turn of a curve piece (drawn joining the top and right edges at 0) for a shape name.</summary>
    public static float Curve_Angle(string name) =>
        name.Contains("TL") ? 90f : name.Contains("BR") ? -90f : name.Contains("BL") ? 180f : 0f;

    static bool Is_Left_Or_Right(int cell, int other, int n) =>
        (other == cell - 1 && cell % n != 0) || (other == cell + 1 && cell % n != n - 1);

    static bool Is_Neighbour(int cell, int other, int n) =>
        Is_Left_Or_Right(cell, other, n) || other == cell - n || other == cell + n;

    static SceneObject? Add_Hint_Piece(SceneObject grid, string template, int cell, float angle)
    {
        if (cell < 0 || cell >= grid.childCount) return null;
        var piece = Templates.Instantiate(template, grid.GetChild(cell));
        piece.transform.Stretch();
        piece.transform.localEulerZ = angle;
        return piece;
    }

    void Show_Light(SceneObject grid, int cell)
    {
        if (cell < 0 || cell >= grid.childCount) return;
        var c = grid.GetChild(cell);
        if (c.childCount == 0) return;
        var light = c.GetChild(0).Find("Hint");
        if (light == null) return;
        light.SetActive(true);
        var hint = light.GetComponent<HintController>();
        if (hint == null) return;
        hint.alpha = 1f;
        hint.Move_To(gameObject);
    }

    public void Fad_Out_Hint_Invoke() => GamePlayScreenManager.Raise_Hint_Fed_Out();
}
