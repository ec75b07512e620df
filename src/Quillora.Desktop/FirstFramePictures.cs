namespace Quillora.Desktop;

/// <summary>
/// The pictures the first frame of the last start of a kind drew, kept in the user's cache folder: a
/// start that has to draw its pictures draws these first, so that its first frame finds them drawn
/// instead of waiting for them. Missing or unreadable, the bake keeps its own order.
/// </summary>
static class FirstFramePictures
{
    static string? File(string kind) => UserCache.Folder() is { } folder ? Path.Combine(folder, $"first-frame-{kind}.txt") : null;

    /// <summary>The picture paths, in the order they were first drawn; empty when none were kept.</summary>
    public static IReadOnlyList<string> Read(string kind)
    {
        try
        {
            return File(kind) is { } file && System.IO.File.Exists(file) ? System.IO.File.ReadAllLines(file) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>Keeps the paths (written whole, then put in place), unless they are the ones kept already.</summary>
    public static void Keep(string kind, IReadOnlyList<string> paths)
    {
        if (paths.Count == 0 || Read(kind).SequenceEqual(paths) || File(kind) is not { } file) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            string made = $"{file}.{Environment.ProcessId}.tmp";
            System.IO.File.WriteAllLines(made, paths);
            System.IO.File.Move(made, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
