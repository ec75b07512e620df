using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The three tutorials, each shown once per installation: the star pop-up and the turning pop-up in the
/// free modes, and a free run of the Moving-mode hint on the first Moving level. Which have been shown is
/// kept in the store under "TutorialData" as an indented JSON object of flags.
/// </summary>
public static class TutorialManager
{
    public const string Tutorial_Data_Key = "TutorialData";
    public const string Star_Key = "is_Show_StarCollectTutorial";
    public const string Rotate_Key = "is_Show_RotateTutorial";
    public const string Moving_Key = "is_Show_MovingModeTutorial";
    public const float Pop_Up_Delay = 0.6f;
    /// <summary>The cell at which the Moving-mode tutorial takes over from the rolling ball.</summary>
    public const int Moving_Tutorial_Cell = 9;

    public static OrderedDictionary<string, bool> tutorialData = Initial();

    /// <summary>The current Moving-mode level runs as the tutorial: the ball starts after 1 s, at rate 2.</summary>
    public static bool is_Moving_Mode_Tutorial_Show;

    static OrderedDictionary<string, bool> Initial() => new()
    {
        [Star_Key] = false,
        [Rotate_Key] = false,
        [Moving_Key] = false,
    };

    /// <summary>A new scene starts with nothing known yet.</summary>
    public static void Reset()
    {
        tutorialData = Initial();
        is_Moving_Mode_Tutorial_Show = false;
    }

    /// <summary>
    /// Reads the stored flags. Text that is not an object of flags is kept aside and the initial map used and stored;
    /// any of the three keys missing (records from before a tutorial existed) is added as not shown.
    /// </summary>
    public static void Load_Tutorial_Data()
    {
        if (Prefs.HasKey(Tutorial_Data_Key))
        {
            string text = Prefs.GetString(Tutorial_Data_Key, "");
            if (RecordJson.TryRead<OrderedDictionary<string, bool>>(text, out var read)) tutorialData = read;
            else
            {
                // Kept aside once and replaced by the initial flags, as the other records are: the next
                // level start reads a sound entry instead of warning again.
                RecordJson.Keep_Unreadable(Tutorial_Data_Key, RecordJson.Stored_Text(Tutorial_Data_Key) ?? text);
                tutorialData = Initial();
                Save_Tutorial_Data();
            }
        }
        Add_New_Tutorial_In_Data(Star_Key);
        Add_New_Tutorial_In_Data(Rotate_Key);
        Add_New_Tutorial_In_Data(Moving_Key);
    }

    public static void Save_Tutorial_Data() => Prefs.SetString(Tutorial_Data_Key, RecordJson.Serialize(tutorialData));

    public static void Add_New_Tutorial_In_Data(string tutorialName) => tutorialData.TryAdd(tutorialName, false);

    /// <summary>At every level start: schedules the pop-ups a free-mode level is due, or marks a Moving-mode level as the tutorial.</summary>
    public static void Check_Tutorial_Data(CurrentLevelLoader.Level_Data currentLevelData)
    {
        Load_Tutorial_Data();
        var gdm = GameDataManager.inst!;
        switch (gdm.selectedMode)
        {
            case GameDataManager.Mode.ClassicMode:
            case GameDataManager.Mode.AdvanceMode:
            case GameDataManager.Mode.ExtremeMode:
                var gm = GameManager.inst!;
                if (!tutorialData[Star_Key])
                {
                    gm.Invoke(nameof(GameManager.Instantiate_StarCollectTutorialScreen), Pop_Up_Delay);
                    tutorialData[Star_Key] = true;
                    Save_Tutorial_Data();
                }
                if (!tutorialData[Rotate_Key] && currentLevelData.rotateBlock.Count > 0)
                {
                    gm.Invoke(nameof(GameManager.Instantiate_RotateTutorialScreen), Pop_Up_Delay);
                    tutorialData[Rotate_Key] = true;
                    Save_Tutorial_Data();
                }
                break;
            case GameDataManager.Mode.MovingMode:
                var last = gdm.Game_Current_Data.last_Played_Levels;
                if (!tutorialData[Moving_Key] && last.FileName == "0" && last.LevelNumber == 1)
                {
                    is_Moving_Mode_Tutorial_Show = true;
                    tutorialData[Moving_Key] = true;
                    Save_Tutorial_Data();
                }
                else
                {
                    is_Moving_Mode_Tutorial_Show = false;
                }
                break;
        }
    }

    /// <summary>Called as the Moving-mode ball is about to enter a block; true when the tutorial takes over there.</summary>
    public static bool Check_Moving_Mode_Tutorial(int currentBlockNumb)
    {
        if (currentBlockNumb != Moving_Tutorial_Cell || !is_Moving_Mode_Tutorial_Show) return false;
        BallController.inst?.StopAllCoroutines();
        var play = GamePlayScreenController.inst;
        if (play == null) return false;
        play.StartCoroutine(HintForMovingMode.Generate_Hint());
        GameDataManager.inst!.is_Hint_Showing = true;
        is_Moving_Mode_Tutorial_Show = false;
        return true;
    }
}
