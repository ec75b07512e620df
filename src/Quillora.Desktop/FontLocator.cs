using System.Diagnostics;

namespace Quillora.Desktop;

/// <summary>
/// Finds the game's typeface on this system: a bold rounded sans serif asked of fontconfig, then a
/// list of well-known files. Null means none was found and raylib's own font is used.
/// </summary>
public static class FontLocator
{
    public sealed record FontFiles(string? Regular, string? Bold);

    // Preferred families, best first; each with the style names fontconfig knows them by.
    static readonly (string Family, string Style, string BoldFamily, string BoldStyle)[] Families =
    [
        ("Quicksand Medium", "Regular", "Quicksand", "Bold"),
        ("Quicksand", "Regular", "Quicksand", "Bold"),
        ("Nunito", "Regular", "Nunito", "Bold"),
        ("Comfortaa", "Regular", "Comfortaa", "Bold"),
        ("Ubuntu", "Regular", "Ubuntu", "Bold"),
        ("DejaVu Sans", "Book", "DejaVu Sans", "Bold"),
        ("Liberation Sans", "Regular", "Liberation Sans", "Bold"),
    ];

    static readonly string[] KnownRegular =
    [
        "/usr/share/fonts/truetype/quicksand/Quicksand-Medium.ttf",
        "/usr/share/fonts/truetype/quicksand/Quicksand-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    static readonly string[] KnownBold =
    [
        "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    /// <summary>
    /// The font files as <see cref="Find"/> gives them, looked up once and kept in
    /// <paramref name="keptIn"/>: asked of fontconfig again only when the system's fonts may have
    /// changed (one of the font folders, fontconfig's settings or its cache changed since). A kept
    /// answer that cannot be read or written only costs the lookup.
    /// </summary>
    public static FontFiles FindKept(string keptIn, Func<FontFiles>? find = null, IReadOnlyList<string>? watched = null, Task<string>? stamping = null)
    {
        // The folders are looked over while the kept answer is read, or the lookup (with none kept) runs.
        stamping ??= Stamping(watched);
        string stamp;
        try
        {
            var lines = File.ReadAllLines(keptIn);
            stamp = stamping.GetAwaiter().GetResult();
            if (lines.Length == 4 && lines[0] == "fonts 1" && lines[1] == stamp)
            {
                var kept = new FontFiles(lines[2].Length > 0 ? lines[2] : null, lines[3].Length > 0 ? lines[3] : null);
                if ((kept.Regular == null || File.Exists(kept.Regular)) && (kept.Bold == null || File.Exists(kept.Bold))) return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var found = (find ?? Find)();
        stamp = stamping.GetAwaiter().GetResult();
        string tmp = keptIn + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(keptIn))!);
            File.WriteAllLines(tmp, ["fonts 1", stamp, found.Regular ?? "", found.Bold ?? ""]);
            File.Move(tmp, keptIn, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    /// <summary>
    /// Starts looking over the font folders for <see cref="FindKept"/>: the first look takes a while,
    /// so a start-up begins it as early as it can.
    /// </summary>
    public static Task<string> Stamping(IReadOnlyList<string>? watched = null) => Task.Run(() => Stamp(watched ?? Watched()));

    /// <summary>
    /// The places fontconfig reads: its settings, its caches and the font folders (everything in
    /// those is watched too).
    /// </summary>
    static IReadOnlyList<string> Watched()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d ? d : Path.Combine(home, ".local", "share");
        string cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".cache");
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } g ? g : Path.Combine(home, ".config");
        return ["/etc/fonts", Path.Combine(config, "fontconfig"), "/var/cache/fontconfig", Path.Combine(cache, "fontconfig"),
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(data, "fonts"), Path.Combine(home, ".fonts")];
    }

    /// <summary>
    /// A fingerprint of the folders, and every folder in them, from their times of change: installing
    /// or removing a font (or fontconfig noticing one) changes it.
    /// </summary>
    static string Stamp(IReadOnlyList<string> watched)
    {
        var sb = new System.Text.StringBuilder();
        void Add(string dir)
        {
            var info = new DirectoryInfo(dir);
            sb.Append(dir).Append('=').Append(info.Exists ? info.LastWriteTimeUtc.Ticks : 0).Append(';');
        }
        foreach (var root in watched)
        {
            Add(root);
            try
            {
                if (Directory.Exists(root))
                    foreach (var dir in Directory.EnumerateDirectories(root, "*", new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true }).Order(StringComparer.Ordinal))
                        Add(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return MediaCache.Checksum(System.Text.Encoding.UTF8.GetBytes(sb.ToString())).ToString("x16");
    }

    /// <summary>
    /// What <see cref="Find"/> most likely answers, found without asking fontconfig: the first of the
    /// well-known files there are. Only a guess, to start work with while the real answer comes.
    /// </summary>
    public static FontFiles Guess() => new(KnownRegular.FirstOrDefault(File.Exists), KnownBold.FirstOrDefault(File.Exists));

    public static FontFiles Find()
    {
        foreach (var (family, style, boldFamily, boldStyle) in Families)
        {
            // Both weights are asked for at once: each answer is a process of its own to wait for.
            var bold = Task.Run(() => Match(boldFamily, boldStyle));
            var r = Match(family, style);
            var b = bold.GetAwaiter().GetResult();
            if (r != null && b != null) return new FontFiles(r, b);
        }
        return new FontFiles(KnownRegular.FirstOrDefault(File.Exists), KnownBold.FirstOrDefault(File.Exists));
    }

    /// <summary>The file fontconfig has for exactly this family and style, or null.</summary>
    static string? Match(string family, string style) => Match(family, style, "fc-match", TimeSpan.FromSeconds(2));

    /// <summary>
    /// Asks <paramref name="command"/> (fontconfig's matcher) for a family and style; gives up after
    /// <paramref name="timeout"/>. Both its outputs are read as they come, so a chatty or stuck matcher
    /// can hold the start-up no longer than that.
    /// </summary>
    internal static string? Match(string family, string style, string command, TimeSpan timeout)
    {
        try
        {
            var psi = new ProcessStartInfo(command)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{family}|%{style}|%{file}");
            psi.ArgumentList.Add($"{family}:style={style}");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout) || !output.Wait(timeout))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            _ = errors; // read only so that the matcher never blocks on a full pipe
            var parts = output.Result.Split('|');
            if (parts.Length < 3) return null;
            // fontconfig always answers with something; take it only if it is the family asked for.
            if (!parts[0].Split(',').Any(f => f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase))) return null;
            if (!parts[1].Split(',').Any(s => s.Trim().Equals(style, StringComparison.OrdinalIgnoreCase))) return null;
            string file = parts[2].Trim();
            return File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
