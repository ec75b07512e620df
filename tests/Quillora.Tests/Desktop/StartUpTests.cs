/*
 * Starts the game on data folders that were damaged, misconfigured or occupied beforehand, then
 * checks the exit code, the messages and what the store holds. Headless runs 30 frames on this
 * test's own folder through Run, which calls Program.Main in this process. Tests that tamper with
 * the store run the game once to create it, change it with Sql, run again and read it back with
 * Stored. The expected exit codes are 0 for a normal run, 1 for an unusable folder or setting and
 * 2 for a bad command line.
 */
using Microsoft.Data.Sqlite;
using Quillora.Desktop;
using Quillora.Engine;

namespace Quillora.Tests.Desktop;

/// <summary>
/// Starting the game on what a player's machine may hold: a damaged store, a record pointing
/// nowhere, a bad setting, a folder the game cannot use or one another game is using.
/// </summary>
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives each case a folder of its
    /// own.
    /// </summary>
    readonly string _tmp = Path.Combine(Path.GetTempPath(), "quillora-startup-" + Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(_tmp, "data");
    string StoreFile => Path.Combine(Data, SqlitePreferencesStore.FileName);

    public StartUpTests() => Directory.CreateDirectory(_tmp);

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, which can stop
        // the folder from being deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    /// <summary>Runs the program in this process; its exit code, standard output and standard error.</summary>
    static (int Exit, string Out, string Err) Run(params string[] args)
    {
        // The console writers belong to the whole process, so they are put back in the finally
        // even when Main throws, and two runs must not overlap. The returned tuple is evaluated
        // from left to right, so Main has finished before the captured texts are read.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    (int Exit, string Out, string Err) Headless(params string[] more) => Run(["--headless", "--frames", "30", "--data-dir", Data, .. more]);

    /// <summary>
    /// Pooling is off so that the file is closed on return, before the game or a later step opens,
    /// cuts or moves it.
    /// </summary>
    static void Sql(string db, string sql)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// No row, a NULL and a value that is not text all come back as an empty string, since the cast
    /// yields null for each. A test that expects "7" from here therefore also checks that it was
    /// stored as text.
    /// </summary>
    static string Stored(string db, string key)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as string ?? "";
    }

    /// <summary>
    /// The hint count and score are values the test looks for afterwards, to see that only the
    /// level pointer was replaced. The text holds no single quotes, so it can go straight into an
    /// SQL literal.
    /// </summary>
    static string Record(string lastPlayed) =>
        "{\"is_Audio_On\": true, \"totalHint\": 4, \"hintProgress\": 0.3, \"score\": 120, \"last_Played_Levels\": {" + lastPlayed + "}}";

    [Theory]
    // last_Played_Levels as stored, and where the game starts instead
    [InlineData("\"Mode\": \"ClassicMode\", \"FileName\": \"12\", \"LevelNumber\": 3", "ClassicMode", "0", 3)]
    [InlineData("\"Mode\": \"ClassicMode\", \"FileName\": null, \"LevelNumber\": 3", "ClassicMode", "0", 3)]
    [InlineData("\"Mode\": \"ClassicMode\", \"FileName\": \"x\", \"LevelNumber\": 3", "ClassicMode", "0", 3)]
    [InlineData("\"Mode\": \"ClassicMode\", \"FileName\": \"-1\", \"LevelNumber\": 3", "ClassicMode", "0", 3)]
    [InlineData("\"Mode\": \"AdvanceMode\", \"FileName\": \"1\", \"LevelNumber\": 0", "AdvanceMode", "1", 1)]
    [InlineData("\"Mode\": \"AdvanceMode\", \"FileName\": \"1\", \"LevelNumber\": 99", "AdvanceMode", "1", 1)]
    [InlineData("\"Mode\": \"Nope\", \"FileName\": \"1\", \"LevelNumber\": 4", "ClassicMode", "1", 4)]
    public void A_record_pointing_at_no_level_starts_from_the_default_there_and_keeps_the_old_text(string lastPlayed, string mode, string pack, int level)
    {
        // Creates the store and its GameData row; without them the UPDATE below would have nothing
        // to change.
        Assert.Equal(0, Headless().Exit);
        string text = Record(lastPlayed);
        Sql(StoreFile, $"UPDATE prefs SET value = '{text}' WHERE key = 'GameData'");

        var (exit, output, err) = Headless();

        Assert.True(exit == 0, $"exit {exit}\n{output}\n{err}");
        Assert.Contains("ran 30 frames headless", output);
        Assert.Single(err.Split('\n'), l => l.Contains("\"GameData\"") && l.Contains("GameData.unreadable"));
        Assert.Equal(text, Stored(StoreFile, "GameData.unreadable"));
        // Each part is repaired by itself: mode "Nope" with pack 1 and level 4 becomes
        // ClassicMode, 1, 4, and pack "12" with level 3 becomes pack 0 with level 3 kept.
        var saved = Stored(StoreFile, "GameData");
        Assert.Contains($"\"Mode\": \"{mode}\"", saved);
        Assert.Contains($"\"FileName\": \"{pack}\"", saved);
        Assert.Contains($"\"LevelNumber\": {level}", saved);
        Assert.Contains("\"totalHint\": 4", saved); // the rest of the record is kept
        Assert.Contains("\"score\": 120", saved);
    }

    /// <summary>
    /// These names must match the cases in the test's first switch, which has no default: an
    /// unmatched name would leave the store undamaged.
    /// </summary>
    public static TheoryData<string> Damages => new() { "truncated", "other columns", "view", "null value", "text record typed as a number" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_store_starts_the_game_and_says_where_the_old_data_went(string damage)
    {
        Assert.Equal(0, Headless().Exit);
        // A store a few pages long, as after some play.
        Sql(StoreFile, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 150) INSERT INTO prefs SELECT 'Filler' || i, 1, printf('%.*c', 120, 'f') FROM n");
        switch (damage)
        {
            // The filler rows hold 150 x 120 = 18000 bytes of text, so 6000 really cuts the file.
            // With SQLite's default 4096-byte pages that leaves one whole page and part of the
            // second.
            case "truncated": using (var f = new FileStream(StoreFile, FileMode.Open)) f.SetLength(6000); break;
            case "other columns": Sql(StoreFile, "DROP TABLE prefs; CREATE TABLE prefs(name TEXT, data BLOB)"); break;
            // A view with the expected column names can be read like the table, but SQLite refuses
            // to write to it.
            case "view": Sql(StoreFile, "DROP TABLE prefs; CREATE VIEW prefs AS SELECT 'GameData' AS key, 1 AS type, '{}' AS value"); break;
            case "null value": Sql(StoreFile, "UPDATE prefs SET value = NULL WHERE key = 'ClassicMode'"); break;
            case "text record typed as a number": Sql(StoreFile, "UPDATE prefs SET type = 2, value = 7 WHERE key = 'GameData'"); break;
        }

        var (exit, output, err) = Headless();

        Assert.True(exit == 0, $"exit {exit}\n{output}\n{err}");
        Assert.Contains("ran 30 frames headless", output);
        // Damage to a single row is handled within the store, by skipping the row or setting its
        // value aside. Damage to the file or its table moves the whole file away.
        switch (damage)
        {
            case "null value":
                Assert.Contains("could not be read and were skipped: ClassicMode", err);
                break;
            case "text record typed as a number":
                Assert.Equal("7", Stored(StoreFile, "GameData.unreadable"));
                break;
            default:
                Assert.Contains($"it was moved to {StoreFile}.corrupt", err);
                Assert.True(File.Exists(StoreFile + ".corrupt"));
                break;
        }
        // The next start finds a sound store.
        var again = Headless();
        Assert.Equal(0, again.Exit);
        Assert.DoesNotContain("could not be read", again.Err);
    }

    [Theory]
    // settings.json, what the message must name
    [InlineData("{ \"pack_count_ClassicMode\": 3 }", "\"pack_count_ClassicMode\" is 3, but must be a whole number from 4 to 10")]
    [InlineData("{ \"pack_count_TimeMode\": -5 }", "\"pack_count_TimeMode\" is -5, but must be a whole number from 4 to 10")]
    [InlineData("{ \"pack_count_ClassicMode\": 12 }", "\"pack_count_ClassicMode\" is 12")]
    [InlineData("{ \"pack_count_ClassicMode\": \"ten\" }", "\"pack_count_ClassicMode\" is \"ten\"")]
    [InlineData("{ \"level_key\": \"short\" }", "\"level_key\" is \"short\", but must be a text of 24 plain (ASCII) characters")]
    [InlineData("{ \"ios_link\": \"ftp://x\" }", "\"ios_link\" is \"ftp://x\", but must be an http or https address")]
    [InlineData("{ \"android_link\": 5 }", "\"android_link\" is 5")]
    public void A_bad_setting_is_a_clear_message_naming_the_file_the_key_and_what_is_allowed(string settings, string says)
    {
        Directory.CreateDirectory(Data);
        string file = Path.Combine(Data, "settings.json");
        File.WriteAllText(file, settings);

        // Pack 10 would be a usage error with exit 2 under sound settings. Expecting exit 1 and
        // the settings message here too shows that the settings are judged first.
        foreach (var extra in new[] { Array.Empty<string>(), ["--play", "ClassicMode/10/2"] })
        {
            var (exit, output, err) = Headless(extra);
            Assert.True(exit == 1, $"exit {exit}\n{output}\n{err}");
            Assert.StartsWith($"quillora: {file}: {says}", err.Trim());
            Assert.DoesNotContain('\n', err.Trim());
        }
        // The player's file must be left as it was, so the mistake can still be found and
        // corrected.
        Assert.Equal(settings, File.ReadAllText(file));
    }

    [Theory]
    [InlineData("--play", "ClassicMode/10/2", "--play: pack '10' is not between 0 and 9")]
    [InlineData("--autoplay", "Nope/0/1", "--autoplay: 'Nope/0/1' is not MODE/PACK/LEVEL")]
    public void A_level_the_game_does_not_have_on_the_command_line_is_a_usage_error(string sw, string level, string says)
    {
        var (exit, output, err) = Headless(sw, level);
        Assert.True(exit == 2, $"exit {exit}\n{output}\n{err}");
        Assert.StartsWith("quillora: " + says, err.Trim());
    }

    [Fact]
    public void A_data_folder_the_game_cannot_use_is_one_line_naming_it_and_exit_1()
    {
        string file = Path.Combine(_tmp, "a-file");
        File.WriteAllText(file, "x");
        // The data folder itself is usable here, but a folder sits where the store file belongs.
        string storeIsFolder = Path.Combine(_tmp, "store-is-folder");
        Directory.CreateDirectory(Path.Combine(storeIsFolder, SqlitePreferencesStore.FileName));
        // The kernel's own file system takes no files, whoever asks.
        string system = "/sys/quillora-" + Guid.NewGuid().ToString("N");
        foreach (var (folder, why) in new[] { (file, "it is a file, not a folder"), (storeIsFolder, "is a folder, not a file"), (system, "cannot be created") })
        {
            var (exit, output, err) = Run("--headless", "--frames", "3", "--data-dir", folder);
            Assert.True(exit == 1, $"{folder}: exit {exit}\n{output}\n{err}");
            // Dropping empty entries ignores the final line break, so exactly one line of text is
            // allowed and a stack trace would fail.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("quillora: cannot ", line);
            Assert.Contains(folder, line);
            Assert.Contains(why, line);
        }
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_is_refused_and_a_lock_left_by_a_killed_game_is_not()
    {
        Directory.CreateDirectory(Data);
        // The test holds the lock in place of a first game. Headless runs in the same process, so
        // the lock must refuse a second taker there as well.
        using (DataFolderLock.Take(Data))
        {
            var (exit, output, err) = Headless();
            Assert.True(exit == 1, $"exit {exit}\n{output}\n{err}");
            Assert.Equal($"quillora: cannot use the data folder {Data}: the game is already running with this data folder", err.Trim());
        }
        // Releasing the lock leaves its file behind, so the next start must not take the file's
        // presence as a sign of use.
        Assert.True(File.Exists(Path.Combine(Data, DataFolderLock.FileName)));
        Assert.Equal(0, Headless().Exit);

        // A game killed while it holds the folder leaves its lock file, which locks nothing.
        var writer = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The huge frame count keeps the child running until it is killed.
        foreach (var a in new[] { DesktopProgram.Dll, "--headless", "--frames", "100000000", "--data-dir", Data })
            writer.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(writer)!;
        string lockFile = Path.Combine(Data, DataFolderLock.FileName);
        // Polls for up to a minute and gives up early if the child exits, since killing it before
        // it holds the lock would prove nothing.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited && !Held(lockFile)) Thread.Sleep(50);
        // Standard error is read only once the child has exited; on a running one ReadToEnd would
        // block.
        Assert.True(Held(lockFile), "the game never took the folder: " + (p.HasExited ? p.StandardError.ReadToEnd() : "still starting"));
        p.Kill();
        // Kill does not wait for the process to be gone, and until then it may still hold the
        // lock.
        p.WaitForExit();
        Assert.Equal(0, Headless().Exit);
    }

    /// <summary>
    /// Tries to open the file for itself alone, which fails with an IOException while another
    /// process holds it. A missing file counts as not held, and its exception is caught first
    /// because it derives from IOException.
    /// </summary>
    static bool Held(string lockFile)
    {
        try
        {
            using var f = new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (FileNotFoundException) { return false; }
        catch (IOException) { return true; }
    }
}
