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

    /// <summary>Resolves and creates the folder, and makes sure the game can keep files in it.</summary>
    /// <exception cref="DataFolderException">it is a file, or cannot be made or written to</exception>
    public static string Ensure(IReadOnlyList<string>? args, Func<string, string?>? env = null)
    {
        var dir = Resolve(args, env);
        Prepare(dir);
        return dir;
    }

    /// <summary>Creates the folder when missing and checks that a file can be written in it.</summary>
    /// <exception cref="DataFolderException">it is a file, or cannot be made or written to</exception>
    public static void Prepare(string dir)
    {
        if (File.Exists(dir)) throw new DataFolderException(dir, "it is a file, not a folder");
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(dir, "it cannot be created (" + Why(e) + ")", e);
        }
        string probe = Path.Combine(dir, ".write-check-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(dir, "the game cannot write there (" + Why(e) + ")", e);
        }
    }

    /// <summary>The operating system's reason in a few words, without the path it names.</summary>
    public static string Why(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a folder on the way does not exist",
        PathTooLongException => "the path is too long",
        _ when e.HResult is 30 or unchecked((int)0x8007001E) => "the file system is read-only",
        _ => e.Message,
    };
}

/// <summary>The data folder cannot be used: the folder and the reason, for one line to the player.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string folder, string reason, Exception? inner = null)
        : base($"cannot use the data folder {folder}: {reason}", inner) => Folder = folder;

    public string Folder { get; }
}
