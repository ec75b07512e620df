/*
 * Opens the more-games screen through MoreGamesRig, which joins a headless game to a catalogue
 * server on the loopback address, and checks what is requested, stored, shown and cached. A test
 * sets up the server or the store first, since Open sends the request and returns only when the
 * list or message and the icons have settled. The kept catalogue and its day live in the store
 * under "JsonDataString" and "OpenDate", and icons live in the rig's cache folder. Two rigs given
 * one store therefore share the catalogue but not the icons. The last test runs a whole headless
 * session without the rig.
 */
using Quillora.Engine;
using Quillora.Tests.Play;
using Server = Quillora.CatalogueServer.CatalogueServer;
using Showing = Quillora.EarnScreenManager.Showing;

namespace Quillora.Tests.Services;

/// <summary>The more-games screen against the loopback catalogue server: the daily fetch, the kept list, icons and their cache, the buttons.</summary>
public class MoreGamesTests
{
    /// <summary>
    /// The server's own sample list in the order it is sent, which is also the order the screen
    /// must show.
    /// </summary>
    static readonly string[] SampleNames = Server.Sample_Games.Select(g => g.Name).ToArray();

    /// <summary>
    /// The names as the rows display them, top to bottom; rows already being destroyed are left out
    /// by Items.
    /// </summary>
    static string[] Names(MoreGamesRig r) => r.Items.Select(h => h.gameName!.text).ToArray();

    /// <summary>
    /// The stored day decides whether to ask: while "OpenDate" equals the platform's date, the kept
    /// catalogue is listed and the server hears nothing.
    /// </summary>
    [Fact]
    public void Two_openings_on_one_day_send_one_request_and_the_next_day_fetches_again()
    {
        using var r = new MoreGamesRig();
        var screen = r.Open();
        Assert.Equal(Showing.List, screen.showing);
        Assert.Equal(SampleNames, Names(r));
        Assert.All(r.Items, h => Assert.True(h.Has_Icon, h.thisGameName));
        Assert.False(screen.loaderImage!.activeSelf);
        var post = Assert.Single(r.Server.Requests, q => q.Path == Server.Catalogue_Path);
        Assert.Equal("POST", post.Method);
        Assert.Equal("appId=com.quillora.game", post.Body);
        // The answer is stored exactly as received, so a later opening can list it without the
        // network.
        Assert.Equal(r.Server.Catalogue_Json(), r.Store.GetString("JsonDataString"));
        // The day comes before the month, as the "02/01/2025" of the next day shows.
        Assert.Equal("01/01/2025", r.Store.GetString("OpenDate"));
        // An icon is cached as its catalogue name with a dot in front and ".png" behind, so
        // timber_trails becomes .timber_trails.png.
        Assert.Equal(Server.Sample_Games.Select(g => "." + g.Icon + ".png").Order(StringComparer.Ordinal), r.Cached_Files());
        // The home screen was away while the screen was open, and comes back with it gone.
        Assert.False(r.Menu.Gm.homeScreen!.activeSelf);
        r.Close();

        r.Open();
        Assert.Equal(1, r.Server.Catalogue_Requests);
        Assert.Equal(SampleNames, Names(r));
        // The icons came from the cache this time.
        Assert.All(Server.Sample_Games, g => Assert.Equal(1, r.Server.Icon_Requests(g.Icon)));
        r.Close();

        // Only the platform's clock moves. One day on, the stored date no longer matches and a
        // second request goes out.
        r.Platform.Now = r.Platform.Now.AddDays(1);
        r.Open();
        Assert.Equal(2, r.Server.Catalogue_Requests);
        Assert.Equal("02/01/2025", r.Store.GetString("OpenDate"));
    }

    [Fact]
    public void Offline_the_kept_list_shows_and_without_one_a_message_says_so()
    {
        var store = new MemoryPreferencesStore();
        // This rig is here only to fill the store with a catalogue. Disposing of it deletes its
        // data folder, while the store lives on.
        using (var first = new MoreGamesRig(store: store)) first.Open();
        // With an older day in the store the screen would normally fetch, so the list below
        // appears because the network is away and not because the catalogue counts as today's.
        store.SetString("OpenDate", "15/12/2024");

        // The address given here replaces the rig's own, as later settings win. With the network
        // reported as unreachable the kept list has to do.
        using (var offline = new MoreGamesRig(server: false, store: store, reachable: false,
                   settings: new Dictionary<string, object> { ["catalogue_url"] = "https://catalogue.example.org" }))
        {
            var screen = offline.Open();
            Assert.Equal(Showing.List, screen.showing);
            Assert.Equal(SampleNames, Names(offline));
            // Showing the kept list must not mark the day, or the game would not ask again once it
            // is back online.
            Assert.Equal("15/12/2024", store.GetString("OpenDate"));
        }

        // A rig without a store argument gets an empty one, so there is no catalogue to fall back
        // on.
        using var none = new MoreGamesRig(server: false, reachable: false,
            settings: new Dictionary<string, object> { ["catalogue_url"] = "https://catalogue.example.org" });
        var s = none.Open();
        Assert.Equal(Showing.Offline, s.showing);
        Assert.True(s.noInternetTextObj!.activeSelf);
        Assert.False(s.gameDetailsScrollViewObj!.activeSelf);
        Assert.False(s.loaderImage!.activeSelf);
        Assert.Equal(EarnScreenManager.Offline_Title, s.messageTitle!.text);
        Assert.Empty(none.Items);
    }

    /// <summary>
    /// Each kind of failure comes twice, with and without a kept catalogue. Names matching
    /// Server.Answer are parsed into the server's mode; the other two are plain labels that the
    /// test handles itself.
    /// </summary>
    public static TheoryData<string, bool> Failures => new()
    {
        { "refused", true }, { "refused", false },
        { nameof(Server.Answer.Drop), true }, { nameof(Server.Answer.Drop), false },
        { nameof(Server.Answer.Stall), true }, { nameof(Server.Answer.Stall), false },
        { nameof(Server.Answer.ErrorPage), true }, { nameof(Server.Answer.ErrorPage), false },
        { nameof(Server.Answer.Garbage), true }, { nameof(Server.Answer.Garbage), false },
        { nameof(Server.Answer.Huge), true }, { nameof(Server.Answer.Huge), false },
        { "a catalogue sent with 503", true }, { "a catalogue sent with 503", false },
    };

    /// <summary>
    /// No answer, or one that is not a catalogue: the kept catalogue stays as it was and is listed;
    /// with none kept, the message shows. The day is not marked, so the next opening asks again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_leaves_the_kept_catalogue_and_never_spins_for_ever(string failure, bool kept)
    {
        var store = new MemoryPreferencesStore();
        // A name that is not among the samples, so a listed "Kept Game" can only have come from
        // the store. Its base address points to port 1 of the loopback address, so the icon is not
        // fetched from the test server.
        const string KeptCatalogue = "{\"url\":\"http://127.0.0.1:1/\",\"list\":[{\"nm\":\"Kept Game\",\"ds\":\"from an earlier day\",\"ic\":\"kept\",\"id\":\"com.quillora.kept\"}]}";
        if (kept)
        {
            store.SetString("JsonDataString", KeptCatalogue);
            // The day before the platform's 01/01/2025, so the kept catalogue is out of date and a
            // fetch is tried.
            store.SetString("OpenDate", "31/12/2024");
        }
        using var r = new MoreGamesRig(server: failure != "refused", store: store);
        // With status 503 the body is still a proper catalogue, so this case shows that the status
        // counts and not only the text. For "refused" the server is already disposed of and there
        // is nothing to set.
        if (failure == "a catalogue sent with 503") r.Server.Catalogue_Status = 503;
        else if (failure != "refused") r.Server.Mode = Enum.Parse<Server.Answer>(failure);
        // Open gives up with a TimeoutException after 15 s, so a screen that kept loading would
        // fail here.
        var screen = r.Open();

        Assert.False(screen.loaderImage!.activeSelf);
        if (kept)
        {
            Assert.Equal(Showing.List, screen.showing);
            Assert.Equal(new[] { "Kept Game" }, Names(r));
            Assert.Equal(KeptCatalogue, store.GetString("JsonDataString"));
            Assert.Equal("31/12/2024", store.GetString("OpenDate"));
        }
        else
        {
            Assert.Equal(Showing.Failed, screen.showing);
            Assert.True(screen.noInternetTextObj!.activeSelf);
            Assert.False(store.HasKey("JsonDataString"));
            // Neither key may appear: a day marked without a catalogue would keep the next opening
            // from asking.
            Assert.False(store.HasKey("OpenDate"));
        }
        // The 1 s is the rig's own catalogue_timeout_seconds.
        if (failure == nameof(Server.Answer.Stall)) Assert.Contains(r.Host.LogLines, l => l.Contains("no answer within 1 s"));
        // One opening makes one catalogue request, whatever the failure; unlike an icon, the
        // catalogue is not tried again.
        if (failure != "refused") Assert.Equal(1, r.Server.Catalogue_Requests);
    }

    [Fact]
    public void Hostile_names_are_refused_and_nothing_is_written_outside_the_cache()
    {
        using var r = new MoreGamesRig();
        r.Server.Mode = Server.Answer.Hostile;
        // Taken before the screen opens, so that the files the opening adds can be told apart from
        // those of the start.
        var before = r.All_Files();
        r.Open();

        // The rows are looked up by icon name, which is what thisGameName holds. The displayed
        // names would not do, as they carry markup.
        var items = r.Items.ToDictionary(h => h.thisGameName);
        // Only the plain names were asked for; every other icon was skipped and its game listed without it.
        var plain = new[] { "markup_icon", "shell_icon", "script_icon", "query_icon", "plain_game" };
        Assert.Equal(Server.Hostile_Games.Count, items.Count);
        // A refused icon must show in three places: the row has no picture, the server saw no
        // request for it, and the row gives the reason. The game itself stays in the list, as the
        // count above requires.
        foreach (var g in Server.Hostile_Games)
        {
            bool ok = plain.Contains(g.Icon);
            Assert.Equal(ok, items[g.Icon].Has_Icon);
            Assert.Equal(ok ? 1 : 0, r.Server.Icon_Requests(g.Icon));
            if (!ok) Assert.Contains("not a plain file name", items[g.Icon].Icon_Missing);
        }
        Assert.Equal(plain.Select(n => "." + n + ".png").Order(StringComparer.Ordinal), r.Cached_Files());
        // Whatever is new must lie in the icon cache or in the analytics folder. The scratch
        // folder is one level above the data folder, so a file written by way of "../" would turn
        // up here.
        var added = r.All_Files().Except(before).ToArray();
        Assert.All(added, f => Assert.True(f.StartsWith(Path.Combine("data", "Promvault") + Path.DirectorySeparatorChar)
            || f.StartsWith(Path.Combine("data", "analytics") + Path.DirectorySeparatorChar), f));
        // A rooted name could lead out of the scratch folder altogether, where All_Files does not
        // look, so both spellings are checked by hand.
        Assert.False(File.Exists("/tmp/quillora-rooted.png"));
        Assert.False(File.Exists("/tmp/.quillora-rooted.png"));

        // The texts are shown as plain text, markup and all.
        const string Markup = "<size=300><color=#FF0000>HUGE</color></size>";
        var markup = items["markup_icon"].gameName!;
        // With rich text off the tags are drawn as letters, and the size and colour they ask for
        // have no effect.
        Assert.False(markup.supportRichText);
        Assert.Equal(GameDetailHandler.Plain(Markup, GameDetailHandler.Max_Name_Chars), markup.text);
        Assert.StartsWith("<size=300>", markup.text);

        // Identifiers that are not package identifiers give a button that does nothing; a good one opens its store page, escaped.
        foreach (var icon in new[] { "shell_icon", "script_icon", "query_icon" })
        {
            Assert.False(items[icon].gameInstallBtn!.interactable, icon);
            // The row is pressed even though its button is off, to show that the press really
            // leads nowhere.
            r.Press(items[icon]);
        }
        Assert.Empty(r.Platform.OpenedUrls);
        r.Press(items["plain_game"]);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.quillora.plaingame" }, r.Platform.OpenedUrls);
        Assert.Empty(r.Platform.LaunchedApps);
    }

    [Fact]
    public void The_icon_cache_keeps_ten_pictures_and_moves_an_old_name_to_the_dotted_one()
    {
        using var r = new MoreGamesRig();
        // Fourteen games is four more than the cache holds, so the limit comes into play while
        // each row still needs its picture.
        r.Server.Games = Enumerable.Range(1, 14).Select(i => new Server.Game("Game " + i, "", "icon" + i, "com.quillora.game" + i)).ToList();
        // A picture cached by an older version, under the name without the dot: it is used, not fetched.
        Directory.CreateDirectory(r.Cache);
        // The bytes are the server's own picture, so the file can be read as an icon and the
        // request count of 0 below means it was used.
        File.WriteAllBytes(Path.Combine(r.Cache, "icon3.png"), r.Server.Icon_Png("icon3"));
        r.Open();

        Assert.All(r.Items, h => Assert.True(h.Has_Icon, h.thisGameName));
        Assert.Equal(0, r.Server.Icon_Requests("icon3"));
        // The undotted file must be gone after the move, or the folder would hold the same picture
        // under two names.
        Assert.False(File.Exists(Path.Combine(r.Cache, "icon3.png")));
        var files = r.Cached_Files();
        // Four of the fourteen pictures have been dropped from the folder, yet their rows still
        // show them. Which four go is left open here.
        Assert.Equal(10, files.Length);
        Assert.All(files, f => Assert.Matches(@"^\.icon\d+\.png$", f));
    }

    [Fact]
    public void An_icon_is_tried_three_times_at_most_with_a_pause_between()
    {
        using var r = new MoreGamesRig();
        // Five failures are more than the tries allowed, so marble_mill ends without a picture.
        // With two failures copper_gears gets its picture on the third and last try.
        r.Server.Fail_Icon("marble_mill", 5);
        r.Server.Fail_Icon("copper_gears", 2);
        r.Open();
        var items = r.Items.ToDictionary(h => h.thisGameName);

        Assert.Equal(GameDetailHandler.Max_Icon_Tries, r.Server.Icon_Requests("marble_mill"));
        Assert.False(items["marble_mill"].Has_Icon);
        Assert.NotNull(items["marble_mill"].Icon_Missing);
        Assert.Equal(3, r.Server.Icon_Requests("copper_gears"));
        Assert.True(items["copper_gears"].Has_Icon);
        Assert.Equal(1, r.Server.Icon_Requests("timber_trails"));
        // The failed icon stays out of the cache; a later opening tries it afresh.
        Assert.DoesNotContain(".marble_mill.png", r.Cached_Files());
        // Five more seconds of frames bring no further request: once the tries are used up, the
        // row stops asking.
        r.Host.Advance(5);
        Assert.Equal(GameDetailHandler.Max_Icon_Tries, r.Server.Icon_Requests("marble_mill"));
    }

    /// <summary>
    /// The button has one image for installing and one for opening, and which of them shows depends
    /// on the platform's list of installed games. That list is looked at again when the focus
    /// changes and not in every frame.
    /// </summary>
    [Fact]
    public void The_button_follows_a_game_installed_or_removed_while_the_player_was_away()
    {
        using var r = new MoreGamesRig();
        r.Open();
        var item = r.Items.Single(h => h.thisGameName == "lantern_logic");
        Assert.True(item.installBtnImage!.activeSelf);
        Assert.False(item.openBtnImage!.activeSelf || item.claimBtnImage!.activeSelf);

        r.Platform.InstalledApps.Add("com.quillora.lanternlogic");
        // The game is installed by now but the focus has not changed, so the old image still
        // shows.
        Assert.True(item.installBtnImage.activeSelf);
        r.Host.Focus(false);
        r.Host.Focus(true);
        Assert.True(item.openBtnImage.activeSelf);
        Assert.False(item.installBtnImage.activeSelf);
        r.Press(item);
        Assert.Equal(new[] { "com.quillora.lanternlogic" }, r.Platform.LaunchedApps);
        Assert.Empty(r.Platform.OpenedUrls);

        r.Platform.InstalledApps.Clear();
        // Losing the focus is enough for the button to look again: the image has changed back
        // before any Focus(true).
        r.Host.Focus(false);
        Assert.True(item.installBtnImage.activeSelf);
        r.Press(item);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.quillora.lanternlogic" }, r.Platform.OpenedUrls);
        // Still the one launch from before; the second press went to the store page instead.
        Assert.Single(r.Platform.LaunchedApps);
    }

    [Fact]
    public void The_shine_runs_over_the_buttons_one_second_apart_pausing_as_many_seconds_as_there_are_games()
    {
        using var r = new MoreGamesRig();
        // Must be set before Open, as the pause between sweeps is the number of games listed:
        // three games give 3 s.
        r.Server.Games = Server.Sample_Games.Take(3).ToList();
        r.Open();
        // The buttons start 0, 1 and 2 s after the first, so a little over 2 s is needed for all
        // three to be running.
        r.Host.Advance(2.1f);
        var shines = r.Items.Select(h => h.installBtnImage!.GetComponent<UIShiny>()!).ToArray();
        Assert.All(shines, s => Assert.True(s.Playing));
        Assert.All(shines, s => Assert.Equal(3f, s.pause));
        Assert.Equal(1f, shines[1].StartedAt - shines[0].StartedAt, 0.02f);
        Assert.Equal(2f, shines[2].StartedAt - shines[0].StartedAt, 0.02f);
        // A sweep and a pause make one round. Half-way between the buttons' rounds, each has begun as many sweeps:
        // the first 2.5 s into a round (resting), the last 0.5 s into one (sweeping).
        float period = shines[0].sweepSeconds + 3f;
        // Picks a round that surely lies ahead. With a sweep of 1 s, say, the period is 4 s; 2.1 s
        // after the first start, 2.1 / 4 rounds up to 1 and k becomes 2.
        int k = (int)MathF.Ceiling((r.Host.Time - shines[0].StartedAt) / period) + 1;
        // Moves on by the distance from now to the chosen moment. In the same example that is 2 *
        // 4 + 2.5 = 10.5 s after the first start: the first button has swept at 0, 4 and 8 s and
        // the last at 2, 6 and 10 s, three times each, which is k + 1.
        r.Host.Advance(shines[0].StartedAt + k * period + 2.5f - r.Host.Time);
        Assert.All(shines, s => Assert.Equal(k + 1, s.Sweeps));
        Assert.False(shines[0].band!.gameObject.activeSelf);
        Assert.True(shines[2].band!.gameObject.activeSelf);
    }

    [Fact]
    public void The_screen_shares_opens_the_privacy_page_and_the_back_key_leads_home()
    {
        using var r = new MoreGamesRig(settings: new Dictionary<string, object> { ["privacy_url"] = "https://quillora.example/privacy" });
        r.Open();
        r.Menu.Press("ShareBtn");
        // The shared text must be the message from the game's data, handed to the platform exactly
        // once.
        Assert.Equal(r.Menu.Data.shareMessage, Assert.Single(r.Platform.SharedTexts));
        r.Menu.Press("PrivacyBtn");
        Assert.Equal(new[] { "https://quillora.example/privacy" }, r.Platform.OpenedUrls);
        // The share toast still shows: the screen closes as a pop-up does and brings the home screen back as it goes.
        r.Menu.Back();
        r.Host.Advance(0.3f);
        Assert.Equal(ScreenNames.Home, r.Menu.Front);
        Assert.Null(r.Screen);
        // The home screen does not count as an active screen, so the list is empty once the player
        // is back on it.
        Assert.Empty(r.Menu.Data.activeScreenList);
    }

    [Fact]
    public void A_headless_run_keeps_to_real_time_while_the_catalogue_is_on_its_way()
    {
        // The delay outlasts the bare running time of the frames, so the catalogue only arrives in
        // time if the run is held to the clock.
        using var server = new Server { Catalogue_Delay = TimeSpan.FromSeconds(1.5) };
        var scratch = Directory.CreateTempSubdirectory("quillora-headless-").FullName;
        try
        {
            string data = Path.Combine(scratch, "data");
            Directory.CreateDirectory(data);
            PlayHost.Boot();
            // The session starts without the rig, so the server's address has to be in the
            // settings before it opens.
            PlayHost.Settings_With(new Dictionary<string, object> { ["catalogue_url"] = server.Address });
            var session = PlaySession.Open(ScreenNames.MoreGames);
            // 600 frames run in well under the server's 1.5 s if nothing holds them back.
            int exit = session.Run_Headless(new MemoryPreferencesStore(), 600, out int frames, TextWriter.Null,
                platform: p => p.DataFolder = data);
            Assert.Equal(0, exit);
            // Holding to real time must not change the length of the run: it still ends after
            // exactly the frames asked for.
            Assert.Equal(600, frames);
            Assert.Equal(1, server.Catalogue_Requests);
            Assert.Equal(Server.Sample_Games.Select(g => "." + g.Icon + ".png").Order(StringComparer.Ordinal),
                Directory.GetFiles(Path.Combine(data, "Promvault")).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
            // Scratch is the parent of the data folder, so a file written beside the data folder
            // would fail here.
            Assert.All(Directory.GetFiles(scratch, "*", SearchOption.AllDirectories), f => Assert.StartsWith(data + Path.DirectorySeparatorChar, f));
        }
        finally
        {
            PlayHost.Boot();
            Directory.Delete(scratch, recursive: true);
        }
    }
}
