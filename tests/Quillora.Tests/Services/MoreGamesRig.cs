using System.Diagnostics;
using Quillora.CatalogueServer;
using Quillora.Engine;
using Quillora.Tests.Shell;

namespace Quillora.Tests.Services;

/// <summary>
/// The home screen of the real game with the loopback catalogue server behind "catalogue_url", a
/// data folder of its own (inside a scratch folder, so that anything written beside it shows), and
/// the more-games screen opened with the home screen's button, as a player would.
/// </summary>
public sealed class MoreGamesRig : IDisposable
{
    public CatalogueServer.CatalogueServer Server { get; }
    public string Scratch { get; }
    public string Data { get; }
    public string Cache => Path.Combine(Data, EarnScreenManager.Cache_Folder_Name);
    public MenuHost Menu { get; private set; }
    public IPreferencesStore Store { get; }

    /// <param name="server">Leave the server out: the address points at a port nothing listens on.</param>
    /// <param name="settings">More settings over the rig's own.</param>
    public MoreGamesRig(bool server = true, IPreferencesStore? store = null, IReadOnlyDictionary<string, object>? settings = null,
        bool reachable = true)
    {
        Scratch = Directory.CreateTempSubdirectory("quillora-moregames-").FullName;
        Data = Path.Combine(Scratch, "data");
        Directory.CreateDirectory(Data);
        Server = new CatalogueServer.CatalogueServer();
        string address = Server.Address;
        if (!server)
        {
            // A port that was just free: the connection is refused.
            Server.Dispose();
        }
        Store = store ?? new MemoryPreferencesStore();
        var s = new Dictionary<string, object> { ["catalogue_url"] = address, ["catalogue_timeout_seconds"] = 1.0 };
        foreach (var (k, v) in settings ?? new Dictionary<string, object>()) s[k] = v;
        Menu = new MenuHost(Store, settings: s, platform: p =>
        {
            p.DataFolder = Data;
            p.IsNetworkReachable = reachable;
        });
    }

    public HeadlessHost Host => Menu.Host;
    public HeadlessPlatformServices Platform => Host.Platform;
    public EarnScreenManager? Screen => EarnScreenManager.inst;

    public IReadOnlyList<GameDetailHandler> Items =>
        Screen?.gameContent?.children.Where(c => !c.isDestroying).Select(c => c.GetComponent<GameDetailHandler>()!).ToList() ?? [];

    /// <summary>Presses More Games and waits (frames go on, up to 15 s of real time) until the list or its message shows and every icon has come or failed.</summary>
    public EarnScreenManager Open()
    {
        Menu.Press("MoreGamesBtn");
        var screen = Screen ?? throw new InvalidOperationException("the more-games screen did not open");
        Until(() => screen.showing != EarnScreenManager.Showing.Loading
            && Items.All(h => h.Has_Icon || h.Icon_Missing != null), "the more-games screen to settle");
        return screen;
    }

    /// <summary>Scrolls the list with the wheel until the game is wholly in view, then presses it.</summary>
    public void Press(GameDetailHandler item)
    {
        var scroll = Screen!.gameDetailsScrollViewObj!.GetComponent<ScrollRect>()!;
        for (int i = 0; i < 200; i++)
        {
            var view = scroll.transform.worldRect;
            var at = item.transform.worldRect;
            if (at.yMin >= view.yMin && at.yMax <= view.yMax) break;
            Host.Scroll(new System.Numerics.Vector2(view.center.X, view.center.Y), at.yMin < view.yMin ? -1f : 1f);
            Host.Tick(2);
        }
        Menu.Press(item.gameObject);
    }

    /// <summary>Back to the home screen with the screen's own close button.</summary>
    public void Close()
    {
        Menu.Press("BackBtn");
        Host.Tick(2);
        Assert.Null(Screen);
        Assert.Equal(ScreenNames.Home, Menu.Front);
    }

    /// <summary>Runs frames until the condition holds; the network answers in real time, so this waits on the wall clock.</summary>
    public void Until(Func<bool> done, string what, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("waited in vain for " + what);
            Host.Tick();
            Thread.Sleep(1);
        }
    }

    public string[] Cached_Files() =>
        Directory.Exists(Cache) ? Directory.GetFiles(Cache).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>Every file under the scratch folder, relative to it.</summary>
    public string[] All_Files() =>
        Directory.GetFiles(Scratch, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Scratch, f)).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        Menu.Dispose();
        Server.Dispose();
        try { Directory.Delete(Scratch, recursive: true); } catch (IOException) { }
    }
}
