using System.Diagnostics;
using Quillora.Engine;
using Quillora.Tests.Play;
using Xunit.Abstractions;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Gates;

/// <summary>
/// Damaged values where the game reads them (see <see cref="Mutator"/>): the game record, the six
/// progress tables, the tutorial flags, the keys of earlier versions, the more-games catalogue cache,
/// the daily results and the level files, 10,000 values in all in CI (QUILLORA_HOSTILE_VALUES for more, a seed from
/// QUILLORA_HOSTILE_SEED). For each the game starts on a store holding a player's progress and the
/// damaged value, reaches the screens that read it and quits, which saves. Nothing may escape a frame;
/// no error may be logged (a broken level file is the one error, and it must name the file); the home
/// screen and then a board must come up, or for a level that cannot be read its level list with a
/// message; afterwards every record in the store reads back, and a value that could not be read is kept
/// aside under its ".unreadable" key.
/// </summary>
[Collection("Hostile input")]
public sealed class HostileInputTests(ITestOutputHelper output)
{
    public enum Family { GameRecord, ModeTables, Tutorials, Legacy, Catalogue, Daily, LevelFiles }

    [Theory]
    [InlineData(Family.GameRecord, 2000)]
    [InlineData(Family.ModeTables, 2000)]
    [InlineData(Family.Tutorials, 1000)]
    [InlineData(Family.Legacy, 1000)]
    [InlineData(Family.Catalogue, 1000)]
    [InlineData(Family.Daily, 1000)]
    [InlineData(Family.LevelFiles, 2000)]
    public void Mutated_values_start_the_game_and_are_kept_aside(Family family, int ci)
    {
        PlayHost.Boot();
        PlayHost.Settings_With(PlayHost.Ads(fill: 0));
        int seed = Gate.Seed("QUILLORA_HOSTILE_SEED", output);
        int count = Gate.Size("QUILLORA_HOSTILE_VALUES", 10_000) * ci / 10_000;
        var problems = new List<string>();
        var outcomes = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        try
        {
            for (int i = 0; i < count && problems.Count < 10; i++)
            {
                var r = new Random(unchecked(seed * 1_000_003 + (int)family * 100_003 + i));
                string outcome = One_Value(family, r, out string? problem);
                outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
                if (problem != null) problems.Add($"value {i} (QUILLORA_HOSTILE_SEED={seed}): {problem}");
            }
        }
        finally { PlayHost.Boot(); }
        output.WriteLine($"{family}: {count} values in {clock.Elapsed.TotalSeconds:F1} s; " +
            string.Join(", ", outcomes.OrderByDescending(o => o.Value).Select(o => $"{o.Key} {o.Value}")));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // ---- what a player's store holds before the damage ----

    static PreferenceManager.Game_Current_Data Sample_Record() => new()
    {
        is_Audio_On = false, totalHint = 4, hintProgress = 0.6f, score = 12_345,
        last_Played_Levels = new() { Mode = "TargetMode", FileName = "3", LevelNumber = 17 },
    };

    static string Sample_Table(int packs)
    {
        var t = new OrderedDictionary<string, OrderedDictionary<int, PreferenceManager.LevelDataClass>>();
        for (int p = 0; p < packs; p++)
        {
            var levels = new OrderedDictionary<int, PreferenceManager.LevelDataClass>();
            int done = p < packs - 1 ? 50 : 17;
            for (int l = 1; l <= done; l++) levels[l] = new() { star = 1 + (l + p) % 3, score = 10, completed = true, bestMove_OR_Time = 5 + l % 7 };
            levels[done + 1] = new();
            t[p.ToString()] = levels;
        }
        return RecordJson.Serialize(t);
    }

    const string Sample_Tutorials = "{\n  \"is_Show_StarCollectTutorial\": true,\n  \"is_Show_RotateTutorial\": false,\n  \"is_Show_MovingModeTutorial\": false\n}";

    static readonly (string Key, string Text)[] Legacy_Samples =
    [
        (LoadManager.OldClassicModeDataKey, "{ \"0\": [3, 2, 3], \"1\": [1] }"),
        (LoadManager.OldAdvanceModeDataKey, "{ \"0\": [1, 1], \"2\": [] }"),
        (LoadManager.oldLastSelectedMode, "AdvanceMode"),
        (LoadManager.oldCurrentLevelData, "{ \"AdvanceMode\": { \"FileName\": 2, \"LevelNumber\": 17 } }"),
    ];

    static string Sample_Catalogue() =>
        "{\"url\":\"http://127.0.0.1:9/icons/\",\"list\":[" +
        string.Join(",", Enumerable.Range(1, 4).Select(i => $"{{\"nm\":\"Game {i}\",\"ds\":\"A game to try\",\"ic\":\"icon{i}\",\"id\":\"com.example.game{i}\"}}")) + "]}";

    /// <summary>A week of daily puzzles solved up to yesterday.</summary>
    static string Sample_Daily()
    {
        var today = DailyPuzzle.Today;
        var map = new Dictionary<string, DailyRecords.Result>();
        for (int d = 1; d <= 7; d++) map[DailyPuzzle.Date_Text(today.AddDays(-d))] = new() { bestMove = 5 + d, star = 1 + d % 3 };
        return RecordJson.Serialize(map);
    }

    /// <summary>A progress of three modes and the record, every one sound.</summary>
    static MemoryPreferencesStore Player_Store()
    {
        var s = new MemoryPreferencesStore();
        s.SetString(PreferenceManager.game_Data_Key, RecordJson.Serialize(Sample_Record()));
        s.SetString("ClassicMode", Sample_Table(3));
        s.SetString("AdvanceMode", Sample_Table(1));
        s.SetString("ExtremeMode", Sample_Table(1));
        s.SetString("TargetMode", Sample_Table(4));
        s.SetString(TutorialManager.Tutorial_Data_Key, Sample_Tutorials);
        return s;
    }

    /// <summary>The damaged value stored as text, or now and then as a number, as if written by another version.</summary>
    static void Put(IPreferencesStore store, string key, string text, Random r)
    {
        switch (r.Next(20))
        {
            case 0: store.SetInt(key, r.Next(int.MinValue, int.MaxValue)); break;
            case 1: store.SetFloat(key, r.Next(3) == 0 ? float.NaN : (float)(r.NextDouble() * 1e30)); break;
            default: store.SetString(key, text); break;
        }
    }

    // ---- one value ----

    /// <summary>Starts the game on one damaged value; returns how it went (for the summary) and the fault, if any.</summary>
    string One_Value(Family family, Random r, out string? problem)
    {
        problem = null;
        var store = Player_Store();
        string key;
        string? levelPath = null, previousLevel = null;
        Mode mode = Mode.ClassicMode;
        int pack = 0, level = 1;
        switch (family)
        {
            case Family.GameRecord:
                key = PreferenceManager.game_Data_Key;
                Put(store, key, Mutator.Mutate(RecordJson.Serialize(Sample_Record()), r), r);
                break;
            case Family.ModeTables:
                mode = (Mode)r.Next(6);
                key = mode.ToString();
                Put(store, key, Mutator.Mutate(store.HasKey(key) ? store.GetString(key) : Sample_Table(2), r), r);
                // The record points into that mode, so its table is read as the game starts a level of it.
                var rec = Sample_Record();
                rec.last_Played_Levels = new() { Mode = key, FileName = "0", LevelNumber = 1 + r.Next(3) };
                store.SetString(PreferenceManager.game_Data_Key, RecordJson.Serialize(rec));
                break;
            case Family.Tutorials:
                key = TutorialManager.Tutorial_Data_Key;
                Put(store, key, Mutator.Mutate(Sample_Tutorials, r), r);
                break;
            case Family.Legacy:
            {
                foreach (var (k, t) in Legacy_Samples) store.SetString(k, t);
                store.SetInt(LoadManager.oldAudioKey, 1);
                store.SetFloat(LoadManager.oldHintProgressKey, 0.4f);
                store.SetInt(LoadManager.oldHintKey, 6);
                int which = r.Next(Legacy_Samples.Length + 3);
                if (which < Legacy_Samples.Length)
                {
                    key = Legacy_Samples[which].Key;
                    Put(store, key, Mutator.Mutate(Legacy_Samples[which].Text, r), r);
                }
                else
                {
                    // The typed ones: another type, or a number far out of range.
                    key = new[] { LoadManager.oldAudioKey, LoadManager.oldHintProgressKey, LoadManager.oldHintKey }[which - Legacy_Samples.Length];
                    switch (r.Next(4))
                    {
                        case 0: store.SetString(key, Mutator.Mutate("1", r)); break;
                        case 1: store.SetInt(key, r.Next(2) == 0 ? int.MinValue : int.MaxValue); break;
                        case 2: store.SetFloat(key, new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1e30f, 1e30f }[r.Next(5)]); break;
                        default: store.SetInt(key, -r.Next(1000)); break;
                    }
                }
                break;
            }
            case Family.Catalogue:
                key = r.Next(3) == 0 ? "OpenDate" : SavedData.Key;
                store.SetString(SavedData.Key, Sample_Catalogue());
                store.SetString("OpenDate", "01/01/2025");
                Put(store, key, Mutator.Mutate(key == SavedData.Key ? Sample_Catalogue() : "01/01/2025", r), r);
                break;
            case Family.Daily:
                key = DailyRecords.Key;
                Put(store, key, Mutator.Mutate(Sample_Daily(), r), r);
                break;
            default:
            {
                key = "";
                mode = (Mode)r.Next(6);
                pack = r.Next(10);
                level = 1 + r.Next(50);
                levelPath = CurrentLevelLoader.Level_Resource_Path(mode, CurrentLevelLoader.Get_Pack_Number(pack, mode, level), CurrentLevelLoader.Get_Level_Number(pack, mode, level));
                previousLevel = Resources.LoadText(levelPath)!;
                string damaged = r.Next(4) == 0
                    ? Mutator.Mutate(previousLevel, r)
                    : EncrypterDecrypter.Encrypt(Mutator.Mutate(EncrypterDecrypter.Decrypt(previousLevel, EncrypterDecrypter.Key), r), EncrypterDecrypter.Key);
                Resources.RegisterText(levelPath, damaged);
                break;
            }
        }
        string? before = key.Length > 0 ? Stored(store, key) : null;
        try
        {
            return Play(family, store, key, before, levelPath, mode, pack, level, out problem);
        }
        finally
        {
            if (levelPath != null) Resources.RegisterText(levelPath, previousLevel!);
        }
    }

    string Play(Family family, MemoryPreferencesStore store, string key, string? before, string? levelPath, Mode mode, int pack, int level, out string? problem)
    {
        problem = null;
        string where = family == Family.LevelFiles ? $"{levelPath}" : $"\"{key}\" = {Short(before)}";
        HeadlessHost? host = null;
        string outcome = "played";
        try
        {
            host = new HeadlessHost(s => MainScene.Build(s, withSplash: false), store);
            host.Tick(3);
            var gm = GameManager.inst!;
            if (!gm.homeScreen!.activeSelf) { problem = $"{where}: the home screen did not come up"; return "no home"; }
            switch (family)
            {
                case Family.LevelFiles:
                    PlayStart.Open(mode, pack, level);
                    break;
                case Family.Catalogue:
                {
                    // Offline, the more-games screen shows the kept list when it reads as a catalogue, else says why there is none.
                    host.Click(gm.homeScreen!.Find("MoreGamesBtn")!);
                    var screen = EarnScreenManager.inst;
                    if (screen == null) { problem = $"{where}: the more-games screen did not open"; return "no more games"; }
                    for (int f = 0; f < 120 && screen.showing == EarnScreenManager.Showing.Loading; f++) host.Tick();
                    bool reads = Catalogue.TryParse(store.GetString(key == SavedData.Key ? key : SavedData.Key, ""), out var kept, out _);
                    var want = !reads ? EarnScreenManager.Showing.Offline
                        : kept.games.Count == 0 ? EarnScreenManager.Showing.Empty : EarnScreenManager.Showing.List;
                    int items = screen.gameContent!.children.Count(c => !c.isDestroying);
                    if (screen.showing != want || want == EarnScreenManager.Showing.List && items != kept.games.Count)
                    {
                        problem = $"{where}: the more-games screen shows {screen.showing} with {items} games, not {want} ({(reads ? kept.games.Count : 0)} games kept)";
                        return "wrong more games";
                    }
                    host.Click(screen.gameObject.Find("BackBtn")!);
                    host.Tick(2);
                    if (EarnScreenManager.inst != null || !gm.homeScreen.activeSelf) { problem = $"{where}: the more-games screen did not close to the home screen"; return "stuck"; }
                    outcome = "more games " + want.ToString().ToLowerInvariant() + ", ";
                    PlayStart.Open_Last_Played();
                    break;
                }
                case Family.Daily:
                    // The home screen's streak has read the results already; the daily screen reads them again.
                    host.Click(gm.homeScreen!.Find("DailyBtn")!);
                    host.Tick(10);
                    if (host.FindComponent<DailyScreenController>() == null) { problem = $"{where}: the daily screen did not open"; return "no daily"; }
                    host.PressBack();
                    host.Tick(2);
                    if (!gm.homeScreen.activeSelf) { problem = $"{where}: the daily screen did not close to the home screen"; return "stuck"; }
                    outcome = "daily screen, ";
                    PlayStart.Open_Last_Played();
                    break;
                case Family.ModeTables:
                    // The table as the menus read it, then a level of it as Play opens it.
                    StartScreens.Open(ScreenNames.Mode);
                    host.Tick(4);
                    gm.Show_Home_Screen();
                    host.Tick(1);
                    StartScreens.Open(ScreenNames.Levels);
                    host.Tick(4);
                    gm.Show_Home_Screen();
                    host.Tick(1);
                    PlayStart.Open_Last_Played();
                    break;
                default:
                    PlayStart.Open_Last_Played();
                    break;
            }
            host.Advance(1.8f);
            var play = GamePlayScreenController.inst;
            if (play != null && play.currentLevelData.disorderLevel.Count > 0 && GameManager.IsOpen(gm.gamePlayScreen)) outcome = (outcome == "played" ? "" : outcome) + "board";
            else if (family == Family.LevelFiles && gm.tostRef?.GetComponent<Toast>()?.messageText?.text == GamePlayScreenController.Broken_Level_Message(level)
                     && GameManager.IsOpen(gm.levelSelectionScreen))
                outcome = "level list with a message";
            else { problem = $"{where}: neither a board nor the level list with a message came up (front: {ScreenNames.Front()})"; return "stuck"; }
            // Back home through the leave pop-up, as a player leaving would, and quit (which saves).
            host.Tick(30);
            host.Quit();
        }
        catch (Exception e)
        {
            problem = $"{where}: {e.GetType().Name} escaped: {e.Message}\n{e.StackTrace}";
            return "exception";
        }
        finally
        {
            try
            {
                host?.Dispose();
            }
            catch (Exception e)
            {
                problem ??= $"{where}: {e.GetType().Name} escaped the game's end: {e.Message}\n{e.StackTrace}";
            }
        }
        if (problem != null) return "exception";

        foreach (var line in host.LogLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)))
            if (family != Family.LevelFiles || !line.Contains(levelPath!, StringComparison.Ordinal)) { problem = $"{where}: logged {Short(line)}"; return "error logged"; }

        // Afterwards: every record reads back, the damaged one kept aside when the game could not read it.
        if (Unreadable_Record(store) is { } bad) { problem = $"{where}: after the run {bad}"; return "unreadable after"; }
        if (family == Family.Catalogue && Stored(store, key) != before)
        {
            problem = $"{where}: the kept catalogue cache was changed offline to {Short(Stored(store, key))}";
            return "cache lost";
        }
        if (family is Family.GameRecord or Family.ModeTables or Family.Tutorials or Family.Daily && before != null && !Readable(key, before, mode))
        {
            string? kept = Stored(store, key + RecordJson.Unreadable_Suffix);
            if (!string.IsNullOrWhiteSpace(before) && kept != before) { problem = $"{where}: could not be read, but is not kept under \"{key}{RecordJson.Unreadable_Suffix}\""; return "not kept"; }
            outcome += ", kept aside";
        }
        return outcome;
    }

    /// <summary>Whether the game's reader takes the text as it is (a record pointing at no level counts as damaged).</summary>
    static bool Readable(string key, string text, Mode mode)
    {
        if (key == PreferenceManager.game_Data_Key)
            return RecordJson.TryReadGameData(text, out var r) && LoadManager.Repair_Last_Played(r) == null
                && float.IsFinite(r.hintProgress) && r.hintProgress >= 0 && r.totalHint >= 0 && r.score >= 0;
        if (key == TutorialManager.Tutorial_Data_Key) return RecordJson.TryRead<OrderedDictionary<string, bool>>(text, out _);
        if (key == DailyRecords.Key) return Daily_Readable(text);
        return RecordJson.TryReadModeTable(text, out _);
    }

    /// <summary>Daily results as the game keeps them: dates with a result a solved puzzle can have.</summary>
    static bool Daily_Readable(string text) =>
        RecordJson.TryRead<Dictionary<string, DailyRecords.Result>>(text, out var days)
        && days.All(d => DateOnly.TryParseExact(d.Key, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _)
            && d.Value is { bestMove: >= 1, star: >= 1 and <= 3 });

    /// <summary>The first record in the store that does not read back, or null.</summary>
    static string? Unreadable_Record(MemoryPreferencesStore store)
    {
        foreach (var key in store.Keys)
        {
            if (key.EndsWith(RecordJson.Unreadable_Suffix, StringComparison.Ordinal)) continue;
            string? text = Stored(store, key);
            bool ok = key switch
            {
                // Read back, pointing at a level the game has, with a hint bar, hints and a score a player can have.
                PreferenceManager.game_Data_Key => RecordJson.TryReadGameData(text ?? "", out var r) && LoadManager.Repair_Last_Played(r) == null
                    && float.IsFinite(r.hintProgress) && r.hintProgress >= 0 && r.totalHint >= 0 && r.score >= 0,
                TutorialManager.Tutorial_Data_Key => RecordJson.TryRead<OrderedDictionary<string, bool>>(text ?? "", out _),
                DailyRecords.Key => Daily_Readable(text ?? ""),
                _ when GameDataManager.Mode_From_Name(key) != null => RecordJson.TryReadModeTable(text ?? "", out _),
                _ => true,
            };
            if (!ok) return $"\"{key}\" does not read back: {Short(text)}";
        }
        return null;
    }

    /// <summary>A key's value as text, whatever type it was stored with; null when absent.</summary>
    static string? Stored(IPreferencesStore store, string key)
    {
        if (!store.HasKey(key)) return null;
        if (store.GetString(key, null!) is { } text) return text;
        int i = store.GetInt(key, 1);
        if (i == store.GetInt(key, 2)) return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return store.GetFloat(key, 1f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    static string Short(string? text) => text == null ? "(absent)" : text.Length <= 160 ? text : text[..160] + $"... ({text.Length} chars)";
}
