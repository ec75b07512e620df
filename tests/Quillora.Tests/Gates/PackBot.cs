using System.Numerics;
using Quillora.Engine;
using Quillora.Tests.Play;

namespace Quillora.Tests.Gates;

/// <summary>
/// A player working through one pack: from the home screen after the splash to the mode's pack, then
/// every level from 1 to 50 from its own button on the level list, played with presses, drags, taps
/// and releases (the autoplayer's answer, or the hint it follows) to the level-complete screen. From
/// there it goes back to the list by the screen's Levels button, or now and then by the back key to the
/// home screen and down through the menus again; adverts and a newcomer's tutorials in the way are
/// closed as a player would. Each level must earn its three stars, and the store must hold what the
/// player was shown: the completion, the next level or pack opened, the score, the hints, the level to
/// play next. At the end the level list shows every level with its stars and the mode screen the pack
/// cleared.
/// </summary>
internal sealed class PackBot
{
    readonly GameDataManager.Mode mode;
    readonly int pack;
    readonly bool withHint;
    readonly Random random;
    readonly HeadlessHost host;
    readonly IPreferencesStore store;
    public readonly List<string> Problems = new();

    /// <summary>The level to play next (51 once the pack is done and only the last checks are left).</summary>
    int level = 1;
    AutoPlayer? player;
    Vector2? releaseAt;
    int wait, frames, levelFrames, logged;
    int expectedScore;
    bool checkedLevel, finalChecked;
    // What the ball did on the board of the level being played.
    int starsOnTrack = -1, ballStars;
    bool parkedInFinish;

    public const int Levels = CurrentLevelLoader.Levels_Per_Pack;
    const int Level_Frame_Limit = 60 * 240;

    public PackBot(GameDataManager.Mode mode, int pack, bool withHint, Random random)
    {
        this.mode = mode;
        this.pack = pack;
        this.withHint = withHint;
        this.random = random;
        store = new MemoryPreferencesStore();
        // A pack after the first is opened as clearing the one before would open it; the score-locked
        // modes are open once their table exists. Nothing else: the tutorials are still to come.
        var table = LoadManager.Default_Mode_Table();
        if (pack > 0) table[pack.ToString()] = new OrderedDictionary<int, PreferenceManager.LevelDataClass> { [1] = new() };
        store.SetString(mode.ToString(), RecordJson.Serialize(table));
        host = new HeadlessHost(s => MainScene.Build(s, withSplash: true), store);
    }

    public int Frames => frames;

    /// <summary>Plays the pack to the end (or to the first fault); the faults found, each naming the level.</summary>
    public void Run()
    {
        try
        {
            while (!finalChecked && Problems.Count == 0)
            {
                Step();
                host.Tick();
                frames++;
                levelFrames++;
                Watch_Ball();
                for (; logged < host.LogLines.Count; logged++)
                    if (host.LogLines[logged].StartsWith("error:", StringComparison.Ordinal)) Problem("logged " + host.LogLines[logged]);
                if (levelFrames > Level_Frame_Limit) Problem("stuck on the screen '" + (ScreenNames.Front() ?? "none") + "'");
            }
        }
        finally
        {
            host.Dispose();
        }
    }

    void Problem(string what) => Problems.Add($"{mode}/{pack}/{Math.Min(level, Levels)}{(withHint ? " with the hint" : "")}: {what}");

    /// <summary>One frame's input: finish a press, look a moment, close what is in the way, then act on the screen in front.</summary>
    void Step()
    {
        if (releaseAt is { } at)
        {
            host.Scene.Input.InjectPointerUp(at);
            releaseAt = null;
            wait = MenuWalker.Look_Frames;
            return;
        }
        if (wait > 0) { wait--; return; }
        var gm = GameManager.inst;
        if (gm == null) return;
        if (AdsManager.inst is { Full_Screen_Showing: true })
        {
            if (PlayHost.Topmost(host.Scene, "AdCloseBtn") is { } close) Press(close);
            return;
        }
        if (player != null)
        {
            Play(gm);
            return;
        }
        switch (ScreenNames.Front())
        {
            case ScreenNames.Home:
                var button = gm.homeScreen!.Find(mode + "Btn");
                if (button == null || HomeScreenController.inst!.IsInvoking(nameof(HomeScreenController.Check_Mode_Unlock_Or_Not))) return;
                if (button.GetComponent<ModeLockController>() is { Is_Locked: true }) { Problem("the mode is locked on the home screen"); return; }
                Press(button);
                break;
            case ScreenNames.Mode:
                var packs = ModeScreenController.inst?.Pack_Buttons().ToList();
                if (packs == null || packs.Count <= pack || !packs.All(p => p.Ready)) return;
                if (level > Levels)
                {
                    Check_Mode_Screen(packs);
                    return;
                }
                if (packs[pack].is_Locked) { Problem("the pack is locked on the mode screen"); return; }
                Reach(packs[pack].gameObject, ModeScreenController.inst!.gameObject);
                break;
            case ScreenNames.Levels:
                var screen = gm.levelSelectionScreen!.GetComponent<LevelSelectionScreenController>()!;
                var levels = screen.Level_Buttons();
                if (levels.Count != Levels || !levels.All(l => l.Ready)) return;
                if (!Check_Level_List(levels)) return;
                if (level > Levels)
                {
                    // Every level checked on the list: back to the mode screen for the pack's badge.
                    host.Scene.Input.InjectBackKey();
                    wait = MenuWalker.Look_Frames;
                    return;
                }
                if (Reach(levels[level - 1].gameObject, screen.gameObject))
                {
                    player = new AutoPlayer(host.Scene.Input.InjectPointerDown, host.Scene.Input.InjectPointerMove, host.Scene.Input.InjectPointerUp, withHint);
                    checkedLevel = false;
                    starsOnTrack = -1;
                    ballStars = 0;
                    parkedInFinish = false;
                    levelFrames = 0;
                }
                break;
        }
    }

    /// <summary>On the play screen and then the level-complete screen: the autoplayer plays; once it is done the result is checked and the way back taken.</summary>
    void Play(GameManager gm)
    {
        var p = player!;
        if (!p.Finished)
        {
            p.Step();
            if (p.Failed) Problem("the autoplayer failed: " + p.FailReason);
            else if (p.Lost) Problem("the level was lost");
            return;
        }
        var complete = GameCompleteScreenControll.inst;
        if (complete == null || !complete.exists) { Problem("the level-complete screen is gone"); return; }
        if (!checkedLevel)
        {
            checkedLevel = true;
            Check_Completion(p);
            return;
        }
        if (!complete.is_Button_Interactable) return;
        // Back to the level list: mostly by the screen's own button, sometimes home by the back key.
        if (random.Next(5) == 0) host.Scene.Input.InjectBackKey();
        else if (complete.gameObject.Find("LevelBtn") is { } levelButton) Press(levelButton);
        else { Problem("the level-complete screen has no Levels button"); return; }
        wait = MenuWalker.Look_Frames;
        player = null;
        level++;
        levelFrames = 0;
    }

    /// <summary>The ball on the board: which stars lie on its track, which it collected, where it came to rest.</summary>
    void Watch_Ball()
    {
        if (player == null || player.Finished) return;
        var ball = BallController.inst;
        var play = GamePlayScreenController.inst;
        if (ball == null || play == null) return;
        if (starsOnTrack < 0 && GameDataManager.inst!.is_Game_Complete && ball.routes.Count > 0)
            starsOnTrack = ball.routes
                .Select(r => r.gameObject.parent?.parent?.GetComponent<BlockController>())
                .Where(b => b != null && b.star != null && b.star.activeSelf)
                .Distinct().Count();
        if (GameCompleteScreenControll.inst == null)
        {
            ballStars = play.collectedStar;
            parkedInFinish = ball.gameObject.parent?.CompareTag("finish") ?? false;
        }
    }

    /// <summary>The level just won: its result, and the store as the level-complete screen has saved it.</summary>
    void Check_Completion(AutoPlayer p)
    {
        var r = p.Result();
        var data = GamePlayScreenController.inst!.currentLevelData;
        if (!r.complete) { Problem("not complete"); return; }
        if ((r.pack, r.level) != (pack, level)) Problem($"the level-complete screen is for {r.pack}/{r.level}");
        if (r.stars != 3) Problem($"{r.stars} stars earned, 3 expected");
        bool moving = mode == GameDataManager.Mode.MovingMode;
        int moves = withHint && moving ? data.completePath.Count : moving ? data.targetMove : p.Solution!.SlideCount;
        if (r.moves != moves) Problem($"{r.moves} moves, expected {moves}");
        if (!moving)
        {
            if (!parkedInFinish) Problem("the ball is not in the finish block");
            // The free modes rate by the stars on the track (every level has three, all on its answer); the others by moves or time.
            int onBoard = mode is GameDataManager.Mode.TargetMode or GameDataManager.Mode.TimeMode ? 0 : 3;
            if (starsOnTrack != onBoard || ballStars != starsOnTrack) Problem($"the ball collected {ballStars} of the {starsOnTrack} stars on its track");
        }
        expectedScore += ScoreManager.Score_Of_Completion(3, mode, 0);
        if (r.score != expectedScore) Problem($"score {r.score}, expected {expectedScore}");

        if (!RecordJson.TryReadModeTable(store.GetString(mode.ToString()), out var table) || !table.TryGetValue(pack.ToString(), out var levels))
        {
            Problem("no saved table for the pack");
            return;
        }
        if (!levels.TryGetValue(level, out var entry) || !entry.completed || entry.star != 3) Problem($"saved entry: {(entry == null ? "none" : $"completed {entry.completed}, {entry.star} stars")}");
        if (!levels.ContainsKey(level + 1)) Problem($"level {level + 1} is not open in the saved table");
        if (levels.Count != level + 1) Problem($"the saved pack holds {levels.Count} levels after {level} were won");
        bool lastPack = pack == GameDataManager.Pack_Count(mode) - 1;
        if (level == Levels && !lastPack && !table.ContainsKey((pack + 1).ToString())) Problem($"pack {pack + 1} was not opened");
        if (!RecordJson.TryReadGameData(store.GetString(PreferenceManager.game_Data_Key), out var record)) { Problem("no saved game record"); return; }
        var (nextPack, nextLevel) = level < Levels ? (pack, level + 1) : (lastPack ? 0 : pack + 1, 1);
        var last = record.last_Played_Levels;
        if ((last.Mode, last.FileName, last.LevelNumber) != (mode.ToString(), nextPack.ToString(), nextLevel))
            Problem($"the record points at {last.Mode}/{last.FileName}/{last.LevelNumber}, not the level after");
        if (record.score != expectedScore) Problem($"saved score {record.score}, expected {expectedScore}");
        // No hint is spent without the hint: the first one and one for every tenth first completion.
        if (!withHint && record.totalHint != 1 + level / 10) Problem($"{record.totalHint} hints saved after {level} first completions");
        if (record.totalHint < 0) Problem($"{record.totalHint} hints saved");
    }

    /// <summary>The level list as the player sees it: every level won so far with three stars, the next open, the rest locked.</summary>
    bool Check_Level_List(List<LevelButtonController> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            int n = i + 1;
            bool open = n <= level;
            if (b.is_Locked == open) { Problem($"level {n}'s button is {(b.is_Locked ? "locked" : "open")} on the list"); return false; }
            if (n < level && Stars_Lit(b) != 3) { Problem($"level {n}'s button shows {Stars_Lit(b)} stars"); return false; }
        }
        return true;
    }

    static int Stars_Lit(LevelButtonController b)
    {
        var c = b.starContainerObj;
        if (c == null || !c.activeSelf) return 0;
        int lit = 0;
        for (int i = 0; i < c.childCount; i++)
            if (c.GetChild(i).GetComponent<Image>()?.spritePath == b.starFilled) lit++;
        return lit;
    }

    /// <summary>The mode screen after the whole pack: the pack shows its badge and the next pack is open.</summary>
    void Check_Mode_Screen(List<LevelPackController> packs)
    {
        var done = packs[pack];
        if (done.badgeImgObj is not { activeSelf: true }) Problem("the cleared pack shows no badge on the mode screen");
        if (pack + 1 < packs.Count && packs[pack + 1].is_Locked) Problem($"pack {pack + 1} is still locked on the mode screen");
        finalChecked = true;
    }

    /// <summary>Scrolls the list with the wheel until the button is wholly in view, then presses it; true once pressed.</summary>
    bool Reach(SceneObject button, SceneObject screen)
    {
        if (!MenuWalker.Scroll_Into_View(button, screen, host.Scene.Input.InjectPointerMove, host.Scene.Input.InjectScroll))
        {
            wait = 2;
            return false;
        }
        Press(button);
        return true;
    }

    void Press(SceneObject button)
    {
        var at = HeadlessHost.CenterOf(button);
        host.Scene.Input.InjectPointerMove(at);
        host.Scene.Input.InjectPointerDown(at);
        releaseAt = at;
    }
}
