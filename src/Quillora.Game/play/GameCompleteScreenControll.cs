using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The level-complete screen. When it opens it works out the stars, credits the score, records the
/// completion (stars, best result, the next level or pack opened, the level to play next) and saves
/// it, all before its first frame; then it shows the stars one by one, counts the score up and fills
/// the free-hint bar, and offers Retry, Next, Level and a free hint for a video. It changes the
/// progress table and the game record only in that start sequence (and when a hint is granted).
/// </summary>
public class GameCompleteScreenControll : Component
{
    public static GameCompleteScreenControll? inst;

    // Template references.
    public SceneObject? starContainer;
    public string smallStarParticle = EndScreenTemplates.SmallStarParticle;
    public SceneObject? BG;
    public RectTransform? bgRectTransform;
    public SceneObject? bestMoveObj, currentMoveObj;
    public Text? bestMoveTxt, currentMoveTxt, bestMoveNameTxt, currentMoveNameTxt;
    public Text? levelPackNameTxt, levelNumberTxt, scoreText, progressHintTxt;
    public Slider? hintProgressSlider;
    public SceneObject? hintObj;
    public SceneObject? rewardVideoBtn;
    public Button? retryBtn, nextBtn;

    // Run-time state.
    public int currentLevel;
    public string currentFilename = "0";
    public int totalPackCount;
    public int levelScore;
    public bool is_Button_Interactable;
    public bool isAdShowTime;
    public float startValue, endValue;

    /// <summary>Whether the start sequence has run to the end (progress recorded and saved).</summary>
    public bool Progress_Saved { get; private set; }

    /// <summary>The free-hint bar is still on its way to its target.</summary>
    bool hintBarMoving;
    /// <summary>One of Retry, Next and Level has acted; the other two no longer do.</summary>
    bool buttonUsed;

    public const float Panel_Height_Without_Details = 1000f;
    public const float Panel_Height_With_Details = 1130f;

    static GameDataManager Gdm => GameDataManager.inst!;
    static GamePlayScreenController Play => GamePlayScreenController.inst!;
    static PreferenceManager.Last_Played_Levels Last => Gdm.Game_Current_Data.last_Played_Levels;

    protected override void Awake()
    {
        inst = this;
        try
        {
            BallController.inst?.Set_At_Lower();
            AudioManager.inst?.Stop_Ball_Roll_Sound();
            AudioManager.inst?.Stop_Bg_Music();
        }
        catch (Exception)
        {
            // The screen opens whatever the ball or the sounds do.
        }
    }

    /// <summary>The day whose puzzle was solved, when the level was the daily puzzle.</summary>
    public DailyPuzzle.Day? daily;
    /// <summary>The daily record's best for the day after this solve.</summary>
    public DailyRecords.Result? dailyResult;

    protected override void Start()
    {
        GameManager.inst!.is_Move_Block = false;
        Gdm.is_Hint_Showing = false;
        if (Play.daily is { } day)
        {
            Start_Daily(day);
            return;
        }
        currentLevel = Last.LevelNumber;
        currentFilename = Last.FileName;
        if (levelPackNameTxt != null) levelPackNameTxt.text = Play.packNameText?.text ?? "";
        if (levelNumberTxt != null) levelNumberTxt.text = "Level " + currentLevel;
        if (scoreText != null) scoreText.text = Gdm.Game_Current_Data.score.ToString(CultureInfo.InvariantCulture);
        LevelDataManage.currentModeDataDic = LoadManager.Get_Current_Mode_Data(Gdm.selectedMode);
        Play.collectedStar = Calculate_Gain_Star_And_Move();
        // Its first step credits the score, before the completion is written.
        StartCoroutine(Set_Up_Star());
        Check_LevelData();
        Invoke(nameof(Enable_Button_Interact_Invoke), 2f);
        if (currentLevel % 2 == 0)
        {
            isAdShowTime = true;
            AdsManager.inst?.RequestAndLoadInterstitialAd();
        }
    }

    /// <summary>The mode whose table this screen recorded the completion in.</summary>
    GameDataManager.Mode mode;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Finish_Hint_Bar();
    }

    protected override void OnApplicationQuit() => Finish_Hint_Bar();

    protected override void OnDestroy()
    {
        Finish_Hint_Bar();
        if (Progress_Saved && daily == null) SaveManager.Save_Current_Mode_Data(mode.ToString());
        Resources.UnloadUnusedAssets();
        GC.Collect();
        GameDataManager.inst?.activeScreenList.Remove(gameObject);
        if (inst == this) inst = null;
    }

    /// <summary>
    /// Runs what is left of the free-hint bar at once when the player leaves early (or the app goes to
    /// the background or quits). The hint it was counting towards is in the record already.
    /// </summary>
    void Finish_Hint_Bar()
    {
        if (GameDataManager.inst == null) return;
        for (int guard = 0; hintBarMoving && guard < 1000; guard++) Hint_Animation();
    }

    // ---- stars and result rows ----

    public int Calculate_Gain_Star_And_Move()
    {
        switch (Gdm.selectedMode)
        {
            case GameDataManager.Mode.ClassicMode:
            case GameDataManager.Mode.AdvanceMode:
            case GameDataManager.Mode.ExtremeMode:
                Set_Up_For_Move_Detail_Hide();
                return Play.collectedStar;
            case GameDataManager.Mode.TargetMode:
            case GameDataManager.Mode.MovingMode:
                Set_Up_For_Move_Detail_Show();
                return Set_Moving_Mode_Data();
            case GameDataManager.Mode.TimeMode:
                Set_For_Time_Mode();
                return Set_Time_Mode_Data();
            default:
                return 1;
        }
    }

    public int Set_Moving_Mode_Data()
    {
        var play = Play;
        LevelDataManage.Set_Best_Move(play.currentMove, Last.FileName, Last.LevelNumber);
        if (currentMoveTxt != null) currentMoveTxt.text = play.currentMoveText?.text ?? play.currentMove.ToString(CultureInfo.InvariantCulture);
        if (bestMoveTxt != null) bestMoveTxt.text = LevelDataManage.Get_Best_Move(Last.FileName, Last.LevelNumber).ToString(CultureInfo.InvariantCulture);
        return LevelStars.Earned(Gdm.selectedMode, play);
    }

    public int Set_Time_Mode_Data()
    {
        var play = Play;
        int elapsed = TimeModeTimeManager.Get_Target_Time_From_TargetMove(play.currentLevelData) - play.targetTime;
        LevelDataManage.Set_Best_Time(elapsed, Last.FileName, Last.LevelNumber);
        play.Update_Timer_Text(elapsed, currentMoveTxt);
        play.Update_Timer_Text(LevelDataManage.Get_Best_Time(Last.FileName, Last.LevelNumber), bestMoveTxt);
        return LevelStars.Earned(Gdm.selectedMode, play);
    }

    public void Set_Up_For_Move_Detail_Hide()
    {
        Set_Panel_Height(Panel_Height_Without_Details);
        bestMoveObj?.SetActive(false);
        currentMoveObj?.SetActive(false);
    }

    public void Set_Up_For_Move_Detail_Show()
    {
        Set_Panel_Height(Panel_Height_With_Details);
        bestMoveObj?.SetActive(true);
        currentMoveObj?.SetActive(true);
    }

    public void Set_For_Time_Mode()
    {
        Set_Up_For_Move_Detail_Show();
        if (currentMoveNameTxt != null) currentMoveNameTxt.text = "Your Time";
        if (bestMoveNameTxt != null) bestMoveNameTxt.text = "Best Time";
    }

    void Set_Panel_Height(float h)
    {
        if (bgRectTransform != null) bgRectTransform.sizeDelta = new Vector2(bgRectTransform.sizeDelta.X, h);
    }

    /// <summary>
    /// The daily puzzle solved: stars by the Target bands against par, the result kept in the daily
    /// record at once. No pack, no score and no hint progress: the streak is the daily's reward.
    /// </summary>
    void Start_Daily(DailyPuzzle.Day day)
    {
        daily = day;
        currentLevel = Last.LevelNumber;
        currentFilename = Last.FileName;
        var play = Play;
        if (levelPackNameTxt != null) levelPackNameTxt.text = DailyPlay.Title;
        if (levelNumberTxt != null) levelNumberTxt.text = DailyPuzzle.Long_Date(day.Date);
        Set_Up_For_Move_Detail_Show();
        int stars = LevelStars.Earned(GameDataManager.Mode.TargetMode, play);
        play.collectedStar = stars;
        dailyResult = DailyRecords.Record(day.Date, play.currentMove, stars);
        if (currentMoveTxt != null) currentMoveTxt.text = play.currentMove.ToString(CultureInfo.InvariantCulture);
        if (bestMoveTxt != null) bestMoveTxt.text = dailyResult.bestMove.ToString(CultureInfo.InvariantCulture);
        int streak = DailyRecords.Streak(DailyRecords.Load(), DailyPuzzle.Today);
        if (BG?.Find("Score/Caption")?.GetComponent<Text>() is { } caption) caption.text = "STREAK";
        if (scoreText != null) scoreText.text = streak == 1 ? "1 day" : streak.ToString(CultureInfo.InvariantCulture) + " days";
        Set_Bar((float)(Gdm.Game_Current_Data.hintProgress - 0.1f));
        // Next leads back to the daily screen, Levels home: the daily has no next level and no pack.
        if (nextBtn?.gameObject.Find("Caption")?.GetComponent<Text>() is { } next) next.text = "DAILY";
        if (nextBtn?.gameObject.Find("Icon")?.GetComponent<Image>() is { } nextIcon) nextIcon.spritePath = "Sprite/Icon/Calendar";
        var level = BG?.Find("Buttons/LevelBtn");
        if (level?.Find("Caption")?.GetComponent<Text>() is { } home) home.text = "Home";
        if (level?.Find("Icon")?.GetComponent<Image>() is { } homeIcon) homeIcon.spritePath = "Sprite/Icon/Home";
        StartCoroutine(Set_Up_Star());
        Invoke(nameof(Enable_Button_Interact_Invoke), 2f);
        Progress_Saved = true;
    }

    /// <summary>Credits the score at once (not for the daily puzzle), then the sound, the stars one by one, and the count-up.</summary>
    public IEnumerator Set_Up_Star()
    {
        int stars = Play.collectedStar;
        levelScore = daily != null ? 0 : LevelDataManage.Set_Score(Gdm.selectedMode, currentFilename, currentLevel, stars, false);
        yield return new WaitForSeconds(0.25f);
        AudioManager.inst?.Play("GameComplete");
        for (int i = 0; i < stars && starContainer != null && i < starContainer.childCount; i++)
        {
            var star = starContainer.GetChild(i).GetChild(0);
            star.SetActive(true);
            star.GetComponent<Animator>()?.SetTrigger("Play");
            if (!CalmMotion.On)
            {
                var burst = Templates.Instantiate(smallStarParticle, gameObject);
                burst.transform.position = star.transform.position;
                BG?.transform.Shake(0.15f, new Vector2(5f, 5f));
            }
            yield return new WaitForSeconds(0.4f);
        }
        if (scoreText != null && daily == null) GameManager.inst!.Score_Increment_Anim(levelScore, scoreText);
    }

    // ---- progress ----

    /// <summary>Records the completion, opens what it opens, points at the level to play next and saves.</summary>
    public void Check_LevelData()
    {
        mode = Gdm.selectedMode;
        int pack = int.Parse(currentFilename, CultureInfo.InvariantCulture);
        int level = currentLevel;
        totalPackCount = Gdm.Get_Total_Pack_In_Mode(mode);
        var record = Gdm.Game_Current_Data;

        bool first = LevelDataManage.Apply_Completion(mode, currentFilename, level, Play.collectedStar);
        if (first)
        {
            Set_Hint_Progress_And_Give_Hint();
            // The hint the bar is about to fill up to goes into the record now, saved with the
            // completion: the bar only shows it, so a game killed while it moves loses nothing.
            if (Bar_Fills(startValue, endValue)) record.totalHint += 1;
            record.hintProgress = record.hintProgress < 1.0f ? (float)(record.hintProgress + 0.1f) : 0.1f;
        }
        else
        {
            float shown = (float)(record.hintProgress - 0.1f);
            Set_Bar(shown);
        }

        if (level == LevelDataManage.Levels_Per_Pack)
        {
            Last.LevelNumber = 1;
            Last.FileName = pack < totalPackCount - 1 ? (pack + 1).ToString(CultureInfo.InvariantCulture) : "0";
        }
        else
        {
            Last.LevelNumber = level + 1;
            Last.FileName = currentFilename;
        }
        // The game record goes with it in one write, so the score, the hints and the level to play
        // next are never older (or newer) on disk than the completion they belong to.
        SaveManager.Save_Current_Mode_Data_And_Game_Data(mode.ToString(), record);
        Progress_Saved = true;
    }

    /// <summary>The bar's caption: the tenths reached, truncated.</summary>
    public static string Hint_Caption(float value) => ((int)(float)(value * 10f)).ToString(CultureInfo.InvariantCulture) + "/10";

    void Set_Bar(float value)
    {
        if (hintProgressSlider != null) hintProgressSlider.value = value;
        if (progressHintTxt != null) progressHintTxt.text = Hint_Caption(value);
    }

    public void Set_Hint_Progress_And_Give_Hint()
    {
        float h = Gdm.Game_Current_Data.hintProgress;
        float from = (float)(h - 0.1f);
        Set_Bar(from);
        startValue = from;
        endValue = h;
        hintBarMoving = true;
        InvokeRepeating(nameof(Hint_Animation), 1.5f + 0.25f * Play.collectedStar, 0.1f);
    }

    /// <summary>Whether the bar, stepping from <paramref name="from"/> as the animation does, ends full: the hint it grants.</summary>
    static bool Bar_Fills(float from, float to)
    {
        float v = from;
        do v = (float)(v + 0.01f); while (v < to);
        return v >= 1.0f;
    }

    public void Hint_Animation()
    {
        startValue = (float)(startValue + 0.01f);
        if (hintProgressSlider != null) hintProgressSlider.value = startValue;
        if (startValue < endValue) return;
        if (startValue >= 1.0f)
        {
            // Granted and saved with the completion already (Check_LevelData); here it is shown.
            if (progressHintTxt != null) progressHintTxt.text = Hint_Caption(endValue);
            hintObj?.GetComponent<Animator>()?.SetTrigger("Play");
        }
        CancelInvoke(nameof(Hint_Animation));
        hintBarMoving = false;
        Set_Bar(endValue);
    }

    public void Enable_Button_Interact_Invoke() => is_Button_Interactable = true;

    // ---- buttons ----

    bool Can_Act => is_Button_Interactable && !buttonUsed;

    public void Retry_Btn()
    {
        if (!Can_Act) return;
        buttonUsed = true;
        if (!(AdsManager.inst?.ShowInterstitial("GameCompleteScreenRetryBtn") ?? false)) Retry_Btn_Event();
        if (retryBtn != null) retryBtn.interactable = false;
    }

    public void Retry_Btn_Event()
    {
        if (daily == null)
        {
            Last.Mode = Gdm.selectedMode.ToString();
            Last.FileName = currentFilename;
            Last.LevelNumber = currentLevel;
        }
        GamePlayScreenManager.Reset_Level_At_Game_Complete();
        SceneObject.Destroy(gameObject, 0.04f);
    }

    public void Next_Btn()
    {
        if (!Can_Act) return;
        buttonUsed = true;
        if (!(AdsManager.inst?.ShowInterstitial("GameCompleteScreenNextBtn") ?? false)) Next_Btn_Event();
        if (nextBtn != null) nextBtn.interactable = false;
    }

    public void Next_Btn_Event()
    {
        if (daily != null)
        {
            GameManager.inst!.Play_Click_Sound();
            GameManager.inst.Show_Home_Screen();
            DailyPlay.Open_Screen();
            return;
        }
        GamePlayScreenManager.Reset_Level_At_Game_Complete();
        SceneObject.Destroy(gameObject, 0.04f);
    }

    public void Level_Btn()
    {
        if (!Can_Act) return;
        buttonUsed = true;
        if (daily != null)
        {
            GameManager.inst!.Play_Click_Sound();
            GameManager.inst.Show_Home_Screen();
            return;
        }
        AdsManager.inst?.ShowInterstitial("GameCompleteScreenLevelBtn");
        var gm = GameManager.inst!;
        gm.selectedFileFor_LevelSelectionScreen = currentFilename;
        GamePlayScreenManager.Level_Button_Event();
        SceneObject.Destroy(gameObject);
        if (GameManager.IsOpen(gm.gamePlayScreen)) SceneObject.Destroy(gm.gamePlayScreen!);
    }

    public void Free_Hint_Button()
    {
        GameManager.inst?.Play_Click_Sound();
        AdsManager.inst?.LoadAndShow_RewardVideo("GameCompleteFreeHint");
    }
}
