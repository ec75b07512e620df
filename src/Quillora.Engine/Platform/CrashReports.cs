using System.Globalization;
using System.Text;

namespace Quillora.Engine;

/// <summary>
/// Crash reports in the data folder: one text file per unhandled error, under "crashes/", named by
/// the time it happened. This class owns that layout; nothing else writes there. The folder is
/// kept small: at most <see cref="Max_Reports"/> reports and <see cref="Max_Folder_Bytes"/> bytes,
/// the oldest going first, each report cut to <see cref="Max_Report_Chars"/>. A report names no
/// one: the player's home folder in a path is written as "~".
/// </summary>
public static class CrashReports
{
    public const string FolderName = "crashes";
    public const int Max_Reports = 20;
    public const long Max_Folder_Bytes = 1024 * 1024;
    public const int Max_Report_Chars = 64 * 1024;

    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>The text of a report: when, what was on screen (the context lines), the error and its stack.</summary>
    public static string Text(Exception error, IEnumerable<(string Name, string Value)> context, DateTime when)
    {
        var sb = new StringBuilder();
        sb.Append("time: ").AppendLine(when.ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture));
        foreach (var (name, value) in context) sb.Append(name).Append(": ").AppendLine(value);
        sb.Append("error: ").Append(error.GetType().FullName).Append(": ").AppendLine(error.Message);
        sb.AppendLine();
        sb.AppendLine(error.ToString());
        string text = Without_Home(sb.ToString());
        if (text.Length > Max_Report_Chars) text = text[..Max_Report_Chars] + Environment.NewLine + "(cut short)" + Environment.NewLine;
        return text;
    }

    /// <summary>The text with the home folder of the account written as "~" (a path there names the person).</summary>
    public static string Without_Home(string text)
    {
        string home;
        try { home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile); }
        catch (PlatformNotSupportedException) { return text; }
        home = home.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        // The root folder as "home" (a service account) would turn every path into "~".
        if (home.Length < 2) return text;
        return text.Replace(home, "~", OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes a report (a new file beside the others, then moved into place, so a reader never sees
    /// half of one), lets the oldest reports go while the folder is over its limits, and returns the
    /// new report's path; null when it could not be written.
    /// </summary>
    public static string? Write(string dataFolder, Exception error, IEnumerable<(string Name, string Value)> context, DateTime when)
    {
        string folder = FolderIn(dataFolder);
        string stamp = when.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string file = Path.Combine(folder, $"crash-{stamp}.txt");
        string tmp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            for (int i = 1; File.Exists(file); i++) file = Path.Combine(folder, $"crash-{stamp}-{i}.txt");
            File.WriteAllText(tmp, Text(error, context, when));
            File.Move(tmp, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return null;
        }
        Trim(folder, keep: file);
        return file;
    }

    /// <summary>The reports in the folder, oldest first.</summary>
    public static IReadOnlyList<FileInfo> Reports(string dataFolder)
    {
        var dir = new DirectoryInfo(FolderIn(dataFolder));
        if (!dir.Exists) return [];
        return dir.GetFiles("crash-*.txt").OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>Deletes the oldest reports until the folder is within its limits; <paramref name="keep"/> always stays.</summary>
    static void Trim(string folder, string keep)
    {
        try
        {
            var reports = Reports(Path.GetDirectoryName(folder)!);
            int count = reports.Count;
            long total = reports.Sum(f => f.Length);
            string kept = Path.GetFullPath(keep);
            foreach (var old in reports)
            {
                if (count <= Max_Reports && total <= Max_Folder_Bytes) break;
                if (string.Equals(old.FullName, kept, StringComparison.Ordinal)) continue;
                long length = old.Length;
                old.Delete();
                count--;
                total -= length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The report itself is written; an old one that will not go stays till the next time.
        }
    }
}
