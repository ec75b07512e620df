using System.Numerics;
using Quillora.Engine;
using Quillora.Tests.Play;
using Table = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;

namespace Quillora.Tests.Gates;

/// <summary>
/// A seeded monkey over the whole game: taps on buttons and anywhere, drags of blocks and of nothing,
/// presses and releases on their own, the wheel, the back key, the keyboard's shortcuts, window
/// resizes, the app going to the background and losing focus, waits, and now and then a level played
/// properly from its start (so that the level-complete screen, the packs after it and the adverts come
/// into reach). A quit from the quit pop-up starts the game again on the same store. After every event
/// the game must hold together: no exception escaped a frame and no error was logged, the active-screen
/// list holds exactly the live screens, each once, at most one toast shows, hints and score are not
/// negative, and no progress table has lost a pack, a level, a completion or a star. The same seed
/// plays the same events, so a failure names its seed and event and replays from them.
/// </summary>
internal sealed class Monkey : IDisposable
{
    public readonly int Seed;
    readonly Random random;
    readonly IPreferencesStore store;
    HeadlessHost host = null!;
    readonly List<string> recent = new();
    int logged;
    bool paused, unfocused;

    /// <summary>The most a table has held: every (mode, pack, level) seen, whether it was completed and its stars.</summary>
    readonly Dictionary<(string Mode, string Pack, int Level), (bool Completed, int Stars)> highWater = new();
    readonly Dictionary<string, string> lastTableText = new();

    public int Events { get; private set; }
    public int Launches { get; private set; }
    public int Frames { get; private set; }
    /// <summary>Every screen seen in front, and how often.</summary>
    public readonly Dictionary<string, int> Screens = new();

    /// <param name="veteran">Start as a long-time player: score enough for every mode, the tutorials seen, a Moving level played last.</param>
    public Monkey(int seed, bool veteran)
    {
        Seed = seed;
        random = new Random(seed);
        store = new MemoryPreferencesStore();
        if (veteran)
        {
            // Every mode open, the tutorials seen, and a Moving level to go on with from the home screen's Play.
            store.SetString(PreferenceManager.game_Data_Key, RecordJson.Serialize(new PreferenceManager.Game_Current_Data
            {
                score = 45000, totalHint = 3,
                last_Played_Levels = new() { Mode = nameof(GameDataManager.Mode.MovingMode), FileName = "0", LevelNumber = 3 },
            }));
            store.SetString(TutorialManager.Tutorial_Data_Key, RecordJson.Serialize(new OrderedDictionary<string, bool>
            {
                [TutorialManager.Star_Key] = true, [TutorialManager.Rotate_Key] = true, [TutorialManager.Moving_Key] = true,
            }));
            var moving = new OrderedDictionary<int, PreferenceManager.LevelDataClass>
            {
                [1] = new() { completed = true, star = 3, score = 30, bestMove_OR_Time = 12 },
                [2] = new() { completed = true, star = 2, score = 20, bestMove_OR_Time = 15 },
                [3] = new(),
            };
            store.SetString(nameof(GameDataManager.Mode.MovingMode), RecordJson.Serialize(new Table { ["0"] = moving }));
        }
        Launch();
    }

    void Launch()
    {
        Launches++;
        host = new HeadlessHost(s => MainScene.Build(s, withSplash: true), store, seed: Seed + Launches);
        logged = 0;
        paused = unfocused = false;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Plays events until <paramref name="count"/> have run; throws <see cref="MonkeyFailure"/> at the first broken promise.</summary>
    public void Run(int count)
    {
        while (Events < count)
        {
            string what;
            try
            {
                what = Next_Event();
            }
            catch (Exception e) when (e is not MonkeyFailure)
            {
                throw Failure("an exception escaped a frame: " + e);
            }
            Events++;
            recent.Add(what);
            if (recent.Count > 25) recent.RemoveAt(0);
            Check();
            if (host.HasQuit)
            {
                // The player quit from the quit pop-up: the game is started again on the same store.
                host.Dispose();
                try
                {
                    Launch();
                    Tick();
                }
                catch (Exception e)
                {
                    throw Failure("an exception escaped the start: " + e);
                }
                Check();
            }
        }
    }

    MonkeyFailure Failure(string what) =>
        new($"seed {Seed}, event {Events} (replay: QUILLORA_MONKEY_SEED={Seed} QUILLORA_MONKEY_EVENTS={Events + 1}), " +
            $"launch {Launches}, screen '{ScreenNames.Front() ?? "none"}': {what}\nlast events:\n  " + string.Join("\n  ", recent));

    void Tick(int frames = 1)
    {
        for (int i = 0; i < frames && !host.HasQuit; i++)
        {
            host.Tick();
            Frames++;
            if (ScreenNames.Front() is { } front) Screens[front] = Screens.GetValueOrDefault(front) + 1;
        }
    }

    InputState Input => host.Scene.Input;
    Vector2 Size => host.Scene.ScreenSize;

    Vector2 Anywhere() => new((float)random.NextDouble() * Size.X, (float)random.NextDouble() * Size.Y);

    /// <summary>A button that can be seen (the monkey's eye is drawn to them), or null when none.</summary>
    SceneObject? Some_Button()
    {
        var buttons = host.FindComponents<Button>().Where(b => b.gameObject.activeInHierarchy && !b.gameObject.isDestroying).ToList();
        return buttons.Count == 0 ? null : buttons[random.Next(buttons.Count)].gameObject;
    }

    Vector2 Near(SceneObject o)
    {
        var r = o.transform.worldRect;
        return new Vector2(r.xMin + (float)random.NextDouble() * r.width, r.yMin + (float)random.NextDouble() * r.height);
    }

    /// <summary>A block cell of the board on screen, or null when there is no board.</summary>
    SceneObject? Some_Cell()
    {
        var grid = GamePlayScreenController.inst?.gridRT;
        if (grid == null || !grid.activeInHierarchy || grid.childCount == 0) return null;
        return grid.GetChild(random.Next(grid.childCount));
    }

    static readonly Key[] Keys =
    [
        Key.Enter, Key.Space, Key.Tab, Key.Backspace, Key.Left, Key.Right, Key.Up, Key.Down,
        Key.D0, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9,
        Key.Z, Key.R, Key.H, Key.F, Key.M, Key.A, Key.Q, Key.F11, Key.F1,
    ];

    /// <summary>Chooses and plays one event; returns what it was, for the failure's story.</summary>
    string Next_Event()
    {
        int roll = random.Next(1000);
        if (paused || unfocused)
        {
            // Back from the background (or focus) after a while; nothing else happens meanwhile.
            int wait = random.Next(0, 30);
            if (paused) { paused = false; host.Pause(false); }
            else { unfocused = false; host.Focus(true); }
            Tick(wait == 0 ? 1 : wait);
            return "came back";
        }
        switch (roll)
        {
            case < 330:
            {
                var b = Some_Button();
                var at = b != null && random.Next(4) > 0 ? Near(b) : Anywhere();
                int hold = random.Next(1, 8);
                Input.InjectPointerMove(at);
                Input.InjectPointerDown(at);
                Tick(hold);
                Input.InjectPointerUp(at);
                Tick(random.Next(1, 25));
                return $"tap {b?.name ?? "-"} at {at} held {hold}";
            }
            case < 480:
            {
                // A slide: from a block one cell along a side (or a wild drag from anywhere to anywhere).
                var cell = Some_Cell();
                Vector2 from, to;
                if (cell != null && random.Next(5) > 0)
                {
                    from = HeadlessHost.CenterOf(cell);
                    float side = cell.transform.worldRect.width;
                    var dir = random.Next(4) switch { 0 => Vector2.UnitX, 1 => -Vector2.UnitX, 2 => Vector2.UnitY, _ => -Vector2.UnitY };
                    to = from + dir * side * (0.3f + (float)random.NextDouble() * 1.4f);
                }
                else
                {
                    from = Anywhere();
                    to = Anywhere();
                }
                int steps = random.Next(1, 14);
                Input.InjectPointerDown(from);
                Tick();
                for (int i = 1; i <= steps; i++)
                {
                    Input.InjectPointerMove(Vector2.Lerp(from, to, i / (float)steps));
                    Tick();
                }
                if (random.Next(10) > 0) Input.InjectPointerUp(to);
                Tick(random.Next(1, 30));
                return $"drag {from} -> {to} in {steps}";
            }
            case < 520:
            {
                var at = Anywhere();
                int kind = random.Next(3);
                if (kind == 0) Input.InjectPointerDown(at);
                else if (kind == 1) Input.InjectPointerUp(at);
                else Input.InjectPointerMove(at);
                Tick(random.Next(1, 10));
                return (kind == 0 ? "press" : kind == 1 ? "release" : "move") + " alone at " + at;
            }
            case < 570:
            {
                var at = Anywhere();
                float notches = (float)(random.NextDouble() * 8 - 4);
                Input.InjectPointerMove(at);
                Input.InjectScroll(notches);
                Tick(random.Next(1, 6));
                return $"wheel {notches:F2} at {at}";
            }
            case < 660:
                Input.InjectBackKey();
                Tick(random.Next(1, 20));
                return "back";
            case < 760:
            {
                var key = Keys[random.Next(Keys.Length)];
                var mods = random.Next(6) switch { 0 => KeyModifiers.Ctrl, 1 => KeyModifiers.Shift, 2 => KeyModifiers.Alt, _ => KeyModifiers.None };
                Input.InjectKey(key, mods);
                Tick(random.Next(1, 15));
                return $"key {mods}+{key}";
            }
            case < 785:
            {
                var size = random.Next(4) == 0
                    ? new Vector2(1080, 1920)
                    : new Vector2(random.Next(120, 2600), random.Next(160, 2000));
                host.Scene.SetScreenSize(size);
                Tick(random.Next(1, 10));
                return "resize to " + size;
            }
            case < 800:
                paused = true;
                host.Pause(true);
                return "to the background";
            case < 815:
                unfocused = true;
                host.Focus(false);
                return "lost focus";
            case < 985:
            {
                int frames = random.Next(10) == 0 ? random.Next(120, 900) : random.Next(1, 90);
                Tick(frames);
                return $"wait {frames}";
            }
            default:
                return Play_Properly();
        }
    }

    /// <summary>
    /// On a play screen: the board put back with Reset, then the level played to its end by the autoplayer; or,
    /// now and then on a level against the clock, nothing done until it is lost.
    /// </summary>
    string Play_Properly()
    {
        var play = GamePlayScreenController.inst;
        if (play == null || ScreenNames.Front() != ScreenNames.Play || GameDataManager.inst!.is_Game_Complete)
        {
            Tick();
            return "wanted to play properly, but no level was in front";
        }
        var mode = GameDataManager.inst.selectedMode;
        if (mode is GameDataManager.Mode.TimeMode or GameDataManager.Mode.MovingMode && random.Next(3) == 0)
        {
            // Sitting still until the clock runs out or the marble falls: the way to the game-over screen.
            int waited = 0;
            while (waited < 60 * 120 && !host.HasQuit && ScreenNames.Front() == ScreenNames.Play)
            {
                Tick();
                waited++;
            }
            return $"sat still on a {mode} level for {waited} frames, then {ScreenNames.Front()}";
        }
        Input.InjectKey(Key.R, KeyModifiers.None);
        Tick(100);
        var bot = new AutoPlayer(Input.InjectPointerDown, Input.InjectPointerMove, Input.InjectPointerUp, withHint: random.Next(3) == 0);
        int frames = 0;
        while (!bot.Finished && frames < 60 * 90 && !host.HasQuit && ScreenNames.Front() is ScreenNames.Play or ScreenNames.Tutorial or ScreenNames.Complete)
        {
            bot.Step();
            Tick();
            frames++;
        }
        var r = bot.Finished && !bot.Failed ? bot.Result() : default;
        return $"played properly for {frames} frames: {(bot.Failed ? bot.FailReason : bot.Lost ? "lost" : r.complete ? $"won {r.mode}/{r.pack}/{r.level}" : "stopped")}";
    }

    /// <summary>The promises that hold after every event.</summary>
    void Check()
    {
        for (; logged < host.LogLines.Count; logged++)
            if (host.LogLines[logged].StartsWith("error:", StringComparison.Ordinal)) throw Failure("logged " + host.LogLines[logged]);
        if (host.HasQuit) { Check_Store(); return; }
        var gm = GameManager.inst;
        var gdm = GameDataManager.inst;
        if (gm?.screenParent == null || gdm == null) throw Failure("the game's managers are gone");

        // The active-screen list holds exactly the live screens, each once; toasts are not screens.
        var list = gdm.activeScreenList;
        var live = gm.screenParent.children.Where(c => c.GetComponent<Toast>() == null).ToList();
        if (list.Distinct().Count() != list.Count) throw Failure("a screen is in the active-screen list twice: " + Names(list));
        if (list.Any(s => s is null || !s.exists)) throw Failure("a destroyed screen is in the active-screen list: " + Names(list));
        if (!live.All(list.Contains) || !list.All(live.Contains))
            throw Failure($"the active-screen list ({Names(list)}) is not the live screens ({Names(live)})");
        int toasts = gm.screenParent.children.Count(c => c.GetComponent<Toast>() != null && !c.isDestroying);
        if (toasts > 1) throw Failure($"{toasts} toasts show at once");

        var record = gdm.Game_Current_Data;
        if (record.totalHint < 0 || record.score < 0) throw Failure($"hints {record.totalHint}, score {record.score}");
        Check_Store();
    }

    static string Names(IEnumerable<SceneObject> screens) => string.Join(", ", screens.Select(s => s is null ? "null" : s.name));

    /// <summary>What the store holds: a readable record with nothing negative, and tables that never shrink.</summary>
    void Check_Store()
    {
        if (store.HasKey(PreferenceManager.game_Data_Key))
        {
            if (!RecordJson.TryReadGameData(store.GetString(PreferenceManager.game_Data_Key), out var saved)) throw Failure("the saved game record does not read back");
            if (saved.totalHint < 0 || saved.score < 0) throw Failure($"saved hints {saved.totalHint}, saved score {saved.score}");
        }
        foreach (var mode in Enum.GetNames<GameDataManager.Mode>())
        {
            string text = store.GetString(mode, "");
            if (text.Length == 0 || lastTableText.TryGetValue(mode, out var last) && ReferenceEquals(last, text)) continue;
            lastTableText[mode] = text;
            if (!RecordJson.TryReadModeTable(text, out Table? table)) throw Failure($"the saved {mode} table does not read back");
            foreach (var ((m, pack, level), (completed, stars)) in highWater.Where(h => h.Key.Mode == mode).ToList())
            {
                if (!table.TryGetValue(pack, out var levels) || !levels.TryGetValue(level, out var entry))
                    throw Failure($"the saved {mode} table lost pack {pack} level {level}");
                if (completed && !entry.completed || entry.star < stars)
                    throw Failure($"the saved {mode} table took back {pack}/{level}: completed {entry.completed}, {entry.star} stars (had {completed}, {stars})");
            }
            foreach (var (pack, levels) in table)
                foreach (var (level, entry) in levels)
                {
                    var key = (mode, pack, level);
                    var had = highWater.GetValueOrDefault(key);
                    highWater[key] = (had.Completed || entry.completed, Math.Max(had.Stars, entry.star));
                }
        }
    }
}

internal sealed class MonkeyFailure(string message) : Exception(message);
