using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The icon downloads of the more-games screen and their cache folder: a picture is taken from its
/// cached copy when asked to and there is one, else downloaded (with a time-out, at most
/// <see cref="CatalogueWeb.Max_Bytes"/>), read as a PNG, made no larger than <see cref="Max_Side"/>
/// and, when caching, written into the folder (beside, then moved into place). The folder keeps at
/// most <see cref="Max_Files"/> pictures: the ones used longest ago go. A cached copy that no longer
/// reads as a picture is deleted. Nothing is written outside the folder, and only file names the
/// caller has checked go in. Runs off the main thread; the result says what happened.
/// </summary>
public sealed class IconCache
{
    public const int Max_Files = 10;
    public const int Max_Side = 256;
    public const string Extension = ".png";
    const string Partial = ".part";

    /// <summary>Writes and trims of every cache in the process go one at a time.</summary>
    static readonly object writing = new();

    /// <summary>The folder; null caches nothing (a run that keeps no files).</summary>
    public string? Folder { get; }
    public int MaxFiles { get; }
    public TimeSpan Timeout { get; }

    public IconCache(string? folder, int maxFiles = Max_Files, TimeSpan? timeout = null)
    {
        Folder = folder;
        MaxFiles = maxFiles;
        Timeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    public sealed record Result(PixelImage? Picture, bool FromCache, string? Failure);

    /// <summary>
    /// The picture at <paramref name="address"/>, cached as <paramref name="cacheName"/> + ".png".
    /// <paramref name="useCache"/>: a cached copy serves when there is one. <paramref name="replace"/>
    /// alone: always downloaded, and the copy replaced. Neither: downloaded, nothing cached.
    /// </summary>
    public async Task<Result> Load(Uri address, string cacheName, bool useCache, bool replace, CancellationToken cancel)
    {
        string? file = Folder == null ? null : CatalogueNames.Path_Inside(Folder, cacheName + Extension);
        if (Folder != null && file == null) return new Result(null, false, "the cache file would lie outside its folder");
        if (file != null && useCache && File.Exists(file))
        {
            var cached = Read_Cached(file);
            if (cached != null) return new Result(cached, true, null);
        }
        var answer = await CatalogueWeb.Get(address, Timeout, cancel).ConfigureAwait(false);
        if (answer.Failure != null) return new Result(null, false, answer.Failure);
        if (!answer.Success_Status) return new Result(null, false, "the server answered " + answer.Status);
        PixelImage picture;
        try
        {
            picture = PngDecoder.Fit(PngDecoder.Decode(answer.Body), Max_Side);
        }
        catch (InvalidDataException e)
        {
            return new Result(null, false, "not a picture: " + e.Message);
        }
        if (file != null && (useCache || replace) && !cancel.IsCancellationRequested) Store(file, answer.Body!);
        return new Result(picture, false, null);
    }

    static PixelImage? Read_Cached(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (info.Length > CatalogueWeb.Max_Bytes) throw new InvalidDataException("too large");
            var picture = PngDecoder.Fit(PngDecoder.Decode(File.ReadAllBytes(file)), Max_Side);
            // Used now: the last to go when the folder is full.
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow);
            return picture;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            try { File.Delete(file); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    void Store(string file, byte[] bytes)
    {
        string folder = Path.GetDirectoryName(file)!;
        string tmp = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + Partial);
        lock (writing)
        {
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(tmp, bytes);
                File.Move(tmp, file, overwrite: true);
                Trim(folder, keep: file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>The pictures in the folder, used longest ago first.</summary>
    public static IReadOnlyList<FileInfo> Files(string folder)
    {
        var dir = new DirectoryInfo(folder);
        if (!dir.Exists) return [];
        return dir.GetFiles("*" + Extension).OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).ToList();
    }

    void Trim(string folder, string keep)
    {
        var files = Files(folder);
        int count = files.Count;
        foreach (var f in files)
        {
            if (count <= MaxFiles) break;
            if (string.Equals(f.FullName, keep, StringComparison.Ordinal)) continue;
            try { f.Delete(); count--; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Opening the screen: what an earlier run left half-written goes, and an icon cached under its
    /// old name (without the leading dot) is moved to the dotted name.
    /// </summary>
    public static void Tidy(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.GetFiles(folder, "*" + Partial)) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The old cache name of an icon, "name.png", becomes ".name.png" (replacing a dotted copy if both are there).</summary>
    public static void Migrate(string folder, string iconName)
    {
        var from = CatalogueNames.Path_Inside(folder, iconName + Extension);
        var to = CatalogueNames.Path_Inside(folder, "." + iconName + Extension);
        if (from == null || to == null) return;
        lock (writing)
        {
            try
            {
                if (File.Exists(from)) File.Move(from, to, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
