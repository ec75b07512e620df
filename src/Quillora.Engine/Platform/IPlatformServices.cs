namespace Quillora.Engine;

/// <summary>What the game asks of the operating system.</summary>
public interface IPlatformServices
{
    string PackageId { get; }
    string ProductName { get; }
    string Version { get; }
    /// <summary>Local date and time.</summary>
    DateTime Now { get; }
    bool IsNetworkReachable { get; }
    /// <summary>Opens an http, https or mailto link; any other scheme is refused (returns false).</summary>
    bool OpenUrl(string url);
    /// <summary>Shares plain text (desktop: the clipboard, with a note to the player).</summary>
    void ShareText(string text);
    bool IsAppInstalled(string appId);
    /// <summary>Starts another installed game; false when it is not installed or cannot start.</summary>
    bool LaunchApp(string appId);
    /// <summary>Asks the app to end.</summary>
    void Quit();
}
