using System.Diagnostics;
using System.Reflection;
using Quillora.Engine;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>
/// What the game asks of the operating system, on the desktop. Links go to the desktop's own opener
/// (xdg-open, open, or the Windows shell's URL handler), started directly with the link as its one
/// argument, never through a command shell, and only for http, https and mailto. Sharing copies the
/// text to the clipboard. Another game counts as installed when the settings name a program for it
/// ("installed_games": id -> program) and that program is there.
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    /// <summary>Starts a program; returns false when it could not be started. Tests replace it.</summary>
    public Func<ProcessStartInfo, bool> Start { get; set; } = Start_Process;
    /// <summary>Puts text on the clipboard (the window's, so the main thread only). Tests replace it.</summary>
    public Action<string> Clipboard { get; set; } = text => Raylib.SetClipboardText(text);
    /// <summary>Installed games: identifier -> program (a name on the PATH or a full path).</summary>
    public IReadOnlyDictionary<string, string> InstalledGames { get; set; } = new Dictionary<string, string>();

    public bool QuitRequested { get; private set; }

    public string PackageId { get; set; } = "com.quillora.game";
    public string ProductName { get; set; } = "Quillora";
    public string Version { get; set; } = Build_Version();
    public DateTime Now => DateTime.Now;
    public bool IsNetworkReachable => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
    /// <summary>The data folder of the run (set by whoever opened it).</summary>
    public string? DataFolder { get; set; }
    public string? UserName => Desktop_User_Name();

    /// <summary>The account name the game runs under; null when the system gives none.</summary>
    public static string? Desktop_User_Name()
    {
        try
        {
            string name = Environment.UserName;
            return string.IsNullOrWhiteSpace(name) ? null : name.Trim();
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The version the game's build declares ("1.0" when it declares none).</summary>
    static string Build_Version()
    {
        var v = typeof(GameDataManager).Assembly.GetName().Version;
        return v == null || (v.Major == 0 && v.Minor == 0) ? "1.0" : $"{v.Major}.{v.Minor}";
    }

    /// <summary>The opener of this desktop and how it takes the link.</summary>
    public static ProcessStartInfo Opener_For(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
        }
        psi.RedirectStandardOutput = !psi.UseShellExecute;
        psi.RedirectStandardError = !psi.UseShellExecute;
        return psi;
    }

    public bool OpenUrl(string url)
    {
        if (!PlatformUrl.IsAllowed(url))
        {
            Log.Warning("a link that is not http, https or mailto was not opened");
            return false;
        }
        return Start(Opener_For(url));
    }

    public ShareResult ShareText(string text)
    {
        try
        {
            Clipboard(text ?? "");
            return ShareResult.CopiedToClipboard;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("the share text could not be put on the clipboard: " + e.Message);
            return ShareResult.Failed;
        }
    }

    /// <summary>The program a game's identifier names, when it is there to start; null when the desktop cannot know of it.</summary>
    public string? Program_Of(string appId)
    {
        if (string.IsNullOrEmpty(appId) || !InstalledGames.TryGetValue(appId, out var program) || string.IsNullOrWhiteSpace(program)) return null;
        if (Path.IsPathRooted(program)) return File.Exists(program) ? program : null;
        if (program.Contains(Path.DirectorySeparatorChar) || program.Contains(Path.AltDirectorySeparatorChar)) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in OperatingSystem.IsWindows() ? new[] { program, program + ".exe" } : new[] { program })
            {
                string full = Path.Combine(dir, name);
                if (File.Exists(full)) return full;
            }
        }
        return null;
    }

    public bool IsAppInstalled(string appId) => Program_Of(appId) != null;

    public bool LaunchApp(string appId)
    {
        var program = Program_Of(appId);
        if (program == null) return false;
        return Start(new ProcessStartInfo(program) { UseShellExecute = false });
    }

    public void Quit() => QuitRequested = true;

    internal static bool Start_Process(ProcessStartInfo psi)
    {
        try
        {
            var p = Process.Start(psi);
            if (p == null) return false;
            if (psi.RedirectStandardOutput)
            {
                // The opener's chatter is not the game's; read it away so it never blocks.
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
            }
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) => p.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"could not start {psi.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>The settings' table of installed games ("installed_games"); entries that are not text are left out.</summary>
    public static IReadOnlyDictionary<string, string> Installed_From_Settings() => Settings.GetStringMap("installed_games");
}
