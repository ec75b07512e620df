using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Quillora.Desktop;
using Quillora.Engine;
using Quillora.Tests.Play;

namespace Quillora.Tests.Desktop;

/// <summary>How a run ends: the window's close button, a signal from the system, an error nobody expected. Each saves the game.</summary>
public sealed class RunEndTests : IDisposable
{
    readonly string _tmp = Path.Combine(Path.GetTempPath(), "quillora-runend-" + Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(_tmp, "data");

    public RunEndTests() => Directory.CreateDirectory(_tmp);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    /// <summary>The game in a window on level 7, once its first frame is on screen and the level has had time to open.</summary>
    sealed class WindowGame : IDisposable
    {
        public readonly Process Process;
        public readonly string Display = DisplayServer.Require();
        readonly Task<string> _err;

        public WindowGame(string data)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { DesktopProgram.Dll, "--window", "270x480", "--data-dir", data, "--play", "ClassicMode/0/7" })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = Display;
            psi.Environment["QUILLORA_TIMINGS"] = "1";
            Process = Process.Start(psi)!;
            _err = Process.StandardError.ReadToEndAsync();
            string? line;
            while ((line = Process.StandardOutput.ReadLine()) != null && !line.Contains("first frame")) { }
            if (line == null) Assert.Fail("the window never showed its first frame: " + _err.Result);
            _ = Process.StandardOutput.ReadToEndAsync();
            Thread.Sleep(500);
        }

        /// <summary>Waits for the game to end by itself; its exit code, or null when it is still running.</summary>
        public int? Ended(TimeSpan within) => Process.WaitForExit(within) ? Process.ExitCode : null;

        public string Err => Process.HasExited ? _err.Result : "(still running)";

        public void Dispose()
        {
            try { Process.Kill(); } catch (InvalidOperationException) { /* already gone */ }
            Process.WaitForExit(10_000);
            Process.Dispose();
        }
    }

    static string SavedRecord(string data)
    {
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection($"Data Source={Path.Combine(data, SqlitePreferencesStore.FileName)};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'GameData'";
        return cmd.ExecuteScalar() as string ?? "";
    }

    [WindowFact]
    public void One_close_request_from_the_window_manager_closes_the_game_and_saves_it()
    {
        // raylib forgets a close request at its next look at the window's events; the game looks many times a frame.
        for (int round = 0; round < 3; round++)
        {
            string data = Path.Combine(_tmp, "close" + round);
            using var game = new WindowGame(data);
            Assert.True(XWindows.RequestClose(game.Display, "Quillora") == 1, "windows on the display: " + string.Join(", ", XWindows.Names(game.Display)));
            var exit = game.Ended(TimeSpan.FromSeconds(15));
            Assert.True(exit == 0, $"round {round}: one close request left the game {(exit == null ? "open" : "ending with " + exit)}\n{game.Err}");
            Assert.Contains("\"LevelNumber\": 7", SavedRecord(data));
        }
    }

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int kill(int pid, int signal);

    [WindowTheory]
    [InlineData(2)]  // SIGINT, Ctrl+C
    [InlineData(15)] // SIGTERM
    [InlineData(1)]  // SIGHUP, the terminal closed
    public void A_signal_ends_the_game_as_a_quit_does_and_saves_it(int signal)
    {
        using var game = new WindowGame(Data);
        Assert.True(kill(game.Process.Id, signal) == 0, "kill failed: " + Marshal.GetLastPInvokeError());
        var exit = game.Ended(TimeSpan.FromSeconds(15));
        Assert.True(exit == 0, $"signal {signal}: {(exit == null ? "still running" : "exit " + exit)}\n{game.Err}");
        Assert.Contains("\"LevelNumber\": 7", SavedRecord(Data));
    }

    /// <summary>Throws out of its Update on a set frame: an error in game code that nothing catches.</summary>
    sealed class Bomb : Component
    {
        public int frame;
        protected internal override void Update()
        {
            if (Time.frameCount != frame) return;
            // Progress in memory that no screen has saved yet (as a game over leaves it).
            LevelDataManage.currentModeDataDic["0"][1].score = 77;
            throw new ArgumentException("a bomb in the frame");
        }
    }

    /// <summary>The real guard, with a bomb put into the scene it watches (or a stop asked after some frames).</summary>
    sealed class Rigged(RunGuard guard, int bombAt = 0, int stopAt = 0) : IRunGuard
    {
        public bool ShouldEnd => guard.ShouldEnd || (stopAt > 0 && Time.frameCount >= stopAt);
        public void Watch(Scene scene)
        {
            guard.Watch(scene);
            if (bombAt > 0) scene.Build(() => new SceneObject("Bomb", scene.Root).AddComponent<Bomb>(b => b.frame = bombAt));
        }
        public void Failed(Exception error) => guard.Failed(error);
        public void Ending(Scene scene) => guard.Ending(scene);
    }

    (int Exit, string Err, int Frames) Headless(int bombAt, int stopAt)
    {
        PlayHost.Boot();
        Directory.CreateDirectory(Data);
        var session = PlaySession.Level("ClassicMode/0/7", autoplay: false);
        using var store = new SqlitePreferencesStore(Data);
        // The first level's tutorial pop-ups would be the screen on top by then.
        store.SetString(TutorialManager.Tutorial_Data_Key, PlayHost.All_Tutorials_Seen);
        using var guard = new RunGuard(Data);
        var err = new StringWriter();
        int exit = session.Run_Headless(store, 600, out int frames, new StringWriter(), new Rigged(guard, bombAt, stopAt));
        return (guard.Finish(exit, err), err.ToString(), frames);
    }

    [Fact]
    public void An_error_in_a_frame_writes_a_crash_report_saves_the_game_and_ends_with_70()
    {
        var (exit, err, frames) = Headless(bombAt: 40, stopAt: 0);
        Assert.Equal(40, frames);

        Assert.Equal(RunGuard.Crash_Exit, exit);
        string report = Assert.Single(Directory.GetFiles(CrashReports.FolderIn(Data)));
        Assert.Equal($"quillora: the game stopped on an error it did not expect (ArgumentException: a bomb in the frame); progress was saved; crash report: {report}",
            err.Trim());
        string text = File.ReadAllText(report);
        Assert.Contains("screen: GamePlayScreen", text);
        Assert.Contains("level: ClassicMode/0/7 (playing)", text);
        Assert.Contains("error: System.ArgumentException: a bomb in the frame", text);
        Assert.Contains("Bomb.Update", text); // the stack
        Assert.Contains("\"LevelNumber\": 7", SavedRecord(Data));
        using var store = new SqlitePreferencesStore(Data);
        Assert.Contains("\"score\": 77", store.GetString("ClassicMode"));
    }

    [Fact]
    public void A_stop_request_ends_the_run_after_its_frame_as_a_quit_does()
    {
        var (exit, err, frames) = Headless(bombAt: 0, stopAt: 40);
        Assert.Equal(0, exit);
        Assert.Equal(40, frames);
        Assert.Equal("", err);
        Assert.False(Directory.Exists(CrashReports.FolderIn(Data)));
        Assert.Contains("\"LevelNumber\": 7", SavedRecord(Data));
    }
}
