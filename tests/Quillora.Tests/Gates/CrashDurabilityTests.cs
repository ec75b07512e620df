using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quillora.Engine;
using Quillora.Tests.Desktop;
using Xunit.Abstractions;

namespace Quillora.Tests.Gates;

/// <summary>
/// The game killed outright (SIGKILL: no quit, no clean-up) at random moments while it plays level
/// after level with --autoplay-session, over and over on the same data folder. After every kill the
/// store must open and pass SQLite's integrity check, every record in it must read back, every level
/// whose line was printed must be there as completed, and the game record must agree with the tables
/// (its score is the sum of the levels' credits, its hints those earned). Then the next run carries on
/// from where the last one was killed. QUILLORA_KILLS sets how many kills (100 in CI), QUILLORA_KILL_SEED
/// replays the moments.
/// </summary>
[Collection("Crash durability")]
public sealed class CrashDurabilityTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly string tmp = Path.Combine(Path.GetTempPath(), "quillora-kills-" + Guid.NewGuid().ToString("N"));

    public CrashDurabilityTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(tmp);
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(tmp, true); } catch (IOException) { }
    }

    /// <summary>The modes the lanes play side by side, each on its own data folder.</summary>
    static readonly GameDataManager.Mode[] Lanes =
        [GameDataManager.Mode.ClassicMode, GameDataManager.Mode.TargetMode, GameDataManager.Mode.MovingMode, GameDataManager.Mode.TimeMode];

    [Fact]
    public void Progress_survives_being_killed_at_random_moments()
    {
        int seed = Gate.Seed("QUILLORA_KILL_SEED", output);
        int kills = Gate.Size("QUILLORA_KILLS", 100);
        var results = new Lane[Lanes.Length];
        Parallel.For(0, Lanes.Length, new ParallelOptions { MaxDegreeOfParallelism = Lanes.Length }, i =>
        {
            var lane = new Lane(Lanes[i], Path.Combine(tmp, Lanes[i].ToString()), new Random(seed + i));
            lane.Run(kills / Lanes.Length + (i < kills % Lanes.Length ? 1 : 0));
            results[i] = lane;
        });
        foreach (var lane in results)
            output.WriteLine($"{lane.Mode}: {lane.Kills} kills, {lane.Printed.Count} levels printed, {lane.Completed} completed in the store");
        var problems = results.SelectMany(l => l.Problems).ToList();
        Assert.True(problems.Count == 0, $"seed {seed} (QUILLORA_KILL_SEED={seed}):\n" + string.Join("\n", problems.Take(30)));
        Assert.Equal(kills, results.Sum(l => l.Kills));
        // The kills fell everywhere: before anything was printed and between levels, and the runs got far.
        Assert.All(results, l => Assert.True(l.Printed.Count >= 5, $"{l.Mode}: only {l.Printed.Count} levels printed over {l.Kills} runs (seed {seed})"));
    }

    /// <summary>One data folder, one mode: run, kill, check, again.</summary>
    sealed class Lane(GameDataManager.Mode mode, string data, Random random)
    {
        public GameDataManager.Mode Mode => mode;
        public readonly List<string> Problems = new();
        /// <summary>Every level whose line a run printed before it was killed: (pack, level) -> the score printed.</summary>
        public readonly Dictionary<(int Pack, int Level), int> Printed = new();
        public int Kills;
        public int Completed;
        int lastScore;

        public void Run(int kills)
        {
            for (int k = 0; k < kills && Problems.Count == 0; k++)
            {
                string moment = Kill_Once();
                Kills++;
                Check_Store(moment);
            }
        }

        /// <summary>Starts a session and kills it: at a random time, or a random moment after one of its first lines.</summary>
        string Kill_Once()
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { DesktopProgram.Dll, "--headless", "--autoplay-session", mode.ToString(), "100000", "--data-dir", data })
                psi.ArgumentList.Add(a);
            var lines = new BlockingCollection<string>();
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var reader = Task.Run(() =>
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null) lines.Add(line);
                lines.CompleteAdding();
            });
            string moment;
            var clock = Stopwatch.StartNew();
            if (random.Next(2) == 0)
            {
                int ms = random.Next(50, 3000);
                moment = $"{ms} ms after the start";
                Thread.Sleep(ms);
            }
            else
            {
                // Right after a save has returned is where the next writes follow closest.
                int after = random.Next(1, 6), ms = random.Next(0, 40);
                moment = $"{ms} ms after line {after}";
                for (int seen = 0; seen < after && lines.TryTake(out var line, 30_000); seen++) Take(line);
                Thread.Sleep(ms);
            }
            bool early = p.HasExited;
            if (!early) p.Kill(); // SIGKILL: nothing of the game's own runs
            p.WaitForExit();
            reader.Wait();
            foreach (var line in lines.GetConsumingEnumerable()) Take(line);
            if (early) Problems.Add($"{mode}: the session ended by itself with {p.ExitCode} before the kill ({moment}):\n{err.Result}");
            return moment;
        }

        void Take(string line)
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            int score = r.GetProperty("score").GetInt32();
            Printed[(r.GetProperty("pack").GetInt32(), r.GetProperty("level").GetInt32())] = score;
            if (score < lastScore) Problems.Add($"{mode}: the score printed went down from {lastScore} to {score}: {line}");
            lastScore = score;
        }

        /// <summary>What a player would find on the next start, read from the file as it was left.</summary>
        void Check_Store(string moment)
        {
            string db = Path.Combine(data, SqlitePreferencesStore.FileName);
            string where = $"{mode}, kill {Kills} ({moment})";
            if (!File.Exists(db))
            {
                // Killed before the store was made: nothing may have been printed yet.
                if (Printed.Count > 0) Problems.Add($"{where}: no store, but {Printed.Count} levels were printed");
                return;
            }
            var rows = new Dictionary<string, object?>();
            SqliteConnection.ClearAllPools();
            using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
            {
                c.Open();
                using var check = c.CreateCommand();
                check.CommandText = "PRAGMA integrity_check";
                string result = check.ExecuteScalar() as string ?? "";
                if (result != "ok") { Problems.Add($"{where}: integrity check says {result}"); return; }
                // Killed between the file's creation and its table's: the next start makes the table, as for no store.
                using var hasTable = c.CreateCommand();
                hasTable.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
                if (Convert.ToInt64(hasTable.ExecuteScalar()) == 0)
                {
                    if (Printed.Count > 0) Problems.Add($"{where}: the store has no table, but {Printed.Count} levels were printed");
                    return;
                }
                using var read = c.CreateCommand();
                read.CommandText = "SELECT key, value FROM prefs";
                using var rd = read.ExecuteReader();
                while (rd.Read()) rows[rd.GetString(0)] = rd.IsDBNull(1) ? null : rd.GetValue(1);
            }
            if (Directory.GetFiles(data, SqlitePreferencesStore.FileName + ".corrupt*").Length > 0) Problems.Add($"{where}: a store was moved aside as unreadable");

            var tables = new Dictionary<string, OrderedDictionary<string, OrderedDictionary<int, PreferenceManager.LevelDataClass>>>();
            PreferenceManager.Game_Current_Data? record = null;
            foreach (var (key, value) in rows)
            {
                string text = value as string ?? "";
                bool ok = key switch
                {
                    PreferenceManager.game_Data_Key => RecordJson.TryReadGameData(text, out record),
                    TutorialManager.Tutorial_Data_Key => RecordJson.TryRead<OrderedDictionary<string, bool>>(text, out _),
                    _ when GameDataManager.Mode_From_Name(key) != null => RecordJson.TryReadModeTable(text, out var t) && tables.TryAdd(key, t),
                    _ when key.EndsWith(RecordJson.Unreadable_Suffix) => false,
                    _ => value is long or double || value is string,
                };
                if (!ok) Problems.Add($"{where}: the stored \"{key}\" does not read back: {text}");
            }
            if (record == null) { if (Printed.Count > 0) Problems.Add($"{where}: no game record, but levels were printed"); return; }

            tables.TryGetValue(mode.ToString(), out var table);
            foreach (var ((pack, level), score) in Printed)
                if (table == null || !table.TryGetValue(pack.ToString(), out var levels) || !levels.TryGetValue(level, out var entry) || !entry.completed)
                    Problems.Add($"{where}: {pack}/{level} was printed (score {score}) but is not completed in the store");
            if (Printed.Count > 0 && record.score < lastScore) Problems.Add($"{where}: stored score {record.score} below the {lastScore} printed");

            // The record and the tables are one story: the score is the levels' credits, a hint comes with every tenth first completion.
            int credited = tables.Values.Sum(t => t.Values.Sum(p => p.Values.Sum(e => e.score)));
            Completed = tables.Values.Sum(t => t.Values.Sum(p => p.Values.Count(e => e.completed)));
            if (record.score != credited) Problems.Add($"{where}: stored score {record.score}, but the levels hold {credited}");
            int hints = 1 + Completed / 10;
            if (record.totalHint != hints) Problems.Add($"{where}: {record.totalHint} hints stored after {Completed} first completions, {hints} earned");
        }
    }
}
