/*
 * Checks the preference stores, above all that the SQLite one keeps what it was given through
 * reopening, damaged files, read-only files and a killed process. Tests damage prefs.db by writing
 * bytes or running SQL on it, then open a new SqlitePreferencesStore and look at what it reports
 * and still holds. The two kill tests start a separate writer program, read the numbers it prints
 * as acknowledgements and compare them with the stored values. Files lie under _dir, which Dispose
 * removes.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Quillora.Engine;

namespace Quillora.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share a folder. It is not
    /// created here; tests that put a file there before opening a store create it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the database file open, which on Windows would block the delete.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A test that never made the folder ends up here as well, since DirectoryNotFoundException
        // is an IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    private IPreferencesStore Open(string kind) => kind == "memory" ? new MemoryPreferencesStore() : new SqlitePreferencesStore(_dir);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_read_back_with_the_type_they_were_written_with(string kind)
    {
        var s = Open(kind);
        try
        {
            s.SetString("GameData", "{\"score\":5}");
            s.SetInt("count", -7);
            s.SetFloat("volume", 0.1f);
            Assert.Equal("{\"score\":5}", s.GetString("GameData"));
            Assert.Equal(-7, s.GetInt("count"));
            Assert.Equal(0.1f, s.GetFloat("volume"));
            // a key of another type is absent to a typed read
            Assert.Equal(42, s.GetInt("GameData", 42));
            Assert.Equal("d", s.GetString("count", "d"));
            Assert.Equal(1.5f, s.GetFloat("count", 1.5f));
            Assert.Equal(0, s.GetInt("missing"));
            Assert.Equal("", s.GetString("missing"));
            Assert.True(s.HasKey("count"));
            s.SetString("count", "now a string"); // rewriting changes the type
            // The key exists but now holds a string, so the typed read falls back to its default
            // instead of the old -7.
            Assert.Equal(0, s.GetInt("count"));
            s.DeleteKey("count");
            Assert.False(s.HasKey("count"));
            Assert.Equal("it's; DROP TABLE prefs; --", RoundTrip(s, "it's; DROP TABLE prefs; --"));
        }
        finally
        {
            (s as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Uses the text as key and as value, so quotes and SQL in either place must come through
    /// unchanged.
    /// </summary>
    private static string RoundTrip(IPreferencesStore s, string v)
    {
        s.SetString(v, v);
        return s.GetString(v);
    }

    [Fact]
    public void Sqlite_values_survive_close_and_reopen()
    {
        // The warm-up a program runs on the side opens a database in memory only, and leaves the store to work as before.
        var files = Directory.GetFiles(Environment.CurrentDirectory);
        SqlitePreferencesStore.WarmUp();
        Assert.Equal(files, Directory.GetFiles(Environment.CurrentDirectory));
        using (var s = new SqlitePreferencesStore(_dir))
        {
            // The rehearsed writes change nothing, before values are written or after.
            s.PrepareWrites();
            s.SetString("a", "alpha");
            s.SetInt("b", int.MaxValue);
            s.PrepareWrites();
            s.SetFloat("c", 3.14159274f);
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
            s.PrepareWrites();
        }
        // Looks at the table past the store: a row left by a rehearsed write, or the deleted key,
        // would show in the list. Pooling is off so that the file is let go before the store opens
        // it again.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(_dir, "prefs.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT group_concat(key, ',') FROM (SELECT key FROM prefs ORDER BY key)";
            Assert.Equal("a,b,c", cmd.ExecuteScalar());
        }
        using (var s = new SqlitePreferencesStore(_dir))
        {
            Assert.Equal("alpha", s.GetString("a"));
            Assert.Equal(int.MaxValue, s.GetInt("b"));
            Assert.Equal(3.14159274f, s.GetFloat("c"));
            // An int read as a float is absent after reopening too, so the type must have been
            // stored with the value.
            Assert.Equal(0, s.GetFloat("b"));
            Assert.False(s.HasKey("gone"));
            Assert.Null(s.RecoveredFrom);
        }
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.db")));
    }

    [Fact]
    public void An_unreadable_store_file_is_kept_aside_and_a_fresh_store_starts()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.db");
        var junk = new byte[4096];
        new Random(1).NextBytes(junk);
        File.WriteAllBytes(path, junk);
        using var s = new SqlitePreferencesStore(_dir);
        Assert.Equal(path + ".corrupt", s.MovedAsideTo);
        // The moved file must equal the junk byte for byte: nothing may be written to it before it
        // is set aside.
        Assert.Equal(junk, File.ReadAllBytes(path + ".corrupt"));
        s.SetInt("x", 1);
        Assert.Equal(1, s.GetInt("x"));
    }

    /// <summary>A store of 300 values closed cleanly, so that everything is in prefs.db itself.</summary>
    private string FilledStore()
    {
        // The value follows from the key's number, 60 times the letter 'a' + i % 26, so other
        // tests can work out what to expect: key1 holds b, key150 u. The values alone take 18,000
        // bytes, which puts the cuts and overwrites at 6000 and 9000 inside the file.
        using (var s = new SqlitePreferencesStore(_dir))
            for (int i = 0; i < 300; i++) s.SetString("key" + i, new string((char)('a' + i % 26), 60));
        SqliteConnection.ClearAllPools();
        return Path.Combine(_dir, SqlitePreferencesStore.FileName);
    }

    private static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static TheoryData<string> Damages => new() { "truncated", "other columns", "view", "overwritten" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_store_that_cannot_be_read_is_moved_aside_and_a_fresh_one_starts(string damage)
    {
        string path = FilledStore();
        switch (damage)
        {
            case "truncated":
                using (var f = new FileStream(path, FileMode.Open)) f.SetLength(6000);
                break;
            case "other columns":
                // Still a sound database with a table named prefs, but without the key, type and
                // value columns, so opening it and finding the name is not proof enough.
                Sql(path, "DROP TABLE prefs; CREATE TABLE prefs(name TEXT, data BLOB); INSERT INTO prefs VALUES('GameData', x'00')");
                break;
            case "view":
                // A view with the right columns can be read like the table but takes no inserts.
                Sql(path, "DROP TABLE prefs; CREATE VIEW prefs AS SELECT 'GameData' AS key, 1 AS type, '{}' AS value");
                break;
            case "overwritten":
                using (var f = new FileStream(path, FileMode.Open))
                {
                    // Past the first page, so the file still opens as a database.
                    var junk = new byte[3000];
                    new Random(7).NextBytes(junk);
                    f.Position = 9000;
                    f.Write(junk);
                }
                break;
        }
        // Read after the damage and before the store opens, as the copy kept aside must match this
        // state.
        var damaged = File.ReadAllBytes(path);

        using (var s = new SqlitePreferencesStore(_dir))
        {
            Assert.Equal(path + ".corrupt", s.MovedAsideTo);
            Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt"));
            Assert.False(s.HasKey("key1"));
            s.SetString("GameData", "fresh");
        }
        using (var again = new SqlitePreferencesStore(_dir))
        {
            // The replacement must count as healthy on the next open, or the saved values would be
            // moved away again.
            Assert.Null(again.MovedAsideTo);
            Assert.Equal("fresh", again.GetString("GameData"));
        }
    }

    [Fact]
    public void Random_damage_anywhere_never_stops_the_store_from_opening()
    {
        string path = FilledStore();
        var good = File.ReadAllBytes(path);
        var rng = new Random(11);
        for (int round = 0; round < 40; round++)
        {
            var bytes = (byte[])good.Clone();
            // One to five damaged places, by round.
            for (int k = 0; k < 1 + round % 5; k++)
            {
                int at = rng.Next(bytes.Length - 64);
                // The limit is drawn again on each pass, so a run mostly ends well before 64
                // bytes. i reaches 63 at the most, and at stays below Length - 64, so the index
                // keeps inside the array.
                for (int i = 0; i < 1 + rng.Next(64); i++) bytes[at + i] = (byte)rng.Next(256);
            }
            // Clears what the last round left, such as a file set aside, so that the store meets
            // just the newly damaged one.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(path, bytes);
            using var s = new SqlitePreferencesStore(_dir);
            // Whatever is read is what was written; a value that was not is never made up.
            foreach (int i in new[] { 0, 150, 299 })
                if (s.HasKey("key" + i)) Assert.Equal(new string((char)('a' + i % 26), 60), s.GetString("key" + i));
            s.SetInt("after", round);
            Assert.Equal(round, s.GetInt("after"));
        }
    }

    [Fact]
    public void A_row_that_cannot_be_read_is_skipped_and_kept_aside()
    {
        string path = FilledStore();
        // Three rows that fit the table but not the reader: a missing value, text under type 2,
        // and a type of 9. The 300 good rows stay beside them, so the file as a whole must not be
        // moved aside.
        Sql(path, "INSERT INTO prefs VALUES('GameData', 1, NULL); INSERT INTO prefs VALUES('Hint', 2, 'many'); INSERT INTO prefs VALUES('odd', 9, 'x')");

        using (var s = new SqlitePreferencesStore(_dir))
        {
            Assert.Null(s.MovedAsideTo);
            // Sorted here so that the test does not rest on the order of reporting; ordinal order
            // puts capitals before small letters.
            Assert.Equal(new[] { "GameData", "Hint", "odd" }, s.RowsSetAside.Order(StringComparer.Ordinal));
            Assert.False(s.HasKey("GameData"));
            Assert.Equal(new string('a', 60), s.GetString("key0"));
            s.SetString("GameData", "{}");
        }
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Joining with NULL gives NULL in SQL, so without ifnull the GameData row would have
            // no text to read.
            cmd.CommandText = $"SELECT key || ':' || type || ':' || ifnull(value, 'null') FROM {SqlitePreferencesStore.SetAsideTable} ORDER BY key";
            using var r = cmd.ExecuteReader();
            var kept = new List<string>();
            while (r.Read()) kept.Add(r.GetString(0));
            Assert.Equal(new[] { "GameData:1:null", "Hint:2:many", "odd:9:x" }, kept);
        }
        using (var again = new SqlitePreferencesStore(_dir))
        {
            // The rows left prefs when they were set aside, so a second open does not report them
            // again, and the new GameData stands in place of the bad one.
            Assert.Empty(again.RowsSetAside);
            Assert.Equal("{}", again.GetString("GameData"));
        }
    }

    [Fact]
    public void A_store_that_cannot_be_written_keeps_playing_in_memory_and_says_so_once()
    {
        FilledStore();
        // A write-protected file opens for reading only; root may write any file, so the test asks for that directly.
        using var s = new SqlitePreferencesStore(_dir, readOnly: true);
        var log = new List<string>();
        // The sink is static and shared, so it is put back in the finally even when an assertion
        // fails.
        var sink = Log.Sink;
        Log.Sink = log.Add;
        try
        {
            s.PrepareWrites();
            // Saving what the file already holds needs no write, so it is no failure either.
            s.SetString("key1", new string('b', 60));
            s.SetStrings([new("key2", new string('c', 60)), new("key3", new string('d', 60))]);
            Assert.Null(s.WriteFailure);
            Assert.Empty(log);
            // These three calls do change something. Each fails to reach the file yet takes effect
            // in memory, and together they may log one line.
            s.SetString("GameData", "{\"score\": 5}");
            s.SetInt("key1", 3);
            s.DeleteKey("key2");
        }
        finally { Log.Sink = sink; }
        Assert.Equal("{\"score\": 5}", s.GetString("GameData"));
        Assert.Equal(3, s.GetInt("key1"));
        Assert.False(s.HasKey("key2"));
        Assert.Contains("readonly", s.WriteFailure);
        Assert.Single(log, l => l.Contains("could not save") && l.Contains(s.DatabasePath));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_store_file_is_a_clear_failure()
    {
        Directory.CreateDirectory(Path.Combine(_dir, SqlitePreferencesStore.FileName));
        var e = Assert.Throws<PreferencesStoreException>(() => new SqlitePreferencesStore(_dir));
        Assert.Contains(Path.Combine(_dir, SqlitePreferencesStore.FileName), e.Message);
        Assert.Contains("folder", e.Message);
    }

    /// <summary>
    /// The writer prints a number once the pair of values for it is written, so a printed number is
    /// a promise. Numbers it printed that were not read before the kill are not checked.
    /// </summary>
    [Fact]
    public void Every_write_that_returned_survives_the_writer_being_killed()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Quillora.StoreWriter.dll");
        Assert.True(File.Exists(writer), "the writer program is built beside the tests");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(_dir);
        using var p = Process.Start(psi)!;
        int lastAck = -1;
        try
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                lastAck = int.Parse(line);
                if (lastAck >= 150) break;
            }
        }
        finally
        {
            // In the finally, so that the writer does not live on if a line cannot be parsed.
            p.Kill(); // SIGKILL on Linux: no clean-up runs in the writer
            p.WaitForExit();
        }
        // The message is built even when the check passes, and ReadToEnd waits for the end of the
        // stream, so this must come after the writer has exited.
        Assert.True(lastAck >= 150, "writer stopped early: " + p.StandardError.ReadToEnd());
        using var s = new SqlitePreferencesStore(_dir);
        for (int i = 0; i <= lastAck; i++)
        {
            // The default of -1 tells a missing value from int0, whose stored value is 0.
            Assert.Equal(i, s.GetInt("int" + i, -1));
            Assert.Equal("value " + i, s.GetString("str" + i));
        }
    }

    [Fact]
    public void Values_written_together_survive_a_kill_together()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Quillora.StoreWriter.dll");
        var random = new Random(7);
        for (int round = 0; round < 12; round++)
        {
            string dir = Path.Combine(_dir, "pairs" + round);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { writer, dir, "pairs" }) psi.ArgumentList.Add(arg);
            using var p = Process.Start(psi)!;
            int lastAck = -1;
            try
            {
                // Killed at a different point of its writing each round.
                int stopAt = 50 + random.Next(200);
                string? line;
                // The condition does the work: it reads a line, keeps its number and stops at the
                // first one that reaches stopAt, between 50 and 249, or when the output ends.
                while ((line = p.StandardOutput.ReadLine()) != null && (lastAck = int.Parse(line)) < stopAt) { }
            }
            finally
            {
                p.Kill();
                p.WaitForExit();
            }
            Assert.True(lastAck >= 50, "writer stopped early: " + p.StandardError.ReadToEnd());
            using var s = new SqlitePreferencesStore(dir);
            string a = s.GetString("a"), b = s.GetString("b");
            // Equal values show that no kill fell between the two writes of a pair.
            Assert.Equal(a, b);
            // May be above lastAck, since the writer can store further pairs before the kill
            // lands, but never below it.
            Assert.True(int.Parse(a["value ".Length..]) >= lastAck, $"round {round}: {a} stored, {lastAck} acknowledged");
        }
    }

    [Fact]
    public void Prefs_facade_forwards_to_the_hosts_store()
    {
        var store = new MemoryPreferencesStore();
        using var host = new HeadlessHost(_ => { }, store);
        // Prefs is static and reaches the store that was passed to the host, so the value is
        // looked for in that store directly.
        Prefs.SetInt("SpleshInterstitialShowCount", 2);
        Assert.Equal(2, store.GetInt("SpleshInterstitialShowCount"));
        Assert.True(Prefs.HasKey("SpleshInterstitialShowCount"));
    }
}
