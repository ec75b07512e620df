using System.Runtime;

namespace Quillora.Desktop;

/// <summary>
/// The methods the last start of this build compiled on its way to the first frame, in the order it
/// needed them, kept in the user's cache folder (<c>$XDG_CACHE_HOME/quillora</c>, else
/// <c>~/.cache/quillora</c>): a start hands them to the runtime, which compiles them ahead on a spare
/// core while the window opens, so the start-up's own threads find most of them ready. Each start
/// records afresh into a file of its own and puts it in place whole once its first frame is on
/// screen. A missing, old or unwritable profile only makes the start as slow as it was without one.
/// </summary>
static class StartupProfile
{
    const string Prefix = "startup-";
    static string? _folder, _mine, _kept;
    static Task? _written;

    /// <summary>Starts the playback of this build's profile, if there is one, and the recording of this start's.</summary>
    public static void Begin()
    {
        string? folder = Folder();
        if (folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
            string kept = Path.Combine(folder, Prefix + BuildKey() + ".jit");
            string mine = Path.Combine(folder, $"{Prefix}{BuildKey()}.{Environment.ProcessId}.tmp");
            // The runtime reads and writes the same file: this start's is a copy, so another game
            // starting meanwhile never reads one half written.
            if (File.Exists(kept)) File.Copy(kept, mine, overwrite: true);
            else File.Delete(mine);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(Path.GetFileName(mine));
            (_folder, _mine, _kept) = (folder, mine, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Once the first frame is on screen: the recording stops and is written (on a worker; it takes a
    /// few milliseconds) and put in place of the kept profile; profiles of other builds and the copies
    /// of starts that never got this far go.
    /// </summary>
    public static void Keep()
    {
        if (_mine == null || _written != null) return;
        var (folder, mine, kept) = (_folder!, _mine, _kept!);
        _written = Task.Run(() =>
        {
            try
            {
                ProfileOptimization.StartProfile(null);
                if (File.Exists(mine) && new FileInfo(mine).Length > 0) File.Move(mine, kept, overwrite: true);
                else File.Delete(mine);
                var stale = DateTime.UtcNow - TimeSpan.FromMinutes(10);
                foreach (var f in Directory.EnumerateFiles(folder, Prefix + "*"))
                    if (f != kept && (f.EndsWith(".jit", StringComparison.Ordinal) || File.GetLastWriteTimeUtc(f) < stale))
                        File.Delete(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        });
    }

    /// <summary>Lets a profile being written finish before the process ends (a short run would otherwise leave none).</summary>
    public static void Finish()
    {
        try { _written?.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }

    static string? Folder()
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

    /// <summary>This build of the game's three assemblies on this runtime: a profile of any other is not played back.</summary>
    static string BuildKey()
    {
        Span<byte> key = stackalloc byte[16], id = stackalloc byte[16];
        foreach (var assembly in new[] { typeof(StartupProfile).Assembly, typeof(Engine.Scene).Assembly, typeof(MainScene).Assembly })
        {
            assembly.ManifestModule.ModuleVersionId.TryWriteBytes(id);
            for (int i = 0; i < 16; i++) key[i] = (byte)(key[i] * 31 ^ id[i]);
        }
        return $"{Convert.ToHexStringLower(key)}-{Environment.Version}";
    }
}
