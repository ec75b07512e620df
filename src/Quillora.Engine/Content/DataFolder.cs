namespace Quillora.Engine;

/// <summary>
/// Where the player's data lives: <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>), else
/// <c>QUILLORA_DATA_DIR</c>, else <c>$XDG_DATA_HOME/quillora</c>, else <c>~/.local/share/quillora</c>.
/// </summary>
public static class DataFolder
{
    public const string ArgName = "--data-dir";
    public const string EnvName = "QUILLORA_DATA_DIR";

    /// <summary>Resolves the folder (absolute) without creating it.</summary>
    /// <param name="env">Environment lookup; the process environment when null.</param>
    public static string Resolve(IReadOnlyList<string>? args, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (args != null)
        {
            for (int i = 0; i < args.Count; i++)
            {
                var a = args[i];
                if (a == ArgName)
                {
                    if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                        throw new ArgumentException($"{ArgName} needs a folder");
                    return Path.GetFullPath(args[i + 1]);
                }
                if (a.StartsWith(ArgName + "=", StringComparison.Ordinal))
                {
                    var v = a[(ArgName.Length + 1)..];
                    if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException($"{ArgName} needs a folder");
                    return Path.GetFullPath(v);
                }
            }
        }
        var direct = env(EnvName);
        if (!string.IsNullOrWhiteSpace(direct)) return Path.GetFullPath(direct);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(Path.GetFullPath(xdg), "quillora");
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) throw new InvalidOperationException($"no home folder; set {EnvName} or pass {ArgName}");
        return Path.Combine(Path.GetFullPath(home), ".local", "share", "quillora");
    }

    /// <summary>Resolves and creates the folder.</summary>
    public static string Ensure(IReadOnlyList<string>? args, Func<string, string?>? env = null)
    {
        var dir = Resolve(args, env);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
