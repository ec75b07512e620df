namespace Quillora.Engine;

/// <summary>The window as the game sees it (window pixels).</summary>
public static class Screen
{
    public static int width => (int)(Scene.Current?.ScreenSize.X ?? Scene.ReferenceResolution.X);
    public static int height => (int)(Scene.Current?.ScreenSize.Y ?? Scene.ReferenceResolution.Y);
    public static Rect safeArea => Scene.Current?.SafeArea ?? new Rect(0, 0, width, height);
}
