/*
 * Checks what the game leaves on disk about its own use: a file of analytics events and a set of
 * crash reports. Two tests run a whole menu through MenuHost, waiting in Until for the analytics
 * start-up to end; the others call AnalyticsLog and CrashReports directly with made-up lines,
 * exceptions and times. All of them work in dir, a temporary folder that xUnit's new class
 * instance per test keeps separate, and that Dispose removes.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quillora.Engine;
using Quillora.Tests.Shell;

namespace Quillora.Tests.Services;

/// <summary>Analytics events in the data folder and the crash reports beside them: what they hold, and that both stay small.</summary>
public sealed class AnalyticsAndCrashTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quillora-analytics-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // is dropped.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Ticks the host until the condition holds. The limit is 10 s of real time, not host time, and
    /// the short sleep gives work on other threads a chance to run between frames.
    /// </summary>
    static void Until(MenuHost m, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "waited in vain for the analytics start-up");
            m.Host.Tick();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Events_are_written_as_json_lines_naming_no_one_but_the_profile()
    {
        // The host is disposed before the file is read, so the session is over by then. Opening
        // and leaving the settings accounts for the three screen views.
        using (var m = new MenuHost(platform: p => { p.DataFolder = dir; p.UserName = "Robin"; }))
        {
            Until(m, () => FierbaseManager.Collection_Enabled);
            m.Press("SettingsBtn");
            m.Back();
            m.Host.Advance(0.5f);
        }
        var lines = File.ReadAllLines(AnalyticsLog.PathIn(dir));
        var events = lines.Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        Assert.Equal(new[] { "app_open", "login", "screen_view", "screen_view", "screen_view" }, events.Select(e => (string)e["event"]!));
        Assert.Equal(new[] { "home", "settings", "home" }, events.Where(e => (string)e["event"]! == "screen_view").Select(e => (string)e["screen"]!));
        Assert.Equal("Robin", (string)events[1]["profile"]!);
        Assert.Single(events.Select(e => (string)e["session"]!).Distinct());
        var allowed = new HashSet<string> { "time", "session", "event", "version", "profile", "screen", "score" };
        // The set lists the permitted fields, so an event that gains any other field fails here
        // until it is added.
        Assert.All(events, e => Assert.Subset(allowed, e.Select(kv => kv.Key).ToHashSet()));
        // The raw lines are searched rather than the parsed fields, so a path or machine name
        // inside a longer value is found too.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.All(lines, l => Assert.DoesNotContain(home, l));
        Assert.All(lines, l => Assert.DoesNotContain(Environment.MachineName, l));
    }

    [Fact]
    public void A_data_folder_analytics_cannot_write_to_is_logged_and_the_game_goes_on()
    {
        // A plain file that already has the folder's name stops the folder from being created.
        File.WriteAllText(Path.Combine(dir, AnalyticsLog.FolderName), "a file where the folder should be");
        using var m = new MenuHost(platform: p => p.DataFolder = dir);
        Until(m, () => FierbaseManager.Check_Ended);
        m.Host.Tick(2);
        Assert.Equal(FierbaseManager.DependencyStatus.UnavailableOther, FierbaseManager.Status);
        Assert.Single(m.Host.LogLines, l => l.StartsWith("error: Could not resolve all analytics dependencies: UnavailableOther"));
        m.Press("SettingsBtn");
        Assert.Equal(ScreenNames.Settings, m.Front);
    }

    [Fact]
    public void The_events_file_stays_under_its_cap_losing_its_oldest_lines()
    {
        int written = 0;
        for (int batch = 0; batch < 60; batch++)
        {
            // ToList runs the query once; enumerating it again would advance written and break the
            // numbering. A line is about 140 characters, so the 2,400 lines come to roughly
            // 340,000, and the cap must lie below that for the oldest to be dropped.
            var lines = Enumerable.Range(0, 40).Select(_ => $"{{\"event\":\"screen_view\",\"n\":{written++},\"pad\":\"{new string('x', 100)}\"}}").ToList();
            Assert.True(AnalyticsLog.Append(dir, lines));
            // Checked after every batch, as the file must never be left over its cap between
            // appends.
            Assert.True(new FileInfo(AnalyticsLog.PathIn(dir)).Length <= AnalyticsLog.Max_Bytes);
        }
        var kept = File.ReadAllLines(AnalyticsLog.PathIn(dir)).Select(l => (int)JsonNode.Parse(l)!["n"]!).ToArray();
        Assert.Equal(written - 1, kept[^1]);
        Assert.True(kept[0] > 0);
        // What stays is one unbroken run of the newest lines.
        Assert.Equal(Enumerable.Range(kept[0], kept.Length), kept);
    }

    static Exception Thrown(string message)
    {
        // Thrown and caught rather than just created, because an exception has no stack trace
        // until it is thrown.
        try { throw new InvalidOperationException(message); }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void Crash_reports_keep_to_twenty_and_a_megabyte_the_oldest_going_first()
    {
        var start = new DateTime(2025, 3, 1, 9, 0, 0);
        var written = new List<string>();
        for (int i = 0; i < 25; i++)
            written.Add(CrashReports.Write(dir, Thrown("crash " + i), [("screen", "home")], start.AddSeconds(i))!);
        // Reports lists the oldest first. Of 25 written one second apart, the first 5 are gone and
        // 20 stay.
        var left = CrashReports.Reports(dir).Select(f => f.FullName).ToArray();
        Assert.Equal(written.Skip(5), left);

        // Large reports are cut short, and the folder's bytes are capped too.
        var big = new List<string>();
        // These start a minute after the first batch, so they count as newer than all of it.
        for (int i = 0; i < 20; i++)
            big.Add(CrashReports.Write(dir, Thrown(new string('m', 200_000)), [], start.AddMinutes(1).AddSeconds(i))!);
        var reports = CrashReports.Reports(dir);
        // The byte cap may leave fewer than twenty, so the test takes the number from the folder
        // and asks only that they are the newest.
        Assert.Equal(big.TakeLast(reports.Count), reports.Select(f => f.FullName));
        Assert.True(reports.Sum(f => f.Length) <= CrashReports.Max_Folder_Bytes);
        Assert.All(reports, f => Assert.True(f.Length <= CrashReports.Max_Report_Chars + 100));
        Assert.DoesNotContain(reports, f => written.Contains(f.FullName));
        Assert.Contains("(cut short)", File.ReadAllText(reports[^1].FullName));
    }

    [Fact]
    public void A_crash_report_writes_the_home_folder_as_a_tilde()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string file = CrashReports.Write(dir, Thrown("cannot read " + Path.Combine(home, "notes", "level.txt")), [], DateTime.Now)!;
        string text = File.ReadAllText(file);
        Assert.Contains("cannot read ~" + Path.DirectorySeparatorChar + "notes", text);
        // Searches the whole report, so a home path in the stack trace would be caught as well as
        // one in the message.
        Assert.DoesNotContain(home + Path.DirectorySeparatorChar, text);
    }
}
