using System.Collections;
using Quillora.Engine;

namespace Quillora;

/// <summary>The screen manager: screen templates and live references, toasts and the back key.</summary>
public class GameManager : Component
{
    public static GameManager? inst;

    // Scene references.
    public SceneObject? screenParent;
    public SceneObject? homeScreen;
    public SceneObject? splashScreen;
    public SceneObject? adLoaderPanel;
    public SceneObject? audioManager;
    public string tost = ScreenTemplates.Toast;
    /// <summary>The keyboard's focus ring over the menus' buttons.</summary>
    public MenuFocus? menuFocus;
    /// <summary>Templates of the Moving-mode hint's marker square and hand.</summary>
    public string hintSquare = HintTemplates.Square_Template;
    public string hand = HintTemplates.Hand_Template;
    public bool is_Test_Mode;
    public bool is_Move_Block;
    public bool is_Edit_Path;

    // Live references, one per screen kind.
    public SceneObject? gamePlayScreen;
    public SceneObject? modeScreen;
    public SceneObject? levelSelectionScreen;
    public SceneObject? gameCompleteScreen;
    public SceneObject? gameOverScreen;
    public SceneObject? gamePlayExitScreen;
    public SceneObject? moregameScreen;
    public SceneObject? settingScreen;
    public SceneObject? exitScreen;
    public SceneObject? starCollectTutorialScreen;
    public SceneObject? rotateTutorialScreen;
    public SceneObject? levelPackLockPopUpScreen;
    public SceneObject? modeLockPopUpScreen;
    public SceneObject? dailyScreen;
    public SceneObject? leaderboardScreen;

    public SceneObject? tostRef;
    public string selectedFileFor_LevelSelectionScreen = "0";

    // The score count-up: the text being counted and the next value it shows.
    public Text? scoreTempText;
    public int tempScore;

    /// <summary>Pop-ups whose closing animation runs: the keys leave them alone.</summary>
    readonly HashSet<SceneObject> closing = new();

    protected override void Awake()
    {
        inst = this;
        // The developer switch is a setting like every switch of the game; off in a normal build.
        is_Test_Mode = Settings.GetBool("test_mode", is_Test_Mode);
        Forget_Earlier_Scene();
    }

    /// <summary>
    /// A new main scene starts: nothing of an earlier one (a test host's, say) may stay reachable
    /// through the static holders of the play screen and the end screens.
    /// </summary>
    static void Forget_Earlier_Scene()
    {
        GamePlayScreenManager.Clear_Events();
        GamePlayScreenController.inst = null;
        BallController.inst = null;
        LevelBlockAdder.inst = null;
        GameCompleteScreenControll.inst = null;
        GameOverScreenControll.inst = null;
        ModeScreenController.inst = null;
        StoredTables.Forget();
        DailyPuzzle.Forget();
        PlayerSettings.Forget();
        DailyPlay.pending = null;
        HintForMovingMode.Reset();
        TutorialManager.Reset();
    }

    protected override void Start() => Check_Sound();

    /// <summary>True when the reference holds a screen that has not been destroyed.</summary>
    public static bool IsOpen(SceneObject? screen) => screen != null;

    static List<SceneObject> ActiveScreens => GameDataManager.inst!.activeScreenList;

    /// <summary>Opens a screen of one kind (or returns the open one) and registers it.</summary>
    public SceneObject? Instantiate_New_Screen(SceneObject? panel, string screen)
    {
        if (!IsOpen(panel))
        {
            if (!Templates.Exists(screen)) return null;
            panel = Templates.Instantiate(screen, screenParent!);
        }
        if (!ActiveScreens.Contains(panel!)) ActiveScreens.Add(panel!);
        return panel;
    }

    public void Instantiate_GameplayScreen() => gamePlayScreen = Instantiate_New_Screen(gamePlayScreen, ScreenTemplates.GamePlayScreen);
    public void Instantiate_ModeScreen() => modeScreen = Instantiate_New_Screen(modeScreen, ScreenTemplates.ModeScreen);
    public void Instantiate_LevelSelectionScreen() => levelSelectionScreen = Instantiate_New_Screen(levelSelectionScreen, ScreenTemplates.LevelSelectionScreen);
    /// <summary>Opens the level-complete screen (run by name 1 s after the ball reaches the finish).</summary>
    public void Instantiate_GameOverScreen() => gameCompleteScreen = Instantiate_New_Screen(gameCompleteScreen, ScreenTemplates.GameCompleteScreen);
    /// <summary>Opens the game-over screen.</summary>
    public void Instantiate_GameoverScreen() => gameOverScreen = Instantiate_New_Screen(gameOverScreen, ScreenTemplates.GameOverScreen);
    public void Instantiate_GamePlayExitScreen() => gamePlayExitScreen = Instantiate_New_Screen(gamePlayExitScreen, ScreenTemplates.GamePlayExitScreen);
    public void Instantiate_MoreGameScreen() => moregameScreen = Instantiate_New_Screen(moregameScreen, ScreenTemplates.MoreGameScreen);
    public void Instantiate_SettingScreen() => settingScreen = Instantiate_New_Screen(settingScreen, ScreenTemplates.SettingScreen);
    public void Instantiate_ExitScreen() => exitScreen = Instantiate_New_Screen(exitScreen, ScreenTemplates.ExitScreen);
    public void Instantiate_ExitScreenPopUp() => exitScreen = Instantiate_New_Screen(exitScreen, ScreenTemplates.ExitScreen);
    public void Instantiate_StarCollectTutorialScreen() => starCollectTutorialScreen = Instantiate_New_Screen(starCollectTutorialScreen, ScreenTemplates.StarCollectTutorialScreen);
    public void Instantiate_RotateTutorialScreen() => rotateTutorialScreen = Instantiate_New_Screen(rotateTutorialScreen, ScreenTemplates.RotateTutorialScreen);
    public void Instantiate_LevelPackLockPopUp() => levelPackLockPopUpScreen = Instantiate_New_Screen(levelPackLockPopUpScreen, ScreenTemplates.LevelPackLockPopUp);
    public void Instantiate_ModeLockPopUp() => modeLockPopUpScreen = Instantiate_New_Screen(modeLockPopUpScreen, ScreenTemplates.ModeLockPopUp);
    public void Instantiate_DailyScreen() => dailyScreen = Instantiate_New_Screen(dailyScreen, ScreenTemplates.DailyScreen);
    /// <summary>The games service's leaderboard screen, over the home screen.</summary>
    public void Instantiate_LeaderboardScreen() => leaderboardScreen = Instantiate_New_Screen(leaderboardScreen, ScreenTemplates.LeaderboardScreen);

    /// <summary>Hides the home screen and destroys every open screen.</summary>
    public void Disable_ActiveScreen()
    {
        homeScreen?.SetActive(false);
        foreach (var s in ActiveScreens)
            SceneObject.Destroy(s);
    }

    public void Show_Home_Screen()
    {
        Disable_ActiveScreen();
        homeScreen?.SetActive(true);
    }

    public void Show_Tost(string text = "No Connection")
    {
        if (IsOpen(tostRef)) return;
        tostRef = Templates.Instantiate(tost, screenParent!);
        var toast = tostRef.GetComponent<Toast>();
        if (toast?.messageText != null) toast.messageText.text = text;
    }

    public void Enable_Block_Movement_Invoke() => is_Move_Block = true;

    /// <summary>The pop-up that says which total score opens a locked mode.</summary>
    public void Show_Mode_Lock_PopUp(GameDataManager.Mode mode)
    {
        Instantiate_ModeLockPopUp();
        int score = (int)ModeLockController.Get_ModeUnlockScore_Enum_From_String(mode.ToString());
        modeLockPopUpScreen?.GetComponent<ModeLockPopUpController>()?.Set_Detail(mode, score);
    }

    public const string Share_Copied_Message = "Copied! Paste it anywhere to share";
    public const string Share_Failed_Message = "Sharing is not available";
    public const string Link_Failed_Message = "Could not open the link";

    /// <summary>Shares the share text as plain text; the desktop copies it to the clipboard and says so.</summary>
    public void Share_Btn()
    {
        var result = Platform.Services.ShareText(GameDataManager.inst!.shareMessage);
        if (result == ShareResult.CopiedToClipboard) Show_Tost(Share_Copied_Message);
        else if (result == ShareResult.Failed) Show_Tost(Share_Failed_Message);
    }

    /// <summary>The game's page in the app store.</summary>
    public void RateUs_Btn()
    {
        if (!Platform.Services.OpenUrl(GameDataManager.android_link)) Show_Tost(Link_Failed_Message);
    }

    /// <summary>The Moving-mode hint's square over a cell: made in the cell to take its place and size, then kept on the play screen so the cell stays free.</summary>
    public void Instantiate_Hint_Square(int nextBlockNumber)
    {
        var play = GamePlayScreenController.inst;
        var grid = play?.gridRT;
        if (play == null || grid == null || nextBlockNumber < 0 || nextBlockNumber >= grid.childCount) return;
        var square = Templates.Instantiate(hintSquare, grid.GetChild(nextBlockNumber));
        square.transform.Stretch();
        HintController.Keep_Place_Under(square, play.gameObject);
    }

    /// <summary>The Moving-mode hint's hand, gliding from one point to another on the play screen.</summary>
    public void Instantiate_Hint_Hand(System.Numerics.Vector3 position1, System.Numerics.Vector3 position2)
    {
        var play = GamePlayScreenController.inst;
        if (play == null) return;
        var hand = Templates.Instantiate(this.hand, play.gameObject);
        hand.GetComponent<HandMovement>()?.Move(new(position1.X, position1.Y), new(position2.X, position2.Y));
    }

    public void Check_Sound() => audioManager?.SetActive(GameDataManager.inst!.Game_Current_Data.is_Audio_On);

    public void Play_Click_Sound() => AudioManager.inst?.Play("Click");

    public void Play_PopUp_Sound() => AudioManager.inst?.Play("PopUpSound");

    protected override void Update()
    {
        if (Input.GetBackKeyDown()) Back_Key();
        var keys = Input.KeysDown;
        for (int i = 0; i < keys.Count; i++) Key_Down(keys[i]);
    }

    /// <summary>What the device back key does, first matching case wins.</summary>
    void Back_Key()
    {
        // A full-screen advert covers the game: the key is the advert's, as on a phone.
        if (AdsManager.inst != null && AdsManager.inst.Back_Key_Taken()) return;
        if (IsOpen(splashScreen)) return;
        var play = GamePlayScreenController.inst;
        if (IsOpen(gamePlayScreen) && play != null && IsOpen(play.goText)) return;

        if (IsOpen(gameCompleteScreen) || IsOpen(gameOverScreen))
        {
            // With an advert on the way, its closing goes home.
            if (AdsManager.inst != null && AdsManager.inst.ShowInterstitial("GameCompleteToHome")) return;
            Show_Home_Screen();
            return;
        }
        if (IsOpen(gamePlayScreen))
        {
            if (!IsOpen(gamePlayExitScreen))
            {
                play?.Back_Btn();
            }
            else
            {
                SceneObject.Destroy(gamePlayExitScreen!);
                if (GameDataManager.inst!.selectedMode == GameDataManager.Mode.MovingMode)
                {
                    try { AudioManager.inst?.Set_Ball_Roll_Volume(true); }
                    catch (Exception) { /* the pop-up is closed in any case */ }
                }
            }
            return;
        }
        if (IsOpen(levelSelectionScreen))
        {
            Call_By_Name(levelSelectionScreen!, "Back_Button");
            return;
        }

        var list = ActiveScreens;
        if (screenParent!.childCount >= 1 && list.Count > 0)
        {
            var last = list[^1];
            Close_PopUp(last);
        }
        if (screenParent.childCount <= 1 && homeScreen != null && !homeScreen.activeSelf)
            Show_Home_Screen();
        if (homeScreen != null && homeScreen.activeSelf && screenParent.childCount == 0)
            exitScreen = Instantiate_New_Screen(exitScreen, ScreenTemplates.ExitScreen);
    }

    /// <summary>The standard pop-up close: fire "Close" when it has the pop-up animation, destroy 0.2 s later.</summary>
    public static void Close_PopUp(SceneObject screen)
    {
        var anim = screen.GetComponent<Animator>();
        if (anim != null && anim.controllerName == "PopUp") anim.SetTrigger("Close");
        inst?.closing.Add(screen);
        SceneObject.Destroy(screen, 0.2f);
    }

    // --- keys (the desktop's habits beside the back key) ---

    /// <summary>
    /// The screen in front: the latest open one that is not closing, or the home screen when it is
    /// shown and nothing is open over it; null when neither (a level being built, say).
    /// </summary>
    public SceneObject? Front_Screen()
    {
        closing.RemoveWhere(s => s == null || !s.exists);
        var list = ActiveScreens;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var s = list[i];
            if (s != null && s.exists && !s.isDestroying && s.activeInHierarchy && !closing.Contains(s)) return s;
        }
        return homeScreen != null && homeScreen.activeInHierarchy ? homeScreen : null;
    }

    void Key_Down(KeyPress key)
    {
        // A splash or a full-screen advert covers the game; its keys are not the game's.
        if (IsOpen(splashScreen)) return;
        if (AdsManager.inst != null && AdsManager.inst.Full_Screen_Showing) return;
        var front = Front_Screen();
        // While a pop-up closes, the keys wait: what lies under it is not yet in front.
        if (front == null || closing.Count > 0) return;
        bool board = ReferenceEquals(front, gamePlayScreen);
        // On a menu the arrows and Tab walk the buttons; on the play screen they are the board's.
        if (!board && menuFocus != null && menuFocus.On_Key(front, key)) return;
        bool typing = false;
        foreach (var c in front.components)
            if (c is IMenuKeys typed && c.isActiveAndEnabled) typing |= typed.Typing;
        if (key.Key == Key.Enter && key.Modifiers == KeyModifiers.None && !typing && menuFocus != null && menuFocus.Press(front)) return;
        foreach (var c in front.components)
            if (c is IMenuKeys menu && c.isActiveAndEnabled && menu.On_Key(key)) return;
        if (key.Key == Key.Enter && key.Modifiers == KeyModifiers.None)
        {
            Press_Default_Button(front);
            return;
        }
        if (ReferenceEquals(front, gamePlayScreen)) Play_Screen_Key(front, key);
    }

    /// <summary>Ctrl+Z undo, R reset, H hint, F fast, M sound: the play screen's own buttons, pressed.</summary>
    static void Play_Screen_Key(SceneObject screen, KeyPress key)
    {
        bool plain = key.Modifiers is KeyModifiers.None or KeyModifiers.Ctrl;
        string? button = key.Key switch
        {
            Key.Z when key.Modifiers == KeyModifiers.Ctrl => "UndoBtn",
            Key.R when plain => "ResetBtn",
            Key.H when plain => "HintBtn",
            Key.F when plain => "FastBtn",
            Key.M when plain => "SoundBtn",
            _ => null,
        };
        if (button != null && screen.Find(button)?.GetComponent<Button>() is { } b) Press_Button(b);
    }

    /// <summary>Enter: the default button of the screen or pop-up in front, when it can be pressed.</summary>
    public static bool Press_Default_Button(SceneObject screen)
    {
        foreach (var d in screen.GetComponentsInChildren<DefaultButton>())
            if (d.GetComponent<Button>() is { } b && Press_Button(b)) return true;
        return false;
    }

    /// <summary>Presses a button as a click would, with its squash; false when it cannot be pressed now.</summary>
    public static bool Press_Button(Button button)
    {
        if (!button.IsInteractable() || button.gameObject.isDestroying) return false;
        button.GetComponent<ButtonPress>()?.Tap();
        button.onClick.Invoke();
        return true;
    }

    /// <summary>Runs a public parameterless operation of the first component of a screen that has it.</summary>
    public static void Call_By_Name(SceneObject screen, string method)
    {
        foreach (var c in screen.components)
        {
            var m = c.GetType().GetMethod(method, Type.EmptyTypes);
            if (m != null) { m.Invoke(c, null); return; }
        }
    }

    // --- score count-up and number format ---

    /// <summary>
    /// Counts a text up from the total before a credit to the total after it, one value per step: the
    /// first at once, then one every 1/credit seconds (0.2 s when that is half a second or more).
    /// </summary>
    public void Score_Increment_Anim(int calculatedScore, Text scoreText)
    {
        scoreTempText = scoreText;
        tempScore = GameDataManager.inst!.Game_Current_Data.score - calculatedScore;
        // A count-up still running for an earlier screen gives way, so the text never counts twice.
        CancelInvoke(nameof(Increase_Score));
        float d = 1f / (float)calculatedScore;
        if (d >= 0.5f || float.IsNaN(d)) d = 0.2f;
        try
        {
            InvokeRepeating(nameof(Increase_Score), 0f, d);
        }
        catch (Exception)
        {
            CancelInvoke(nameof(Increase_Score));
        }
    }

    public void Increase_Score()
    {
        var text = scoreTempText;
        if (text == null || !text.exists || text.gameObject.isDestroying)
        {
            CancelInvoke(nameof(Increase_Score));
            return;
        }
        text.text = tempScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        tempScore += 1;
        if (tempScore > GameDataManager.inst!.Game_Current_Data.score) CancelInvoke(nameof(Increase_Score));
    }

    /// <summary>The number with the locale's group separator every three digits and no fraction ("{0:n0}").</summary>
    public static string Return_String_In_Currency_Formate(int number) => string.Format("{0:n0}", number);

    // --- level restart (stepwise rebuild for a newly loaded level) ---

    public IEnumerator Reset_Level()
    {
        var play = GamePlayScreenController.inst!;
        play.Clear_Counters();
        GamePlayScreenManager.Destroy_Hints();
        play.Set_Move_Or_Time();
        play.CancelInvoke(nameof(GamePlayScreenController.Time_Mode_Count_Down));
        HintForMovingMode.currentMoveNumber = 1;
        GameDataManager.inst!.is_Hint_Showing = false;
        GameDataManager.inst.undoMovesList.Clear();
        GamePlayScreenManager.Destroy_Ball();
        GamePlayScreenManager.Clear_Grid();
        Play_Click_Sound();
        // The next frame starts after this frame's destructions, so the old cells are gone.
        yield return null;
        GridManager.Generate_Grid();
    }
}
