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
    public SceneObject? hintSquare;
    public SceneObject? hand;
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

    public SceneObject? tostRef;
    public string selectedFileFor_LevelSelectionScreen = "0";

    protected override void Awake() => inst = this;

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

    public void Check_Sound() => audioManager?.SetActive(GameDataManager.inst!.Game_Current_Data.is_Audio_On);

    public void Play_Click_Sound() => AudioManager.inst?.Play("Click");

    public void Play_PopUp_Sound() => AudioManager.inst?.Play("PopUpSound");

    protected override void Update()
    {
        if (Input.GetBackKeyDown()) Back_Key();
    }

    /// <summary>What the device back key does, first matching case wins.</summary>
    void Back_Key()
    {
        if (IsOpen(splashScreen)) return;
        var play = GamePlayScreenController.inst;
        if (IsOpen(gamePlayScreen) && play != null && IsOpen(play.goText)) return;

        if (IsOpen(gameCompleteScreen) || IsOpen(gameOverScreen))
        {
            // No advert service is wired in yet, so nothing can be shown over the way home.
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
        SceneObject.Destroy(screen, 0.2f);
    }

    /// <summary>Runs a public parameterless operation of the first component of a screen that has it.</summary>
    static void Call_By_Name(SceneObject screen, string method)
    {
        foreach (var c in screen.components)
        {
            var m = c.GetType().GetMethod(method, Type.EmptyTypes);
            if (m != null) { m.Invoke(c, null); return; }
        }
    }

    // --- level restart (stepwise rebuild for a newly loaded level) ---

    public IEnumerator Reset_Level()
    {
        var play = GamePlayScreenController.inst!;
        play.Clear_Counters();
        GamePlayScreenManager.Destroy_Hints();
        play.Set_Move_Or_Time();
        play.CancelInvoke(nameof(GamePlayScreenController.Time_Mode_Count_Down));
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
