using System.Collections;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The packs of the selected mode as a two-column grid of pack buttons, with the mode's name and the
/// stars earned in it. Rebuilt from the stored progress every time it opens.
/// </summary>
public class ModeScreenController : Component, IMenuKeys
{
    public static ModeScreenController? inst;

    public GridLayoutGroup? gridLayoutGroup;
    public Text? titelText;
    public Text? totalStarCountText;
    public RectTransform? contentRT;
    public string levelContainerButtonObj = ShellTemplates.Pack_Button;
    public int levelContainerCount;
    public List<string> levelPackNameList = new();
    public int totalGainStar;

    /// <summary>Space between the two columns; the cells share the rest of the width.</summary>
    public const float Column_Gap = 35f;
    /// <summary>Buttons made per frame after the first.</summary>
    public const int Buttons_Per_Frame = 12;

    static GameDataManager Gdm => GameDataManager.inst!;

    protected override void Awake()
    {
        inst = this;
        levelContainerCount = Gdm.Get_Total_Pack_In_Mode(Gdm.selectedMode);
    }

    protected override void Start()
    {
        try
        {
            levelPackNameList = Gdm.Get_CurrentModeLevelPack_Name(Gdm.selectedMode);
        }
        catch (LevelLoadException e)
        {
            // A damaged title file: the packs are still shown, by number.
            Log.Error(e.Message);
            levelPackNameList = Enumerable.Range(1, levelContainerCount).Select(i => "Pack " + i).ToList();
        }
        if (titelText != null) titelText.text = Gdm.selectedMode.ToString().Replace("Mode", "").ToUpperInvariant();
        Set_Cell_Size();
        StartCoroutine(Add_Level_Container_Button());
    }

    protected override void OnDestroy()
    {
        GameDataManager.inst?.activeScreenList.Remove(gameObject);
        if (ReferenceEquals(inst, this)) inst = null;
    }

    public void Set_Cell_Size()
    {
        if (gridLayoutGroup == null || contentRT == null) return;
        var cell = gridLayoutGroup.cellSize;
        gridLayoutGroup.cellSize = new Vector2((contentRT.rect.width - Column_Gap) * 0.5f, cell.Y);
    }

    public IEnumerator Add_Level_Container_Button()
    {
        Set_Total_Star_Detail();
        for (int i = 0; i < levelContainerCount; i++)
        {
            Templates.Instantiate(levelContainerButtonObj, contentRT!.gameObject);
            Fit_Content();
            if (i % Buttons_Per_Frame == 0) yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>The content grows with its rows, so the list scrolls exactly as far as it is long.</summary>
    void Fit_Content()
    {
        if (contentRT == null || gridLayoutGroup == null) return;
        int n = contentRT.childCount;
        int rows = (n + 1) / 2;
        var g = gridLayoutGroup;
        float h = g.padding.vertical + rows * g.cellSize.Y + Math.Max(0, rows - 1) * g.spacing.Y;
        contentRT.SetSizeWithCurrentAnchors(1, h);
    }

    public void Set_Total_Star_Detail()
    {
        totalGainStar = LevelDataManage.Get_Total_Star_In_Mode(Gdm.selectedMode);
        if (totalStarCountText != null) totalStarCountText.text = totalGainStar.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Back_Button()
    {
        var gm = GameManager.inst!;
        gm.Play_Click_Sound();
        gm.homeScreen?.SetActive(true);
        SceneObject.Destroy(gameObject);
    }

    /// <summary>The pack buttons made so far, in pack order.</summary>
    public IEnumerable<LevelPackController> Pack_Buttons()
    {
        if (contentRT == null) yield break;
        for (int i = 0; i < contentRT.childCount; i++)
            if (contentRT.GetChild(i).GetComponent<LevelPackController>() is { } p) yield return p;
    }

    /// <summary>Number keys press the packs 1 to 10 (0 is the tenth); Enter the latest open pack.</summary>
    public bool On_Key(KeyPress key)
    {
        if (key.Modifiers != KeyModifiers.None) return false;
        var packs = Pack_Buttons().ToList();
        LevelPackController? chosen = null;
        if (key.Key == Key.Enter) chosen = packs.LastOrDefault(p => p.Ready && !p.is_Locked);
        else if (key.Digit >= 0)
        {
            int index = key.Digit == 0 ? 9 : key.Digit - 1;
            if (index < packs.Count) chosen = packs[index];
        }
        if (chosen == null || !chosen.Ready || chosen.button == null) return false;
        GameManager.Press_Button(chosen.button);
        return true;
    }
}
