using System.Runtime;

namespace Quillora.Desktop;

/// <summary>
/// The methods a start of this build compiled on its way to the first frame, in the order it needed
/// them, kept in the user's cache folder (<c>$XDG_CACHE_HOME/quillora</c>, else <c>~/.cache/quillora</c>):
/// a start hands them to the runtime, which compiles them ahead on a spare core while the window
/// opens, so the start-up's own threads find most of them ready. The first start of a build records
/// them and puts the profile in place whole once its first frame is on screen; later starts only
/// play it back (writing it again would hold up the game's own compiling for several milliseconds).
/// A missing, old or unwritable profile only makes a start as slow as it was without one.
/// </summary>
static class StartupProfile
{
    const string Prefix = "startup-", Name = "profile";
    static string? _folder, _run, _kept;
    static Thread? _beginning;
    static Task? _written;

    /// <summary>
    /// Starts, on a thread of its own, the playback of this build's profile for this kind of start, or,
    /// when there is none, the recording of one. A start on a board and a start on the menus compile
    /// different code, and each kind keeps its own (a profile of the other would compile what the start
    /// never runs, and keep it in memory).
    /// </summary>
    public static void Begin(string kind)
    {
        _beginning = new Thread(() => Start(kind)) { IsBackground = true, Name = "start-up profile" };
        _beginning.Start();
    }

    static void Start(string kind)
    {
        string? folder = UserCache.Folder();
        if (folder == null) return;
        string key = BuildKey() + "-" + kind;
        string kept = Path.Combine(folder, Prefix + key + ".jit");
        // The runtime reads its profile from, and writes it back to, a folder of this start's own.
        string run = Path.Combine(folder, $"{Prefix}{key}.{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(run);
            // Anything shorter than a profile's header is recorded afresh.
            bool playBack = File.Exists(kept) && new FileInfo(kept).Length >= 64;
            if (playBack)
            {
                File.Copy(kept, Path.Combine(run, Name), overwrite: true);
                // Marked as in use, so that a start of another build does not clear it away.
                File.SetLastWriteTimeUtc(kept, DateTime.UtcNow);
            }
            ProfileOptimization.SetProfileRoot(run);
            ProfileOptimization.StartProfile(Name);
            if (playBack)
            {
                // Read in whole by now: with its folder gone, the runtime has nowhere to write this start's.
                Directory.Delete(run, recursive: true);
                return;
            }
            (_folder, _run, _kept) = (folder, run, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Once the first frame is on screen, on a start that records: the recording stops and is written
    /// (on a worker) and put in place; old profiles of other builds and the folders of starts that
    /// never got this far go.
    /// </summary>
    public static void Keep()
    {
        _beginning?.Join();
        if (_run == null || _written != null) return;
        var (folder, run, kept) = (_folder!, _run, _kept!);
        _written = Task.Run(() =>
        {
            try
            {
                ProfileOptimization.StartProfile(null);
                string made = Path.Combine(run, Name);
                if (File.Exists(made) && new FileInfo(made).Length > 0) File.Move(made, kept, overwrite: true);
                Directory.Delete(run, recursive: true);
                // Other builds' profiles unused for a day, and the folders of starts that ended (or were
                // killed) before their first frame.
                var now = DateTime.UtcNow;
                foreach (var f in Directory.EnumerateFiles(folder, Prefix + "*.jit"))
                    if (f != kept && File.GetLastWriteTimeUtc(f) < now - TimeSpan.FromDays(1)) File.Delete(f);
                foreach (var d in Directory.EnumerateDirectories(folder, Prefix + "*"))
                    if (Directory.GetLastWriteTimeUtc(d) < now - TimeSpan.FromMinutes(10)) Directory.Delete(d, recursive: true);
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
