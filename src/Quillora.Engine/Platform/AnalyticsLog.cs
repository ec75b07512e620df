using System.Text;

namespace Quillora.Engine;

/// <summary>
/// The analytics events of the data folder: one JSON object per line in "analytics/events.jsonl".
/// This class owns that file. It stays under <see cref="Max_Bytes"/>: when new lines would pass
/// that, the oldest lines go (the file is written anew beside the old one and moved into place, so
/// a reader never sees half of it). Appends are plain appends; a line cut short by a crash is only
/// ever the last one, and readers skip a line that is not JSON.
/// </summary>
public static class AnalyticsLog
{
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";
    public const long Max_Bytes = 256 * 1024;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FolderName, FileName);

    /// <summary>Makes the folder and checks that a file can be written there; the reason when it cannot, else null.</summary>
    public static string? Check(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, FolderName);
        string probe = Path.Combine(folder, ".probe-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Adds the lines at the end (each one JSON object, no line breaks); false when the file cannot be written.</summary>
    public static bool Append(string dataFolder, IReadOnlyList<string> lines)
    {
        if (lines.Count == 0) return true;
        string file = PathIn(dataFolder);
        var add = new StringBuilder();
        foreach (var l in lines) add.Append(l.Replace('\n', ' ').Replace('\r', ' ')).Append('\n');
        string text = add.ToString();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            long size = File.Exists(file) ? new FileInfo(file).Length : 0;
            if (size + Encoding.UTF8.GetByteCount(text) <= Max_Bytes)
            {
                File.AppendAllText(file, text);
                return true;
            }
            // Over the cap: the newest lines that fit in three quarters of it stay, so trimming is rare.
            var all = (File.Exists(file) ? File.ReadAllLines(file) : []).Concat(text.Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToList();
            long budget = Max_Bytes * 3 / 4, used = 0;
            int first = all.Count;
            while (first > 0)
            {
                long n = Encoding.UTF8.GetByteCount(all[first - 1]) + 1;
                if (used + n > budget) break;
                used += n;
                first--;
            }
            string tmp = file + ".tmp";
            File.WriteAllText(tmp, string.Concat(all.Skip(first).Select(l => l + "\n")));
            File.Move(tmp, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
