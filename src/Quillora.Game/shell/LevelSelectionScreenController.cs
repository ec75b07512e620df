using System.Collections;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The 50 levels of the chosen pack as numbered buttons, with the pack's name and the stars earned
/// in it. Built afresh from the stored progress each time it opens.
/// </summary>
public class LevelSelectionScreenController : Component, IMenuKeys
{
    public Text? titelText;
    public Text? totalStarCountText;
    public RectTransform? contentRT;
    public string levelButtonObj = ShellTemplates.Level_Button;
    public int totalStar;

    /// <summary>The list the buttons scroll in, and the line that shows a level number being typed.</summary>
    public ScrollRect? scrollRect;
    public Text? typedText;
    /// <summary>The pill the typed number shows on, shown only while a number is being typed.</summary>
    public SceneObject? typedObj;

    string typed = "";
    float typedAt;
    public const float Typing_Seconds = 2f;

    static GameDataManager Gdm => GameDataManager.inst!;
    static string PackKey => GameManager.inst!.selectedFileFor_LevelSelectionScreen;

    protected override void Start()
    {
        if (titelText != null) titelText.text = Pack_Title().ToUpperInvariant();
        // A pack that is not open (a damaged table) shows no stars and every level locked.
        var table = LoadManager.Get_Current_Mode_Data(Gdm.selectedMode);
        totalStar = table.ContainsKey(PackKey) ? LevelDataManage.Get_Total_Star_In_File(Gdm.selectedMode, PackKey) : 0;
        if (totalStarCountText != null) totalStarCountText.text = totalStar.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Add_Level_Buttons();
        StartCoroutine(Show_Current_Level());
    }

    static string Pack_Title()
    {
        try
        {
            var names = Gdm.Get_CurrentModeLevelPack_Name(Gdm.selectedMode);
            if (int.TryParse(PackKey, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int k) && k < names.Count)
                return names[k];
        }
        catch (LevelLoadException e)
        {
            Log.Error(e.Message);
        }
        return "Pack " + PackKey;
    }

    protected override void OnDestroy() => GameDataManager.inst?.activeScreenList.Remove(gameObject);

    public void Add_Level_Buttons()
    {
        if (contentRT == null) return;
        for (int i = 0; i < CurrentLevelLoader.Levels_Per_Pack; i++)
            Templates.Instantiate(levelButtonObj, contentRT.gameObject);
        var g = contentRT.GetComponent<GridLayoutGroup>();
        if (g != null)
        {
            int cols = Math.Max(1, g.constraint == GridConstraint.FixedColumnCount ? g.constraintCount : 5);
            int rows = (CurrentLevelLoader.Levels_Per_Pack + cols - 1) / cols;
            contentRT.SetSizeWithCurrentAnchors(1, g.padding.vertical + rows * g.cellSize.Y + (rows - 1) * g.spacing.Y);
        }
    }

    /// <summary>The list opens scrolled so that the level to play next is in view.</summary>
    IEnumerator Show_Current_Level()
    {
        // The buttons decide in their first frame and are laid out at its end.
        yield return null;
        yield return null;
        var current = Current_Level();
        if (scrollRect?.content == null || current == null) yield break;
        var view = (scrollRect.viewport ?? scrollRect.transform).worldRect;
        var content = scrollRect.content.worldRect;
        var cell = current.transform.worldRect;
        float room = content.height - view.height;
        if (room <= 0 || cell.yMin >= view.yMin) yield break;
        // Scrolled down just far enough to show the row, with half a row below it.
        float scrolled = Math.Clamp(content.yMax - cell.yMin + cell.height * 0.5f - view.height, 0f, room);
        scrollRect.verticalNormalizedPosition = 1f - scrolled / room;
    }

    /// <summary>The level buttons, level 1 first.</summary>
    public List<LevelButtonController> Level_Buttons()
    {
        var l = new List<LevelButtonController>();
        if (contentRT == null) return l;
        for (int i = 0; i < contentRT.childCount; i++)
            if (contentRT.GetChild(i).GetComponent<LevelButtonController>() is { } b) l.Add(b);
        return l;
    }

    /// <summary>The highest opened level: the one to play next.</summary>
    public LevelButtonController? Current_Level() => Level_Buttons().LastOrDefault(b => b.Ready && !b.is_Locked);

    public void Back_Button()
    {
        var gm = GameManager.inst!;
        gm.Play_Click_Sound();
        gm.Instantiate_ModeScreen();
        SceneObject.Destroy(gameObject);
    }

    protected override void Update()
    {
        if (typed.Length > 0 && Time.time - typedAt > Typing_Seconds) Set_Typed("");
    }

    void Set_Typed(string text)
    {
        typed = text;
        typedAt = Time.time;
        if (typedText != null)
        {
            typedText.text = text.Length == 0 ? "" : "Level " + text + (text.Length < 2 ? "_" : "");
        }
        typedObj?.SetActive(text.Length > 0);
    }

    /// <summary>
    /// A level's number typed with the number keys opens it ("7" or "07", "42"); Enter opens the
    /// number typed so far, or else the level to play next.
    /// </summary>
    public bool On_Key(KeyPress key)
    {
        if (key.Modifiers != KeyModifiers.None) return false;
        if (key.Key == Key.Enter)
        {
            var b = typed.Length > 0 ? Level_Button(int.Parse(typed)) : Current_Level();
            Set_Typed("");
            return b != null && Press(b);
        }
        if (key.Key == Key.Backspace && typed.Length > 0)
        {
            Set_Typed(typed[..^1]);
            return true;
        }
        if (key.Digit < 0) return false;
        string next = typed + key.Digit;
        int n = int.Parse(next);
        // Two digits, or one that no second digit could follow: the number is complete.
        if (next.Length == 2 || n * 10 > CurrentLevelLoader.Levels_Per_Pack)
        {
            Set_Typed("");
            var b = Level_Button(n);
            if (b != null) Press(b);
            return true;
        }
        Set_Typed(next);
        return true;
    }

    LevelButtonController? Level_Button(int n)
    {
        var all = Level_Buttons();
        return n >= 1 && n <= all.Count ? all[n - 1] : null;
    }

    public bool Typing => typed.Length > 0;

    static bool Press(LevelButtonController b) => b.button != null && GameManager.Press_Button(b.button);
}
