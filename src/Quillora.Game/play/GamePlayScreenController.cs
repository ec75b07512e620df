using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The play screen: loads the level, builds the board, counts moves or time, holds the live level.</summary>
public partial class GamePlayScreenController : Component
{
    public static GamePlayScreenController? inst;

    // Template references.
    public SceneObject? gridBGRt;
    public SceneObject? gridRT;
    public string blockParent = ScreenTemplates.BlockParent;
    public SceneObject? starContent;
    public string goTextObj = ScreenTemplates.GoText;
    public SceneObject? detailsObj;
    public SceneObject? moveDetailsObj;
    public SceneObject? timeDetailsObj;
    public SceneObject? bestMoveObj;
    public SceneObject? bestTimeObj;
    public Text? hintText;
    public Text? packNameText;
    public Text? levelNumberText;
    public Text? targetMoveText, currentMoveText, bestMoveText;
    public Text? timeText, bestTimeText;
    public Image? soundImg;
    public string soundOnSprite = "Sprite/GamePlayScreen/SoundOn";
    public string soundOffSprite = "Sprite/GamePlayScreen/SoundOff";

    // Run-time state.
    public CurrentLevelLoader.Level_Data currentLevelData = new();
    public int targetMove, bestMove, currentMove, targetTime, bestTime;
    public int collectedStar;
    public int startBlockNumb, finishBlockNumb;
    public bool is_Path_Coroutine_Enable;
    public bool is_Hint_Path_Complete;
    public List<Vector3> starPos = new();
    public SceneObject? goText;
    /// <summary>The day's puzzle on the board, or null for a level of a pack.</summary>
    public DailyPuzzle.Day? daily;

    static GameDataManager Gdm => GameDataManager.inst!;
    PreferenceManager.Last_Played_Levels Last => Gdm.Game_Current_Data.last_Played_Levels;
    int Pack => int.Parse(Last.FileName);

    protected override void Awake()
    {
        inst = this;
        daily = DailyPlay.pending;
    }

    protected override void OnEnable() => Set_Up_For_Move_Detail();

    protected override void Start()
    {
        // One level in three has an interstitial loading in advance, for the way out of it.
        if (GameRandom.Range(0, 3) == 1) AdsManager.inst?.RequestAndLoadInterstitialAd();
        if (!Try_Load_Data()) return;
        Prepare_Play_Calls();
        Set_Sound_Sprite();
        Check_For_Tutorial();
        Set_Level_And_Hints();
        GridManager.Generate_Grid();
        GameManager.inst!.is_Move_Block = false;
        Set_Move_Or_Time();
        Set_Hint_Text();
        Invoke(nameof(Set_Up_Star_Position), 0.2f);
        AudioManager.inst?.Play("GameStart");
    }

    /// <summary>
    /// What the board, the ball and the sounds call by name while a level is played, looked up as it
    /// loads, so that the first slide, turn or roll does not do it mid-play.
    /// </summary>
    static void Prepare_Play_Calls()
    {
        // The runtime's table of casts, grown to its full size before the first level is played.
        CastCache.Fill();
        PrepareInvoke(typeof(BlockController), nameof(BlockController.Add_Rotated_Block));
        PrepareInvoke(typeof(GamePlayScreenController), nameof(Check_Complete_Path));
        PrepareInvoke(typeof(GamePlayScreenController), nameof(Check_Path_Invoke));
        PrepareInvoke(typeof(GamePlayScreenController), nameof(Spring_Anim_Invoke));
        PrepareInvoke(typeof(GamePlayScreenController), nameof(Time_Mode_Count_Down));
        PrepareInvoke(typeof(GamePlayScreenController), nameof(Start_Timer));
        PrepareInvoke(typeof(AudioManager), nameof(AudioManager.Play_Xylo_Sound));
        PrepareInvoke(typeof(AudioManager), nameof(AudioManager.Stop_Ball_Roll_Sound));
        PrepareInvoke(typeof(GameManager), nameof(GameManager.Instantiate_GameOverScreen));
        PrepareInvoke(typeof(BallController), nameof(BallController.Start_Move_For_Moving_Mode));
    }

    protected override void OnDestroy()
    {
        GameDataManager.inst?.activeScreenList.Remove(gameObject);
        if (inst == this) inst = null;
        // A level left while its ball was reaching the finish has no result screen to show
        // (the leave pop-up can be answered under a track that joined after it opened).
        GameManager.inst?.CancelInvoke(nameof(GameManager.Instantiate_GameOverScreen));
    }

    public void Load_Data()
    {
        var gm = GameManager.inst;
        if (gm?.audioManager != null && gm.audioManager.activeSelf)
        {
            try { AudioManager.inst?.Bg_Sound_Fed_Out(); }
            catch (Exception) { /* the level loads regardless of the music */ }
        }
        if (daily != null)
        {
            // A copy: nothing the board does may reach the day's puzzle that a retry reloads.
            currentLevelData = CurrentLevelLoader.Parse_Level_Json(CurrentLevelLoader.To_Json(daily.Level));
            return;
        }
        LevelDataManage.currentModeDataDic = LoadManager.Get_Current_Mode_Data(Gdm.selectedMode);
        currentLevelData = CurrentLevelLoader.GetActiveLevel(Gdm.selectedMode, Pack, Last.LevelNumber);
    }

    /// <summary>What the player is told when a level cannot be opened.</summary>
    public static string Broken_Level_Message(int level) => "Level " + level + " could not be opened";

    /// <summary>
    /// Loads the level; a missing or broken level file closes the play screen and goes back to the
    /// level list of its pack with a message naming the level, instead of leaving a board that cannot
    /// be built. The progress is not touched.
    /// </summary>
    public bool Try_Load_Data()
    {
        try
        {
            Load_Data();
            return true;
        }
        catch (LevelLoadException e)
        {
            Log.Error(e.Message);
            var gm = GameManager.inst!;
            gm.is_Move_Block = false;
            gm.Disable_ActiveScreen();
            gm.selectedFileFor_LevelSelectionScreen = Last.FileName;
            gm.Instantiate_LevelSelectionScreen();
            if (!GameManager.IsOpen(gm.levelSelectionScreen)) gm.homeScreen?.SetActive(true);
            gm.Show_Tost(Broken_Level_Message(Last.LevelNumber));
            return false;
        }
    }

    public void Set_Up_For_Move_Detail()
    {
        Gdm.is_Hint_Showing = false;
        // The daily board plays by the Target rules whatever level was played last.
        if (daily != null) Gdm.selectedMode = GameDataManager.Mode.TargetMode;
        else Gdm.Set_Mode();
        switch (Gdm.selectedMode)
        {
            case GameDataManager.Mode.ClassicMode:
            case GameDataManager.Mode.AdvanceMode:
            case GameDataManager.Mode.ExtremeMode:
                Set_For_Move_Detail_Hide();
                break;
            default:
                Set_For_Move_Detail_Show();
                break;
        }
    }

    public void Set_For_Move_Detail_Show()
    {
        starContent?.SetActive(false);
        detailsObj?.SetActive(true);
        if (gridBGRt != null) gridBGRt.transform.offsetMax = new Vector2(14f, 0f);
    }

    public void Set_For_Move_Detail_Hide()
    {
        starContent?.SetActive(true);
        detailsObj?.SetActive(false);
        if (gridBGRt != null) gridBGRt.transform.offsetMax = new Vector2(14f, 135f);
    }

    public void Set_Level_And_Hints()
    {
        if (packNameText != null)
            packNameText.text = daily != null ? DailyPlay.Title : Gdm.Get_CurrentModeLevelPack_Name(Gdm.selectedMode)[Pack].ToUpperInvariant();
        Invoke(nameof(Add_Go_Text), 0.7f);
        Gdm.is_Hint_Showing = false;
        Gdm.is_Game_Complete = false;
        collectedStar = 0;
        if (starContent != null)
            for (int i = 0; i < starContent.childCount; i++)
            {
                var slot = starContent.GetChild(i);
                if (slot.childCount > 0) slot.GetChild(0).SetActive(false);
            }
        Gdm.undoMovesList.Clear();
        if (levelNumberText != null) levelNumberText.text = daily != null ? DailyPuzzle.Long_Date(daily.Date) : "Level " + Last.LevelNumber;
    }

    public void Check_For_Tutorial() => TutorialManager.Check_Tutorial_Data(currentLevelData);

    public void Set_Hint_Text()
    {
        if (hintText == null) return;
        int total = Gdm.Game_Current_Data.totalHint;
        hintText.text = total != 0 ? "Hint(" + total + ")" : "Hint(Ad)";
    }

    public void Set_Move_Or_Time()
    {
        currentMove = 0;
        switch (Gdm.selectedMode)
        {
            case GameDataManager.Mode.TargetMode:
            case GameDataManager.Mode.MovingMode:
                Enable_Move_Details();
                targetMove = currentLevelData.targetMove;
                bestMove = daily != null ? Daily_Best() : Has_Progress() ? LevelDataManage.Get_Best_Move(Last.FileName, Last.LevelNumber) : 0;
                if (targetMoveText != null) targetMoveText.text = Count_Text(targetMove);
                bestMoveObj?.SetActive(bestMove != 0);
                if (bestMove != 0 && bestMoveText != null) bestMoveText.text = bestMove.ToString();
                if (currentMoveText != null) currentMoveText.text = "0";
                break;
            case GameDataManager.Mode.TimeMode:
                Enable_Time_Details();
                targetTime = TimeModeTimeManager.Get_Target_Time_From_TargetMove(currentLevelData);
                Prepare_Times(targetTime);
                bestTime = Has_Progress() ? LevelDataManage.Get_Best_Time(Last.FileName, Last.LevelNumber) : 0;
                Update_Timer_Text(targetTime, timeText);
                bestTimeObj?.SetActive(bestTime != 0);
                if (bestTime != 0) Update_Timer_Text(bestTime, bestTimeText);
                break;
        }
    }

    int Daily_Best() => DailyRecords.Load().TryGetValue(daily!.Date, out var r) ? r.bestMove : 0;

    /// <summary>Whether the progress table has an entry for the level (a level opened directly may have none).</summary>
    bool Has_Progress() =>
        LevelDataManage.currentModeDataDic.TryGetValue(Last.FileName, out var pack) && pack.ContainsKey(Last.LevelNumber);

    public void Enable_Move_Details()
    {
        moveDetailsObj?.SetActive(true);
        timeDetailsObj?.SetActive(false);
    }

    public void Enable_Time_Details()
    {
        moveDetailsObj?.SetActive(false);
        timeDetailsObj?.SetActive(true);
    }

    /// <summary>Clears the move and time counters in one step.</summary>
    public void Clear_Counters()
    {
        targetMove = bestMove = currentMove = targetTime = bestTime = 0;
    }

    public void Add_Move(int move)
    {
        var mode = Gdm.selectedMode;
        if (mode != GameDataManager.Mode.TargetMode && mode != GameDataManager.Mode.MovingMode) return;
        currentMove += move;
        if (currentMoveText != null) currentMoveText.text = Count_Text(currentMove);
    }

    public void Start_Timer()
    {
        if (Gdm.selectedMode != GameDataManager.Mode.TimeMode) return;
        // A countdown already running is kept, so it never ticks twice a second.
        if (IsInvoking(nameof(Time_Mode_Count_Down))) return;
        InvokeRepeating(nameof(Time_Mode_Count_Down), 0f, 1f);
    }

    public void Stop_Timer()
    {
        if (Gdm.selectedMode != GameDataManager.Mode.TimeMode) return;
        CancelInvoke(nameof(Time_Mode_Count_Down));
    }

    public void Time_Mode_Count_Down()
    {
        targetTime -= 1;
        Update_Timer_Text(targetTime, timeText);
        if (targetTime <= 0)
        {
            CancelInvoke(nameof(Time_Mode_Count_Down));
            GameManager.inst!.Instantiate_GameoverScreen();
        }
    }

    // The counts a level shows, made once: a slide then builds no string.
    static readonly string[] counts = Make_Counts(1000);

    static string[] Make_Counts(int n)
    {
        var all = new string[n];
        for (int i = 0; i < n; i++) all[i] = i.ToString();
        return all;
    }

    /// <summary>A count as the move counter writes it.</summary>
    public static string Count_Text(int n) => n >= 0 && n < counts.Length ? counts[n] : n.ToString();

    /// <summary>Minutes, " : ", two-digit seconds.</summary>
    public static string Format_Time(int time) =>
        time >= 0 && time < times.Length ? times[time] : Make_Time(time);

    static string Make_Time(int time)
    {
        var d = TimeSpan.FromSeconds(Math.Max(time, 0));
        return d.Minutes + " : " + d.Seconds.ToString("00");
    }

    // The clock's texts up to the longest countdown met so far, made as a level loads: a second
    // ticking away builds no string.
    static string[] times = [];

    static void Prepare_Times(int upTo)
    {
        if (upTo < times.Length) return;
        var all = new string[upTo + 1];
        for (int i = 0; i < all.Length; i++) all[i] = i < times.Length ? times[i] : Make_Time(i);
        times = all;
    }

    public void Update_Timer_Text(int time, Text? text)
    {
        if (text != null) text.text = Format_Time(time);
    }

    public void Reset_Btn()
    {
        if (Gdm.is_Game_Complete) return;
        StopAllCoroutines();
        Reset_Details();
        Gdm.is_Hint_Showing = false;
        GamePlayScreenManager.Reset_Level_Btn_Event();
    }

    public void Reset_Details()
    {
        switch (Gdm.selectedMode)
        {
            case GameDataManager.Mode.TargetMode:
            case GameDataManager.Mode.MovingMode:
                currentMove = 0;
                if (currentMoveText != null) currentMoveText.text = "0";
                break;
            case GameDataManager.Mode.TimeMode:
                Stop_Timer();
                targetTime = TimeModeTimeManager.Get_Target_Time_From_TargetMove(currentLevelData);
                Update_Timer_Text(targetTime, timeText);
                InvokeRepeating(nameof(Time_Mode_Count_Down), 1f, 1f);
                break;
        }
    }

    public void AudioButton()
    {
        if (Gdm.is_Game_Complete) return;
        GameManager.inst!.Play_Click_Sound();
        var data = Gdm.Game_Current_Data;
        data.is_Audio_On = !data.is_Audio_On;
        GameManager.inst.Check_Sound();
        Set_Sound_Sprite();
        Gdm.Save_Data();
    }

    public void Set_Sound_Sprite()
    {
        if (soundImg != null) soundImg.spritePath = Gdm.Game_Current_Data.is_Audio_On ? soundOnSprite : soundOffSprite;
    }

    public void Back_Btn()
    {
        if (Gdm.is_Game_Complete) return;
        GamePlayScreenManager.Back_Button();
    }

    public void Undo_Btn()
    {
        if (Gdm.is_Game_Complete) return;
        GamePlayScreenManager.Undo_Button();
    }

    public void Fast_Button() => GamePlayScreenManager.Fast_Button();

    public void Add_Go_Text()
    {
        if (GameManager.IsOpen(goText)) return;
        goText = Templates.Instantiate(goTextObj, gameObject);
        Invoke(nameof(Destroy_Go_Text), 1f);
    }

    public void Destroy_Go_Text()
    {
        Start_Timer();
        if (goText != null) SceneObject.Destroy(goText);
        goText = null;
    }

    public void Spring_Anim_Invoke()
    {
        var spring = gameObject.Find("Spring") ?? SceneObject.FindInScene("Spring");
        spring?.GetComponent<Animator>()?.SetTrigger("Play");
    }

    public void Set_Up_Star_Position()
    {
        starPos.Clear();
        if (starContent == null) return;
        for (int i = 0; i < starContent.childCount; i++)
        {
            var p = starContent.GetChild(i).transform.position;
            starPos.Add(new Vector3(p.X, p.Y, 0f));
        }
    }

    public void Check_Complete_Path()
    {
        if (is_Path_Coroutine_Enable) Invoke(nameof(Check_Path_Invoke), 0.15f);
        else Check_Path_Invoke();
    }

    public void Check_Path_Invoke()
    {
        if (Gdm.selectedMode == GameDataManager.Mode.MovingMode) return;
        GamePlayScreenManager.Check_Path();
    }
}
