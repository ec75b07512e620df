using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Quillora.Engine;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora;

/// <summary>
/// Visits every screen and pop-up of the game in turn, on a fresh store, and holds each for its
/// picture: the splash, the home screen locked and open, the mode lock, the mode screen, the pack
/// lock, the level list, the play screen of each mode, the hint, the level-complete and game-over
/// screens, leaving a level, settings (and its share toast), quitting, the adverts, and the tutorials
/// and the services' screens (more games, the leaderboard) where the build has them. Buttons are pressed with the pointer as a
/// player would; only the progress a player would need hours for is written straight into the store.
/// Called once before every frame; when <see cref="Picture_Wanted"/> is set, whoever draws the window
/// saves the frame and calls <see cref="Picture_Taken"/>.
/// </summary>
public sealed class Tour
{
    readonly InputState input;
    readonly IEnumerator<object?> steps;
    readonly List<string> pictures = new();
    readonly List<string> notes = new();
    Func<bool>? until;
    double untilDeadline;
    string untilWhat = "";
    double waitUntil = -1;
    Vector2? releaseAt;

    /// <summary>Seconds any one screen may take to come before the tour gives up.</summary>
    public const float Step_Timeout = 60f;

    public Tour(InputState input)
    {
        this.input = input;
        steps = Steps().GetEnumerator();
    }

    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public string FailReason { get; private set; } = "";
    /// <summary>The picture to take of the frame just drawn; null when none is wanted.</summary>
    public string? Picture_Wanted { get; private set; }
    /// <summary>The pictures asked for so far, in order.</summary>
    public IReadOnlyList<string> Pictures => pictures;
    /// <summary>Screens the build does not have yet, said once each.</summary>
    public IReadOnlyList<string> Notes => notes;

    public void Picture_Taken() => Picture_Wanted = null;

    /// <summary>The adverts always fill and are quick, so that each shows within the tour.</summary>
    public static void Prepare_Settings()
    {
        var json = JsonNode.Parse(Resources.LoadText(GameSettings.Defaults_Resource_Path) ?? "{}")!.AsObject();
        json["ads_fill_rate"] = 1.0;
        json["ads_interstitial_load_seconds"] = 0.4;
        json["ads_rewarded_load_seconds"] = 0.4;
        json["ads_banner_load_seconds"] = 0.2;
        json["ads_interstitial_close_after_seconds"] = 1.0;
        json["ads_rewarded_video_seconds"] = 3.0;
        Settings.LoadJson(json.ToJsonString());
    }

    static double Now => Scene.Current?.GameTime ?? 0;

    /// <summary>One frame.</summary>
    public void Step()
    {
        if (Finished || Picture_Wanted != null) return;
        if (releaseAt is { } at)
        {
            input.InjectPointerUp(at);
            releaseAt = null;
            return;
        }
        if (waitUntil >= 0)
        {
            if (Now < waitUntil) return;
            waitUntil = -1;
        }
        if (until != null)
        {
            if (!until())
            {
                if (Now > untilDeadline) Fail("waited in vain for " + untilWhat);
                return;
            }
            until = null;
        }
        try
        {
            if (!steps.MoveNext())
            {
                Finished = true;
                return;
            }
        }
        catch (InvalidOperationException e)
        {
            Fail(e.Message);
            return;
        }
        switch (steps.Current)
        {
            case float seconds: waitUntil = Now + seconds; break;
            case string picture:
                pictures.Add(picture);
                Picture_Wanted = picture;
                break;
            case Wait w:
                until = w.Done;
                untilWhat = w.What;
                untilDeadline = Now + Step_Timeout;
                break;
        }
    }

    sealed record Wait(Func<bool> Done, string What);

    void Fail(string reason)
    {
        Failed = true;
        Finished = true;
        FailReason = reason;
    }

    static GameManager Gm => GameManager.inst!;
    static GameDataManager Gdm => GameDataManager.inst!;

    /// <summary>Presses a button with the pointer: down now, up in the next frame.</summary>
    void Press(SceneObject? button, string what)
    {
        if (button == null) throw new InvalidOperationException("no " + what + " to press");
        var at = HeadlessHost.CenterOf(button);
        input.InjectPointerMove(at);
        input.InjectPointerDown(at);
        releaseAt = at;
    }

    void Press_Named(SceneObject? under, string name) => Press(Topmost(under, name), name);

    static SceneObject? Topmost(SceneObject? under, string name)
    {
        SceneObject? last = null;
        void Walk(SceneObject o)
        {
            if (!o.activeSelf || o.isDestroying) return;
            if (o.name == name) last = o;
            foreach (var c in o.children) Walk(c);
        }
        var root = under ?? Scene.Current?.Root;
        if (root != null) Walk(root);
        return last;
    }

    static Wait For(Func<bool> done, string what) => new(done, what);

    static Wait Front_Is(string name) => For(() => ScreenNames.Front() == name, "the " + name + " screen");

    static bool Level_Ready() =>
        GamePlayScreenController.inst is { } p && Gm.is_Move_Block && !GameManager.IsOpen(p.goText) && !GameManager.IsOpen(Gm.gameOverScreen);

    static bool Advert_Showing => AdsManager.inst != null && AdsManager.inst.Full_Screen_Showing;

    IEnumerable<object?> Steps()
    {
        // The splash, then the home screen as a new player finds it.
        yield return 1.2f;
        yield return ScreenNames.Splash;
        PlayStart.End_Splash();
        yield return 0.8f;
        yield return "home-locked";
        Press(Gm.homeScreen!.Find("TargetModeBtn"), "the Target mode button");
        yield return Front_Is(ScreenNames.ModeLock);
        yield return 0.5f;
        yield return "mode-lock";
        Press_Named(Gm.modeLockPopUpScreen, "CloseBtn");
        yield return For(() => !GameManager.IsOpen(Gm.modeLockPopUpScreen), "the mode lock to close");

        // A player some way in: every mode open, and Classic progress to show on the lists.
        Seed_Progress();
        Gm.homeScreen.SetActive(false);
        Gm.homeScreen.SetActive(true);
        yield return 0.6f;
        yield return ScreenNames.Home;

        Press(Gm.homeScreen.Find("ClassicModeBtn"), "the Classic mode button");
        yield return For(() => ModeScreenController.inst is { } m && m.Pack_Buttons().Count() == m.levelContainerCount
            && m.Pack_Buttons().All(p => p.Ready), "the pack buttons");
        yield return 0.5f;
        yield return ScreenNames.Mode;
        Press(ModeScreenController.inst!.Pack_Buttons().ElementAt(3).gameObject, "the fourth pack");
        yield return Front_Is(ScreenNames.PackLock);
        yield return 0.5f;
        yield return "pack-lock";
        Press_Named(Gm.levelPackLockPopUpScreen, "CloseBtn");
        yield return For(() => !GameManager.IsOpen(Gm.levelPackLockPopUpScreen), "the pack lock to close");
        Press(ModeScreenController.inst!.Pack_Buttons().First().gameObject, "the first pack");
        yield return For(() => Levels() is { } l && l.Level_Buttons().Count == CurrentLevelLoader.Levels_Per_Pack
            && l.Level_Buttons().All(b => b.Ready), "the level buttons");
        yield return 0.5f;
        yield return ScreenNames.Levels;

        // The level to play next (on a new player's first level, its tutorials), its hint, and the level played to its end.
        Press(Levels()!.Current_Level()!.gameObject, "the level to play next");
        foreach (var s in Through_Tutorials()) yield return s;
        yield return For(Level_Ready, "the level to start");
        yield return 0.4f;
        yield return "play-classic";
        Press_Named(Gm.gamePlayScreen, "HintBtn");
        yield return 2.2f;
        yield return "hint";
        var bot = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp);
        yield return For(() => { bot.Step(); return bot.Finished; }, "the autoplayer to finish the level");
        if (bot.Failed) throw new InvalidOperationException("the autoplayer failed: " + bot.FailReason);
        yield return 2.8f;
        yield return "level-complete";
        input.InjectBackKey();
        yield return For(() => ScreenNames.Front() is ScreenNames.Home or ScreenNames.Advert, "the way home");
        if (Advert_Showing) foreach (var s in Close_Advert()) yield return s;
        yield return Front_Is(ScreenNames.Home);

        // Settings, the share toast, and the quit pop-up.
        Press(Gm.homeScreen.Find("SettingsBtn"), "the Settings button");
        yield return Front_Is(ScreenNames.Settings);
        yield return 0.6f;
        yield return ScreenNames.Settings;
        Press_Named(Gm.settingScreen, "ShareBtn");
        yield return 0.5f;
        yield return "share-toast";
        Press_Named(Gm.settingScreen, "CloseBtn");
        yield return For(() => !GameManager.IsOpen(Gm.settingScreen), "the settings to close");
        if (Advert_Showing) foreach (var s in Close_Advert()) yield return s;
        yield return 2.5f;
        input.InjectBackKey();
        yield return Front_Is(ScreenNames.Quit);
        yield return 0.6f;
        yield return ScreenNames.Quit;
        Press_Named(Gm.exitScreen, "NoBtn");
        yield return For(() => !GameManager.IsOpen(Gm.exitScreen), "the quit pop-up to close");

        // The daily screen with a streak of the three days before today, then today's board.
        var today = DailyPuzzle.Today;
        for (int back = 3; back >= 1; back--)
            DailyRecords.Record(today.AddDays(-back), DailyPuzzle.For(today.AddDays(-back)).Par, 3);
        Press(Gm.homeScreen.Find("DailyBtn"), "the Daily button");
        yield return Front_Is(ScreenNames.Daily);
        yield return 0.6f;
        yield return ScreenNames.Daily;
        Press_Named(Gm.dailyScreen, "PlayBtn");
        yield return For(Level_Ready, "the daily puzzle to start");
        yield return 0.3f;
        yield return "play-daily";

        // The play screen of every other mode; the Time mode's clock runs out.
        foreach (var mode in new[] { Mode.AdvanceMode, Mode.ExtremeMode, Mode.TargetMode, Mode.TimeMode, Mode.MovingMode })
        {
            Gm.Show_Home_Screen();
            yield return 0.1f;
            PlayStart.Open(mode, 0, 2);
            foreach (var s in Through_Tutorials()) yield return s;
            yield return For(Level_Ready, "the " + mode + " level to start");
            yield return 0.3f;
            yield return "play-" + mode.ToString().Replace("Mode", "").ToLowerInvariant();
            if (mode != Mode.TimeMode) continue;
            var play = GamePlayScreenController.inst!;
            play.targetTime = Math.Min(play.targetTime, 2);
            yield return For(() => GameOverScreenControll.inst is { Started: true }, "the game-over screen");
            yield return 1.6f;
            yield return "game-over";
        }

        // Leaving a level, then a rewarded video on the play screen.
        Gm.Show_Home_Screen();
        yield return 0.1f;
        PlayStart.Open(Mode.ClassicMode, 0, 3);
        yield return For(Level_Ready, "the level to start");
        input.InjectBackKey();
        yield return Front_Is(ScreenNames.Leave);
        yield return 0.5f;
        yield return "leave-level";
        Press_Named(Gm.gamePlayExitScreen, "NoBtn");
        yield return For(() => !GameManager.IsOpen(Gm.gamePlayExitScreen), "the leave-level pop-up to close");
        AdsManager.inst!.LoadAndShow_RewardVideo("GamePlayFreeHint");
        yield return For(() => Advert_Showing, "the rewarded video");
        yield return 1.2f;
        yield return "rewarded-video";
        foreach (var s in Close_Advert()) yield return s;

        // An interstitial over the home screen.
        Gm.Show_Home_Screen();
        yield return 0.3f;
        AdsManager.inst.RequestAndLoadInterstitialAd();
        yield return For(() => AdsManager.inst.Interstitial_Ready, "an interstitial to load");
        AdsManager.inst.ShowInterstitial("AlredyLodedShowHere");
        yield return For(() => Advert_Showing, "the interstitial");
        yield return 0.6f;
        yield return "interstitial";
        foreach (var s in Close_Advert()) yield return s;

        // The tutorials and the services' screens, where the build has them.
        foreach (var s in Optional_Screens()) yield return s;
    }

    IEnumerable<object?> Optional_Screens()
    {
        var tutorials = new (string Template, string Picture, Action Open)[]
        {
            (ScreenTemplates.StarCollectTutorialScreen, "tutorial-star", () => Gm.Instantiate_StarCollectTutorialScreen()),
            (ScreenTemplates.RotateTutorialScreen, "tutorial-rotate", () => Gm.Instantiate_RotateTutorialScreen()),
        };
        foreach (var (template, picture, open) in tutorials)
        {
            if (!Templates.Exists(template))
            {
                notes.Add("no " + picture + " screen in this build");
                continue;
            }
            // Seen already on the way, when a level brought it.
            if (pictures.Contains(picture)) continue;
            Gm.Show_Home_Screen();
            yield return 0.1f;
            PlayStart.Open(Mode.ClassicMode, 0, 1);
            yield return For(Level_Ready, "the level to start");
            open();
            yield return 1.0f;
            yield return picture;
        }
        Gm.Show_Home_Screen();
        yield return 0.3f;
        if (Templates.Exists(ScreenTemplates.MoreGameScreen))
        {
            Press(Gm.homeScreen!.Find("MoreGamesBtn"), "the More Games button");
            // The packaged catalogue address leads nowhere: the screen settles on its message (or a list kept from before).
            yield return For(() => EarnScreenManager.inst is { showing: not EarnScreenManager.Showing.Loading }, "the more-games screen to settle");
            yield return 1.0f;
            yield return ScreenNames.MoreGames;
            Gm.Show_Home_Screen();
            yield return 0.3f;
        }
        else notes.Add("no more-games screen in this build");
        if (Templates.Exists(ScreenTemplates.LeaderboardScreen))
        {
            if (!GPGManager.Signed_In)
            {
                notes.Add("no leaderboard screen: the games service could not sign in");
                yield break;
            }
            Seed_Other_Players();
            Press(Gm.homeScreen!.Find("LeaderboardBtn"), "the Leaderboard button");
            yield return Front_Is(ScreenNames.Leaderboard);
            yield return 0.6f;
            yield return ScreenNames.Leaderboard;
            Press_Named(Gm.leaderboardScreen, "CloseBtn");
            yield return For(() => !GameManager.IsOpen(Gm.leaderboardScreen), "the leaderboard to close");
        }
        else notes.Add("no leaderboard screen in this build");
    }

    /// <summary>Others who play on this computer, so that the board shows the player's own entry among theirs.</summary>
    static void Seed_Other_Players()
    {
        (string Name, long Score)[] others = [("Ada", 61200), ("Bram", 47800), ("Cleo", 38950), ("Dev", 21400), ("Esme", 9800)];
        foreach (var (name, score) in others)
        {
            var player = new LocalGamesService(() => name, _ => { });
            player.Authenticate(_ => { });
            player.ReportScore(score, GPGManager.leaderboardID, _ => { });
        }
    }

    /// <summary>
    /// A level just opened: the tutorial pop-ups it brings (0.6 s in) are pictured, once each, and
    /// closed with their button.
    /// </summary>
    IEnumerable<object?> Through_Tutorials()
    {
        yield return 1.0f;
        while (Gm.Front_Screen() is { } front && ScreenNames.Of(front) == ScreenNames.Tutorial)
        {
            string picture = front.name.Contains("Rotate", StringComparison.Ordinal) ? "tutorial-rotate" : "tutorial-star";
            yield return 0.6f;
            if (!pictures.Contains(picture)) yield return picture;
            Press_Named(front, "CloseBtn");
            yield return For(() => !front.exists, "the tutorial to close");
            yield return 0.1f;
        }
    }

    /// <summary>Waits for an advert's close button and presses it.</summary>
    IEnumerable<object?> Close_Advert()
    {
        yield return For(() => Topmost(null, "AdCloseBtn") != null || !Advert_Showing, "the advert's close button");
        if (Advert_Showing) Press_Named(null, "AdCloseBtn");
        yield return For(() => !Advert_Showing, "the advert to close");
        yield return 0.3f;
    }

    static LevelSelectionScreenController? Levels() =>
        GameManager.IsOpen(Gm.levelSelectionScreen) ? Gm.levelSelectionScreen!.GetComponent<LevelSelectionScreenController>() : null;

    /// <summary>
    /// A player some way in: a score that opens every mode, and in Classic twelve levels of the first
    /// pack done with mixed stars, the second pack cleared and the third just opened.
    /// </summary>
    static void Seed_Progress()
    {
        var record = Gdm.Game_Current_Data;
        record.score = 45250;
        Gdm.Save_Data();
        var table = LoadManager.Default_Mode_Table();
        int[] stars = [3, 3, 2, 3, 1, 2, 3, 3, 0, 2, 3, 2];
        var first = table["0"];
        for (int i = 0; i < stars.Length; i++)
            first[i + 1] = new PreferenceManager.LevelDataClass { star = stars[i], completed = true };
        first[stars.Length + 1] = new PreferenceManager.LevelDataClass();
        var second = new OrderedDictionary<int, PreferenceManager.LevelDataClass>();
        for (int l = 1; l <= CurrentLevelLoader.Levels_Per_Pack; l++)
            second[l] = new PreferenceManager.LevelDataClass { star = 1 + l % 3, completed = true };
        second[CurrentLevelLoader.Levels_Per_Pack + 1] = new PreferenceManager.LevelDataClass();
        table["1"] = second;
        table["2"] = new OrderedDictionary<int, PreferenceManager.LevelDataClass> { [1] = new PreferenceManager.LevelDataClass() };
        LevelDataManage.currentModeDataDic = table;
        SaveManager.Save_Current_Mode_Data(Mode.ClassicMode.ToString());
    }
}
