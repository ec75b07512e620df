namespace Quillora.Engine;

/// <summary>Platform services with no operating system behind them: fixed answers, every request recorded.</summary>
public sealed class HeadlessPlatformServices : IPlatformServices
{
    public string PackageId { get; set; } = "com.quillora.game";
    public string ProductName { get; set; } = "Quillora";
    public string Version { get; set; } = "1.0";
    /// <summary>A fixed clock; tests move it by hand. With <see cref="Clock"/> set, that answers instead.</summary>
    public DateTime Now
    {
        get => Clock?.Invoke() ?? _now;
        set => _now = value;
    }
    DateTime _now = new(2025, 1, 1, 12, 0, 0, DateTimeKind.Local);
    /// <summary>A clock to ask in place of the fixed one (a headless run of the real game wants the real date).</summary>
    public Func<DateTime>? Clock { get; set; }
    public bool IsNetworkReachable { get; set; }
    /// <summary>No folder unless a test or run gives one: nothing is written to disk.</summary>
    public string? DataFolder { get; set; }
    public string? UserName { get; set; } = "Player";

    public HashSet<string> InstalledApps { get; } = new(StringComparer.Ordinal);
    public List<string> OpenedUrls { get; } = new();
    public List<string> RefusedUrls { get; } = new();
    public List<string> SharedTexts { get; } = new();
    public List<string> LaunchedApps { get; } = new();
    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!PlatformUrl.IsAllowed(url))
        {
            RefusedUrls.Add(url ?? "");
            return false;
        }
        OpenedUrls.Add(url);
        return true;
    }

    /// <summary>What a share request answers (the desktop's clipboard unless a test says otherwise).</summary>
    public ShareResult ShareAnswer { get; set; } = ShareResult.CopiedToClipboard;

    public ShareResult ShareText(string text)
    {
        SharedTexts.Add(text ?? "");
        return ShareAnswer;
    }
    public bool IsAppInstalled(string appId) => appId != null && InstalledApps.Contains(appId);

    public bool LaunchApp(string appId)
    {
        if (!IsAppInstalled(appId)) return false;
        LaunchedApps.Add(appId);
        return true;
    }

    public void Quit() => QuitRequested = true;
}
