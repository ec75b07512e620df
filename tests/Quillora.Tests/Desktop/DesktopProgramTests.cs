/*
 * Runs the desktop program as a user would and judges it by its exit code, its output and the
 * files it leaves. Most tests go through RunProgram, which starts the built dll in a child process
 * with a chosen display and environment; the headless and art sheet tests call the code in this
 * process instead. Tests that need a window get their display from DisplayServer.Require. Several
 * start the program repeatedly on one data or cache folder, so the order of their starts matters:
 * each relies on what the one before left there.
 */
using System.Diagnostics;
using Quillora.Desktop;
using Quillora.Engine;

namespace Quillora.Tests.Desktop;

public sealed class DesktopProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has a folder of its own
    /// and cannot meet another's lock, cache or saved data.
    /// </summary>
    readonly string _tmp = Path.Combine(Path.GetTempPath(), "quillora-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopProgramTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() { try { Directory.Delete(_tmp, true); } catch (IOException) { } }

    /// <summary>
    /// Leaves the environment as inherited, apart from DISPLAY.
    /// </summary>
    static (int Exit, string Out, string Err) RunProgram(string display, params string[] args) => RunProgram(display, null, args);

    /// <summary>
    /// Starts the program, waits for it to end and returns its exit code with everything it wrote.
    /// A run longer than 90 seconds is killed along with its child processes and fails the test
    /// with a TimeoutException.
    /// </summary>
    static (int Exit, string Out, string Err) RunProgram(string display, Dictionary<string, string>? env, params string[] args)
    {
        string dll = DesktopProgram.Dll;
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // Applied after DISPLAY, so an entry here wins over the display argument; a null env adds
        // nothing.
        foreach (var (k, v) in env ?? []) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs. If they were left until after the wait, a
        // full pipe would block the program and it would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000)) { p.Kill(true); throw new TimeoutException("the desktop program did not finish"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [WindowFact]
    public void The_window_draws_the_main_scene_and_saves_a_screenshot()
    {
        string shot = Path.Combine(_tmp, "shot.png");
        var (exit, output, err) = RunProgram(DisplayServer.Require(), "--window", "360x640", "--data-dir", Path.Combine(_tmp, "data"), "--screenshot", shot, "--after", "0.3");
        Assert.True(exit == 0, $"exit {exit}\n{output}\n{err}");
        Assert.Contains("saved screenshot", output);
        var pic = RaylibImages.LoadPng(shot);
        Assert.Equal((360, 640), (pic.Width, pic.Height));
        // Not blank: many colours, and the bright cream title and orange button are there over the teal.
        var colours = new HashSet<int>();
        int bright = 0;
        // Four bytes a pixel, in the order red, green, blue, alpha; alpha is left out of both
        // counts.
        for (int i = 0; i < pic.Rgba.Length; i += 4)
        {
            // Packs a colour into one int so that the set counts distinct ones: (255, 128, 0)
            // becomes 0xFF8000.
            colours.Add(pic.Rgba[i] << 16 | pic.Rgba[i + 1] << 8 | pic.Rgba[i + 2]);
            // Cream and orange are both strong in red and fairly strong in green, which the teal
            // behind them is not; blue is not looked at.
            if (pic.Rgba[i] > 200 && pic.Rgba[i + 1] > 120) bright++;
        }
        Assert.True(colours.Count > 500, $"only {colours.Count} colours in the screenshot");
        Assert.True(bright > 1000, "no bright title, tiles or button on the screenshot");
    }

    [WindowFact]
    public void The_window_runs_a_set_number_of_frames_and_exits_cleanly()
    {
        var (exit, output, err) = RunProgram(DisplayServer.Require(), "--frames", "20", "--data-dir", Path.Combine(_tmp, "data"));
        Assert.True(exit == 0, $"exit {exit}\n{output}\n{err}");
    }

    [WindowFact]
    public void The_second_start_reads_the_baked_media_back_and_a_damaged_cache_is_baked_again()
    {
        string data = Path.Combine(_tmp, "data");
        var timings = new Dictionary<string, string> { ["QUILLORA_TIMINGS"] = "1" };
        string[] args = ["--frames", "3", "--data-dir", data];
        // Four starts follow on one data folder: with no cache, with a good one, with a damaged
        // header, and with damage beyond the header.
        var first = RunProgram(DisplayServer.Require(), timings, args);
        Assert.True(first.Exit == 0, $"exit {first.Exit}\n{first.Out}\n{first.Err}");
        Assert.Contains("sounds when first played", first.Out);
        string cache = MediaCache.PathIn(data);
        Assert.True(File.Exists(cache));
        // What a game killed while writing the cache leaves beside it; the next start clears it away.
        string leftover = cache + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(leftover, new byte[1 << 20]);
        // Lies in the same folder and also ends in .tmp, but does not carry the cache's name: the
        // clearing away must go by the name, not by the ending alone.
        string other = Path.Combine(Path.GetDirectoryName(cache)!, "keep.tmp");
        File.WriteAllText(other, "not the cache's");

        var second = RunProgram(DisplayServer.Require(), timings, args);
        Assert.True(second.Exit == 0, $"exit {second.Exit}\n{second.Out}\n{second.Err}");
        Assert.Contains("read back from the cache", second.Out);
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(other));

        // Scribbled over in its header: the program says so, bakes again and keeps a good copy.
        using (var f = new FileStream(cache, FileMode.Open, FileAccess.Write))
        {
            // Overwrites bytes 100 to 163 in place; FileMode.Open keeps the rest of the file and
            // its length.
            f.Position = 100;
            f.Write(Enumerable.Repeat((byte)0xA5, 64).ToArray());
        }
        var third = RunProgram(DisplayServer.Require(), timings, args);
        Assert.True(third.Exit == 0, $"exit {third.Exit}\n{third.Out}\n{third.Err}");
        Assert.Contains("sounds when first played", third.Out);
        Assert.Contains("not used", third.Err + third.Out);
        Assert.True(Readable(cache));

        // Damaged past its header, in every block: found as the first pictures go to the card, which are
        // then baked again; the game plays on and the cache is written whole again.
        var bytes = File.ReadAllBytes(cache);
        // The start of the damage is worked out from the file itself: if the integer at byte 8
        // were 5000, blobs would be 5020 and the bytes changed would be 6020, 106020, 206020 and
        // so on.
        int blobs = 20 + BitConverter.ToInt32(bytes, 8);
        // XOR with a value other than zero changes the byte whatever it held, where writing a
        // constant might happen to leave it as it was.
        for (int at = blobs + 1000; at < bytes.Length; at += 100_000) bytes[at] ^= 0x5A;
        File.WriteAllBytes(cache, bytes);
        var fourth = RunProgram(DisplayServer.Require(), timings, args);
        Assert.True(fourth.Exit == 0, $"exit {fourth.Exit}\n{fourth.Out}\n{fourth.Err}");
        // The header is whole this time, so the program still reports reading the cache back; the
        // damage only shows later, as a message on the error output.
        Assert.Contains("read back from the cache", fourth.Out);
        Assert.Contains("cannot be read back", fourth.Err);
        Assert.True(Readable(cache));
    }

    [WindowFact]
    public void The_start_up_profile_is_recorded_once_per_kind_of_start_and_a_damaged_one_starts_all_the_same()
    {
        string cache = Path.Combine(_tmp, "cache"), kept = Path.Combine(cache, "quillora");
        // Points the user's cache into the test's folder, so the profiles start out absent and the
        // real user's cache is not touched.
        var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache };
        string[] menus = ["--frames", "3", "--data-dir", Path.Combine(_tmp, "data")];
        string[] board = ["--play", "ClassicMode/0/1", "--frames", "3", "--data-dir", Path.Combine(_tmp, "data")];
        void Start(string[] args)
        {
            var r = RunProgram(DisplayServer.Require(), env, args);
            Assert.True(r.Exit == 0, $"exit {r.Exit}\n{r.Out}\n{r.Err}");
            // No start leaves its own folder behind.
            Assert.Empty(Directory.GetDirectories(kept));
        }
        // Fails unless exactly one profile of that kind exists, so a start that added a second one
        // under another name would be caught here.
        string Profile(string kind) => Assert.Single(Directory.GetFiles(kept, $"startup-*-{kind}.jit"));

        Start(menus);
        // The pictures that first frame showed are kept too (a start that bakes draws them first): the
        // splash's, not the home screen's that lay hidden under it.
        string pictures = Path.Combine(kept, "first-frame-menus.txt");
        // The order counts as well as the names, since the whole list is compared.
        Assert.Equal(["Sprite/UI/Background", "Sprite/UI/Burst", "Sprite/UI/Logo", "Sprite/UI/Loader"], File.ReadAllLines(pictures));
        // So is the system's answer of which font files to use, for every data folder, not in this one's.
        Assert.True(File.Exists(Path.Combine(kept, "fonts")), "no font answer kept in the user's cache");
        Assert.False(File.Exists(Path.Combine(_tmp, "data", "cache", "fonts")));
        string profile = Profile("menus");
        byte[] recorded = File.ReadAllBytes(profile);
        Assert.True(recorded.Length > 1000, $"a profile of {recorded.Length} bytes");
        // Played back, not written again.
        Start(menus);
        Assert.Equal(recorded, File.ReadAllBytes(Profile("menus")));
        // A start on a board has its own.
        Start(board);
        Assert.NotEqual(recorded, File.ReadAllBytes(Profile("board")));

        // Damaged: the start goes on without it; one too short to be a profile is recorded afresh.
        var garbage = new byte[recorded.Length];
        // The fixed seed gives the same bytes on each run. They are as many as in the real
        // profile, so its length cannot give the damage away.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(profile, garbage);
        string[] keptPictures = File.ReadAllLines(pictures);
        File.WriteAllLines(pictures, ["no such picture", "", "../../etc/passwd", new string('x', 5000)]);
        // On a data folder of its own, so that its pictures are drawn again (in the order kept).
        Start(["--frames", "3", "--data-dir", Path.Combine(_tmp, "fresh")]);
        // The two damaged files fare differently: the full-length garbage profile is left as it
        // is, while the list of pictures is written anew with its earlier content.
        Assert.Equal(garbage, File.ReadAllBytes(profile));
        Assert.Equal(keptPictures, File.ReadAllLines(pictures));
        // Ten bytes are too few to pass for a profile, so the next start must replace them.
        File.WriteAllBytes(profile, recorded.AsSpan(0, 10).ToArray());
        Start(menus);
        Assert.True(new FileInfo(Profile("menus")).Length > 1000);
    }

    /// <summary>Whether the cache reads back and every page of its atlas with it.</summary>
    static bool Readable(string cache)
    {
        // Reading the cache is not proof enough: a file with damaged pages can still open, so each
        // page is copied out in full too, at four bytes a pixel.
        var media = MediaCache.TryRead(cache, out _);
        if (media == null) return false;
        var atlas = media.Atlas;
        for (int p = 0; p < atlas.Pages.Count; p++)
        {
            var (w, h) = atlas.Pages[p];
            if (!atlas.CopyRows(p, 0, h, new byte[w * h * 4])) return false;
        }
        return true;
    }

    [WindowFact]
    public void In_the_window_a_data_folder_in_use_or_unusable_is_one_line_and_exit_1_and_a_free_one_starts()
    {
        // The folder is made ready while the window opens; what stands in the way is still said plainly.
        string display = DisplayServer.Require();
        string data = Path.Combine(_tmp, "data");
        Directory.CreateDirectory(data);
        // The test's own process holds the lock while the program starts in another. It is let go
        // at the end of the block, which the last start of this test depends on.
        using (DataFolderLock.Take(data))
        {
            var (exit, output, err) = RunProgram(display, "--frames", "3", "--data-dir", data);
            Assert.True(exit == 1, $"exit {exit}\n{output}\n{err}");
            // Compared whole, not searched, so a stack trace or a second line would fail the test.
            Assert.Equal($"quillora: cannot use the data folder {data}: the game is already running with this data folder", err.Trim());
        }
        string file = Path.Combine(_tmp, "a-file");
        File.WriteAllText(file, "x");
        var (fileExit, fileOut, fileErr) = RunProgram(display, "--frames", "3", "--data-dir", file);
        Assert.True(fileExit == 1, $"exit {fileExit}\n{fileOut}\n{fileErr}");
        Assert.Equal($"quillora: cannot use the data folder {file}: it is a file, not a folder", fileErr.Trim());
        Assert.Equal("x", File.ReadAllText(file));
        // The saved data is opened while the scene is built: a store that cannot be is still the one line.
        string storeIsFolder = Path.Combine(_tmp, "store-is-folder");
        // A folder under the store's file name keeps the store from being opened there, while the
        // data folder itself is usable.
        Directory.CreateDirectory(Path.Combine(storeIsFolder, SqlitePreferencesStore.FileName));
        var (storeExit, storeOut, storeErr) = RunProgram(display, "--frames", "3", "--data-dir", storeIsFolder);
        Assert.True(storeExit == 1, $"exit {storeExit}\n{storeOut}\n{storeErr}");
        var line = Assert.Single(storeErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("quillora: cannot ", line);
        Assert.Contains("is a folder, not a file", line);

        var (freeExit, freeOut, freeErr) = RunProgram(display, "--frames", "3", "--data-dir", data);
        Assert.True(freeExit == 0, $"exit {freeExit}\n{freeOut}\n{freeErr}");
        Assert.True(File.Exists(Path.Combine(data, SqlitePreferencesStore.FileName)), "the game saved nothing in the folder once it was free");
    }

    [Fact]
    public void A_broken_settings_file_is_reported_plainly_and_left_alone()
    {
        string data = Path.Combine(_tmp, "data");
        Directory.CreateDirectory(data);
        string settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, "{ broken");
        var (exit, output, err) = RunProgram("", "--headless", "--frames", "3", "--data-dir", data);
        Assert.True(exit == 1, $"exit {exit}\n{output}\n{err}");
        Assert.StartsWith("quillora: ", err);
        Assert.Contains("settings.json", err);
        // The .NET runtime begins its report of an uncaught exception with this word.
        Assert.DoesNotContain("Unhandled", err);
        Assert.Equal("{ broken", File.ReadAllText(settings));
    }

    [Fact]
    public void With_no_display_or_one_that_does_not_answer_the_program_says_so_and_exits_1()
    {
        // Picks a display number with no X11 socket, so nothing answers there; First throws if all
        // 500 are taken.
        int unused = Enumerable.Range(7000, 500).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        foreach (var display in new[] { "", $":{unused}" })
        {
            // WAYLAND_DISPLAY is emptied so that a Wayland session on the machine cannot provide a
            // window after all.
            var (exit, output, err) = RunProgram(display, new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "" }, "--frames", "3", "--data-dir", Path.Combine(_tmp, "data"));
            Assert.True(exit == 1, $"DISPLAY={display}: exit {exit}\n{output}\n{err}");
            Assert.Contains("could not open a window", err);
        }
    }

    [Fact]
    public void Headless_runs_the_game_with_no_window()
    {
        using var console = new StringWriter();
        var previous = Console.Out;
        // Main runs in this process, so its output is caught by swapping Console.Out, which the
        // finally restores for the tests that follow.
        Console.SetOut(console);
        int exit;
        try { exit = Program.Main(["--headless", "--frames", "30", "--data-dir", Path.Combine(_tmp, "data")]); }
        finally { Console.SetOut(previous); }
        Assert.Equal(0, exit);
        Assert.Contains("ran 30 frames headless", console.ToString());
        Assert.True(File.Exists(Path.Combine(_tmp, "data", SqlitePreferencesStore.FileName)));
    }

    [Fact]
    public void The_art_sheet_shows_every_picture()
    {
        string file = Path.Combine(_tmp, "sheet.png");
        Assert.Equal(0, Tools.WriteArtSheet(file));
        var sheet = RaylibImages.LoadPng(file);
        // Rounds up to whole rows of ten: 41 pictures give (41 + 9) / 10 = 5 rows, so the sheet
        // must be at least 1000 pixels high.
        int cells = (ArtBook.Recipes.Count + 9) / 10;
        Assert.True(sheet.Height >= cells * 200, $"sheet of {sheet.Height} pixels is too short for {ArtBook.Recipes.Count} pictures");
    }
}
