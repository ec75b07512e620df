namespace Quillora.Desktop;

/// <summary>
/// The game's folder in the user's cache (<c>$XDG_CACHE_HOME/quillora</c>, else <c>~/.cache/quillora</c>):
/// what makes later starts quicker and can be thrown away at any time, unlike the saved data.
/// </summary>
static class UserCache
{
    /// <summary>The folder (not made here); null without a home to put it in.</summary>
    public static string? Folder()
    {
        string? cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            cache = Path.Combine(home, ".cache");
        }
        return Path.Combine(cache, "quillora");
    }
}
