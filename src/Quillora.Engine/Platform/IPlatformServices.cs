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
    /// <summary>The folder the game keeps its files in (the data folder); null when the run keeps nothing on disk.</summary>
    string? DataFolder { get; }
    /// <summary>The name of the person using the computer (the games service's local profile); null when the system cannot say.</summary>
    string? UserName { get; }
    /// <summary>Opens an http, https or mailto link; any other scheme is refused (returns false).</summary>
    bool OpenUrl(string url);
    /// <summary>Shares plain text: a phone's share sheet; the desktop copies it to the clipboard (the game then tells the player).</summary>
    ShareResult ShareText(string text);
    bool IsAppInstalled(string appId);
    /// <summary>Starts another installed game; false when it is not installed or cannot start.</summary>
    bool LaunchApp(string appId);
    /// <summary>Asks the app to end.</summary>
    void Quit();
}

/// <summary>What became of a share request.</summary>
public enum ShareResult
{
    /// <summary>The system's share sheet took it; the game learns nothing more.</summary>
    SheetShown,
    /// <summary>The text is on the clipboard, for the player to paste.</summary>
    CopiedToClipboard,
    /// <summary>Nothing could take it.</summary>
    Failed,
}
