using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The main menu: the level to continue, the total score and the player's name, one button per mode
/// (three of them locked until the score reaches their threshold), more games, settings, the
/// leaderboard and quitting. A permanent object, shown and hidden; it refreshes itself every time it
/// comes into view.
/// </summary>
public class HomeScreenController : Component, IMenuKeys
{
    public static HomeScreenController? inst;

    public Text? levelDetailText;
    public Text? profileNameText;
    public Text? scoreText;
    public RectTransform? bottomBarRect;
    public SceneObject? targetModeLockImageObj, movingModeLockImageObj, timeModeLockImageObj;
    /// <summary>The Daily button's corner badge and its count: the days solved in a row, shown while there is a streak.</summary>
    public SceneObject? streakBadgeObj;
    public Text? streakCountText;

    /// <summary>The height the bottom bar is drawn for at scale 1.</summary>
    public const float Bottom_Bar_Design_Height = 760f;
    public const float Bottom_Bar_Max_Scale = 1.1f;
    public const float Refresh_Delay = 0.04f;

    static GameDataManager? Gdm => GameDataManager.inst;

    protected override void Awake()
    {
        inst = this;
        Set_Up_Bottom_Button_Ui();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(inst, this)) inst = null;
    }

    /// <summary>Each time the home screen comes into view (at start and on every return).</summary>
    protected override void OnEnable()
    {
        Invoke(nameof(Set_Play_Button_Level_Detail_Text), Refresh_Delay);
        Invoke(nameof(Check_Mode_Unlock_Or_Not), Refresh_Delay);
        // Made with the scene, the screen is enabled before the screen manager wakes: the music waits for the first frame.
        if (!started) musicOnStart = true;
        else Start_Music();
        Invoke(nameof(Set_Score_Text), Refresh_Delay);
        Invoke(nameof(Set_Streak_Badge), Refresh_Delay);
        try { AudioManager.inst?.Stop_Ball_Roll_Sound(); }
        catch (Exception) { /* nothing rolls on the home screen in any case */ }
    }

    bool musicOnStart, started;

    protected override void Start()
    {
        started = true;
        if (musicOnStart) Start_Music();
        musicOnStart = false;
    }

    /// <summary>The menu music, once the splash is gone and while sound is on.</summary>
    void Start_Music()
    {
        var gm = GameManager.inst;
        if (gm == null || GameManager.IsOpen(gm.splashScreen) || gm.audioManager == null || !gm.audioManager.activeSelf) return;
        try { AudioManager.inst?.Play_Bg(); }
        catch (Exception) { /* the menu shows without its music */ }
    }

    public void Play_Btn()
    {
        var gm = GameManager.inst!;
        gm.Instantiate_GameplayScreen();
        gameObject.SetActive(false);
    }

    /// <summary>Today's puzzle, with the streak and the last seven days.</summary>
    public void Daily_Btn()
    {
        GameManager.inst!.Play_Click_Sound();
        DailyPlay.Open_Screen();
    }

    public void Set_Streak_Badge()
    {
        int streak = DailyRecords.Streak(DailyRecords.Load(), DailyPuzzle.Today);
        streakBadgeObj?.SetActive(streak > 0);
        if (streakCountText != null) streakCountText.text = streak.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Classic_Mode_Btn() => Choose(GameDataManager.Mode.ClassicMode);
    public void Advance_Mode_Btn() => Choose(GameDataManager.Mode.AdvanceMode);
    public void Extreme_Mode_Btn() => Choose(GameDataManager.Mode.ExtremeMode);
    public void Target_Move_Mode_Btn() => Choose_Lockable(GameDataManager.Mode.TargetMode, targetModeLockImageObj);
    public void Moving_Mode_Btn() => Choose_Lockable(GameDataManager.Mode.MovingMode, movingModeLockImageObj);
    public void Time_Mode_Btn() => Choose_Lockable(GameDataManager.Mode.TimeMode, timeModeLockImageObj);

    void Choose(GameDataManager.Mode mode)
    {
        Gdm!.selectedMode = mode;
        Open_Mode_Screen();
    }

    void Choose_Lockable(GameDataManager.Mode mode, SceneObject? badge)
    {
        if (badge != null && badge.activeSelf)
        {
            GameManager.inst!.Show_Mode_Lock_PopUp(mode);
            return;
        }
        Choose(mode);
    }

    public void Open_Mode_Screen()
    {
        var gm = GameManager.inst!;
        gm.Play_Click_Sound();
        gm.Instantiate_ModeScreen();
        gameObject.SetActive(false);
    }

    /// <summary>The more-games screen hides and shows the home screen itself; until it exists the button opens nothing.</summary>
    public void More_Games_Btn()
    {
        var gm = GameManager.inst!;
        gm.Play_Click_Sound();
        gm.Instantiate_MoreGameScreen();
    }

    public void Setting_Btn() => GameManager.inst!.Instantiate_SettingScreen();

    /// <summary>The quit pop-up, for players without a back key to hand.</summary>
    public void Quit_Btn()
    {
        var gm = GameManager.inst!;
        gm.Play_Click_Sound();
        gm.Instantiate_ExitScreenPopUp();
    }

    public void On_Profile_Btn_Click() => GameServiceHooks.Request_Leaderboard();

    public void Set_Play_Button_Level_Detail_Text()
    {
        var gdm = Gdm;
        if (gdm == null || levelDetailText == null) return;
        gdm.Set_Mode();
        var last = gdm.Game_Current_Data.last_Played_Levels;
        string mode = (last.Mode ?? gdm.selectedMode.ToString()).Replace("Mode", "").ToUpperInvariant();
        levelDetailText.text = mode + " <b>-</b> " + Pack_Title(gdm, last.FileName) + " <b>-</b> " + last.LevelNumber;
    }

    /// <summary>The pack's title in upper case; a record naming no pack of the mode shows the pack number instead.</summary>
    static string Pack_Title(GameDataManager gdm, string? fileName)
    {
        if (!int.TryParse(fileName, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pack))
            return "PACK ?";
        try
        {
            var names = gdm.Get_CurrentModeLevelPack_Name(gdm.selectedMode);
            if (pack < names.Count) return names[pack].ToUpperInvariant();
        }
        catch (LevelLoadException e)
        {
            Log.Error(e.Message);
        }
        return "PACK " + (pack + 1);
    }

    public void Set_Score_Text()
    {
        if (scoreText != null && Gdm != null)
            scoreText.text = GameManager.Return_String_In_Currency_Formate(Gdm.Game_Current_Data.score);
    }

    /// <summary>The bottom bar is scaled with its own height, never above 1.1.</summary>
    public void Set_Up_Bottom_Button_Ui()
    {
        if (bottomBarRect == null) return;
        float s = MathF.Min(bottomBarRect.rect.height / Bottom_Bar_Design_Height, Bottom_Bar_Max_Scale);
        bottomBarRect.localScale = new Vector3(s, s, s);
    }

    /// <summary>The number keys 1 to 6 press the mode buttons in the order they are shown.</summary>
    public bool On_Key(KeyPress key)
    {
        if (key.Modifiers != KeyModifiers.None || key.Digit < 1 || key.Digit > HomeTemplates.Mode_Buttons.Length) return false;
        var button = gameObject.Find(HomeTemplates.Mode_Buttons[key.Digit - 1].Mode + "Btn")?.GetComponent<Button>();
        return button != null && GameManager.Press_Button(button);
    }

    public void Check_Mode_Unlock_Or_Not()
    {
        foreach (var lockCtrl in gameObject.GetComponentsInChildren<ModeLockController>(true))
            lockCtrl.Check_Mode_Unlock_Or_Not();
    }
}
