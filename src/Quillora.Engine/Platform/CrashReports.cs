using System.Globalization;
using System.Text;

namespace Quillora.Engine;

/// <summary>
/// Crash reports in the data folder: one text file per unhandled error, under "crashes/", named by
/// the time it happened. This class owns that layout; nothing else writes there.
/// </summary>
public static class CrashReports
{
    public const string FolderName = "crashes";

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
        return sb.ToString();
    }

    /// <summary>
    /// Writes a report (a new file beside the others, then moved into place, so a reader never sees
    /// half of one) and returns its path; null when it could not be written.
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
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }
}
