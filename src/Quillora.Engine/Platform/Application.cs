namespace Quillora.Engine;

/// <summary>App-wide values the game sets or reads.</summary>
public static class Application
{
    /// <summary>Frames per second the game asks for (the desktop loop reads it; -1 means the backend's default).</summary>
    public static int targetFrameRate { get; set; } = -1;
    public static string identifier => Platform.Services.PackageId;
    public static string productName => Platform.Services.ProductName;
    public static string version => Platform.Services.Version;
    public static void Quit() => Platform.Services.Quit();
    public static void OpenURL(string url) => Platform.Services.OpenUrl(url);
}
