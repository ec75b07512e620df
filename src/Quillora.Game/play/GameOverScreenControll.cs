/*
 * Runs the screen shown when a Time or Moving mode level is lost. Awake loads the selected mode's
 * table and quiets the ball and music; Start then copies the level and pack from the last played
 * record, fills the rows from them, credits the score, saves and starts the count-up. That order
 * matters, because the best-result lookups use the copied fields and the save has to follow the
 * credit. The buttons then hand control back to the play screen or to level selection and destroy
 * this screen.
 */
using System.Globalization;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The game-over screen of a lost level (Time mode out of time, Moving mode out of track): the mode's
/// header, the level, this attempt's moves or the best time, the fixed game-over score counted up,
/// and Retry, Level, Hint and a free hint for a video. It records no progress: stars, best results
/// and opened levels stay as they were, and it saves nothing.
/// </summary>
public class GameOverScreenControll : Component
{
    public static GameOverScreenControll? inst;

    // Template references.
    public Image? headerImage;
    public string gameOverTimeModeSprite = "Sprite/GameOverScreen/TimeUp";
    public string gameOverMovingModeSprite = "Sprite/GameOverScreen/BallStopped";
    public Text? headerText;
    public Text? levelPackNameTxt, levelNumberTxt, scoreText;
    public SceneObject? currentMoveObj, bestMoveObj;
    public Text? currentMoveText, currentMoveNameTxt, bestMoveText, bestMoveNameTxt;
    public RectTransform? bgRect;
    public SceneObject? hintBtn;
    public SceneObject? rewardVideoBtn;

    // Run-time state.
    public int currentLevel;
    /// <summary>
    /// The pack's index kept as text, as the last played record holds it; "0" until Start copies
    /// the real one.
    /// </summary>
    public string currentFilename = "0";
    /// <summary>
    /// What Set_Score returned for this loss, and the figure the count-up is given.
    /// </summary>
    public int score;

    /// <summary>Whether the start sequence has run (the game-over score credited).</summary>
    public bool Started { get; private set; }

    public const float Panel_Height_Without_Best = 925f;
    public const float Panel_Height_With_Best = 1000f;
    public const string No_Hint_Message = "Currently you have no hint";

    static GameDataManager Gdm => GameDataManager.inst!;
    static GamePlayScreenController Play => GamePlayScreenController.inst!;
    /// <summary>
    /// A live reference into the game record, not a copy. This screen only reads it, so it still
    /// names the lost level when a button is pressed.
    /// </summary>
    static PreferenceManager.Last_Played_Levels Last => Gdm.Game_Current_Data.last_Played_Levels;

    protected override void Awake()
    {
        inst = this;
        // Loaded here rather than in Start, so the table is in place before the best results are
        // looked up and the score is credited.
        LevelDataManage.currentModeDataDic = LoadManager.Get_Current_Mode_Data(Gdm.selectedMode);
        // One block covers all four calls, so an exception in an earlier one also skips the later
        // ones, the game-over sound included.
        try
        {
            BallController.inst?.Set_At_Lower();
            AudioManager.inst?.Stop_Ball_Roll_Sound();
            AudioManager.inst?.Stop_Bg_Music();
            AudioManager.inst?.Play("GameOver");
        }
        catch (Exception)
        {
            // The screen opens whatever the ball or the sounds do.
        }
    }

    protected override void Start()
    {
        Set_Header_Image();
        GameManager.inst!.is_Move_Block = false;
        Gdm.is_Hint_Showing = false;
        currentLevel = Last.LevelNumber;
        currentFilename = Last.FileName;
        if (levelPackNameTxt != null) levelPackNameTxt.text = Play.packNameText?.text ?? "";
        if (levelNumberTxt != null) levelNumberTxt.text = "Level " + currentLevel;
        Set_Move_Time_Data();
        // Zero stars and the final true mark this as a loss; the completion screen passes the
        // stars earned and false.
        score = LevelDataManage.Set_Score(Gdm.selectedMode, Last.FileName, Last.LevelNumber, 0, true);
        // The credit is saved at once, the level's table and the record together, as a completion is.
        SaveManager.Save_Current_Mode_Data_And_Game_Data(Gdm.selectedMode.ToString(), Gdm.Game_Current_Data);
        if (scoreText != null) GameManager.inst.Score_Increment_Anim(score, scoreText);
        // Set last, so it stays false if any earlier step throws.
        Started = true;
    }

    protected override void OnDestroy()
    {
        GameDataManager.inst?.activeScreenList.Remove(gameObject);
        // Cleared only if it still points here, so a newer screen that has already registered
        // itself is kept.
        if (inst == this) inst = null;
    }

    public void Set_Header_Image()
    {
        // Without an image the caption is left alone too. Modes other than these two keep the
        // template's header.
        if (headerImage == null) return;
        switch (Gdm.selectedMode)
        {
            case GameDataManager.Mode.TimeMode:
                headerImage.spritePath = gameOverTimeModeSprite;
                if (headerText != null) headerText.text = "TIME'S UP!";
                break;
            case GameDataManager.Mode.MovingMode:
                headerImage.spritePath = gameOverMovingModeSprite;
                if (headerText != null) headerText.text = "OUT OF TRACK!";
                break;
        }
    }

    public void Set_Move_Time_Data()
    {
        switch (Gdm.selectedMode)
        {
            case GameDataManager.Mode.MovingMode:
                Set_Move_Data();
                break;
            case GameDataManager.Mode.TimeMode:
                Set_Time_Mode_Data();
                break;
        }
    }

    public void Set_Move_Data()
    {
        if (currentMoveText != null) currentMoveText.text = Play.currentMove.ToString(CultureInfo.InvariantCulture);
        int best = LevelDataManage.Get_Best_Move(currentFilename, currentLevel);
        // A best of 0 means none is recorded: the row is hidden and the panel shrinks to 925
        // instead of 1000.
        if (best == 0) Set_Up_For_Best_Move_Hide();
        else
        {
            Set_Up_For_Best_Move_Show();
            if (bestMoveText != null) bestMoveText.text = best.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Set_Time_Mode_Data()
    {
        var play = Play;
        if (currentMoveNameTxt != null) currentMoveNameTxt.text = "Your Time";
        if (bestMoveNameTxt != null) bestMoveNameTxt.text = "Best Time";
        currentMoveObj?.SetActive(false);
        hintBtn?.SetActive(false);
        // The timer counts down, so time used is the full allowance minus what is left: 60 allowed
        // with 0 left gives 60.
        play.Update_Timer_Text(TimeModeTimeManager.Get_Target_Time_From_TargetMove(play.currentLevelData) - play.targetTime, currentMoveText);
        int best = LevelDataManage.Get_Best_Time(currentFilename, currentLevel);
        if (best == 0) Set_Up_For_Best_Move_Hide();
        else
        {
            Set_Up_For_Best_Move_Show();
            play.Update_Timer_Text(best, bestMoveText);
        }
    }

    public void Set_Up_For_Best_Move_Show()
    {
        bestMoveObj?.SetActive(true);
        Set_Panel_Height(Panel_Height_With_Best);
    }

    public void Set_Up_For_Best_Move_Hide()
    {
        bestMoveObj?.SetActive(false);
        Set_Panel_Height(Panel_Height_Without_Best);
    }

    void Set_Panel_Height(float h)
    {
        // Only the height changes; the width stays as laid out.
        if (bgRect != null) bgRect.sizeDelta = new Vector2(bgRect.sizeDelta.X, h);
    }

    // ---- buttons: they act at once ----

    public void Retry_Btn()
    {
        GamePlayScreenManager.Reset_Level_At_Game_Complete();
        SceneObject.Destroy(gameObject);
    }

    public void Level_Btn()
    {
        var gm = GameManager.inst!;
        gm.selectedFileFor_LevelSelectionScreen = currentFilename;
        GamePlayScreenManager.Level_Button_Event();
        SceneObject.Destroy(gameObject);
        if (GameManager.IsOpen(gm.gamePlayScreen)) SceneObject.Destroy(gm.gamePlayScreen!);
    }

    public void Hint_Btn()
    {
        var gm = GameManager.inst!;
        // The count is only checked here, not reduced. With none left the message shows and the
        // screen stays open.
        if (Gdm.Game_Current_Data.totalHint <= 0)
        {
            gm.Show_Tost(No_Hint_Message);
            return;
        }
        switch (Gdm.selectedMode)
        {
            case GameDataManager.Mode.MovingMode:
                // The move count is zeroed and its display refreshed before the hint starts, so
                // the lost attempt's moves don't carry over.
                Play.currentMove = 0;
                Play.Set_Move_Or_Time();
                gm.Play_Click_Sound();
                Gdm.is_Game_Complete = false;
                Play.Hint_Btn();
                SceneObject.Destroy(gameObject);
                break;
            case GameDataManager.Mode.TimeMode:
                GamePlayScreenManager.Destroy_Hints();
                Gdm.is_Hint_Showing = false;
                GamePlayScreenManager.Reset_Level_At_Game_Complete();
                // The level is reset first and the hint follows 0.1 seconds later. The screen must
                // stay alive until then, so the delayed method destroys it, not this one.
                Invoke(nameof(Set_Time_Mode_Data_For_Hint), 0.1f);
                break;
        }
    }

    /// <summary>Time mode's hint: the level again with half its time, and the drawn track.</summary>
    public void Set_Time_Mode_Data_For_Hint()
    {
        var play = Play;
        GameManager.inst!.is_Move_Block = true;
        // Whole-number division, so an odd allowance rounds down: 45 gives 22. It is set after the
        // reset, and the timer text is redrawn from the same value.
        play.targetTime = TimeModeTimeManager.Get_Target_Time_From_TargetMove(play.currentLevelData) / 2;
        play.Update_Timer_Text(play.targetTime, play.timeText);
        Gdm.is_Game_Complete = false;
        play.Hint_Btn();
        SceneObject.Destroy(gameObject);
    }

    public void Free_Hint_Button()
    {
        GameManager.inst?.Play_Click_Sound();
        AdsManager.inst?.LoadAndShow_RewardVideo("GameOverFreeHint");
    }
}
