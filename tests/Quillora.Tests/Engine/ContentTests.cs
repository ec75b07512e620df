/*
 * Checks where the data folder comes from, how the settings file is layered over packaged
 * defaults, how text resources are looked up, which links are opened and how the seeded random
 * source repeats. The tests call the engine directly, with no host and no frames. Settings are
 * reached through a static class and would outlive a test, so Dispose loads an empty set after
 * each one.
 */
using Quillora.Engine;

namespace Quillora.Tests.Engine;

public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder name of its own. The
    /// field only makes the name; a test that needs the folder creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never create the folder also end here. Delete then throws
        // DirectoryNotFoundException, which is an IOException, so the catch covers that case and
        // the settings reset below still runs.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        Settings.LoadJson("{}");
    }

    /// <summary>
    /// The rows go from strongest source to weakest: the switch in either spelling,
    /// QUILLORA_DATA_DIR, XDG_DATA_HOME plus "quillora", then the home folder. A relative XDG path
    /// is passed over and an empty variable counts as unset.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/a" }, "/env", "/xdg", "/home/p", "/tmp/a")]
    [InlineData(new[] { "--data-dir=/tmp/b" }, null, null, "/home/p", "/tmp/b")]
    [InlineData(new string[0], "/env", "/xdg", "/home/p", "/env")]
    [InlineData(new string[0], null, "/xdg", "/home/p", "/xdg/quillora")]
    [InlineData(new string[0], null, "relative", "/home/p", "/home/p/.local/share/quillora")]
    [InlineData(new string[0], "", null, "/home/p", "/home/p/.local/share/quillora")]
    public void Data_folder_resolution_order(string[] args, string? direct, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["QUILLORA_DATA_DIR"] = direct, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(args, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_data_dir_switch_without_a_folder_is_an_error() =>
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(new[] { "--data-dir" }, _ => null));

    [Fact]
    public void Settings_file_overrides_packaged_defaults_and_a_broken_file_changes_nothing()
    {
        const string defaults = """{ "support_mail": "help@example.com", "pack_count": 10, "is_Test_Mode": false, "volume": 0.5, "apps": { "com.x": "/usr/bin/x" } }""";
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "pack_count": 3, "is_Test_Mode": true }""");
        Settings.Load(defaults, _dir);
        Assert.Equal("help@example.com", Settings.GetString("support_mail"));
        Assert.Equal(3, Settings.GetInt("pack_count"));
        Assert.True(Settings.GetBool("is_Test_Mode"));
        Assert.Equal(0.5f, Settings.GetFloat("volume"));
        Assert.Equal("/usr/bin/x", Settings.GetStringMap("apps")["com.x"]);
        Assert.Equal("fallback", Settings.GetString("missing", "fallback"));

        // The JSON breaks off in the middle of a value. The load must fail before it replaces
        // anything, so pack_count is still 3 from the load above, not the packaged 10.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "pack_count": """);
        var e = Assert.Throws<SettingsException>(() => Settings.Load(defaults, _dir));
        Assert.Contains("settings.json", e.Message);
        Assert.Equal(3, Settings.GetInt("pack_count"));
    }

    [Fact]
    public void Resources_are_found_by_path_with_or_without_extension()
    {
        Resources.RegisterText("Data/Test/Pack0/1.txt", "\uFEFFlevel one");
        Resources.RegisterText("Data/TestLevelPackName", "[\"A\"]");
        Assert.Equal("level one", Resources.LoadText("Data/Test/Pack0/1"));
        Assert.Equal("level one", Resources.LoadText("Data/Test/Pack0/1.txt"));
        Assert.Equal("[\"A\"]", Resources.LoadText("Data/TestLevelPackName"));
        Assert.Null(Resources.LoadText("Data/Test/Pack0/2"));
        Assert.False(Resources.Exists("Data/Test/Pack9/1"));
    }

    [Fact]
    public void Links_other_than_web_and_mail_are_refused()
    {
        var p = new HeadlessPlatformServices();
        Assert.True(p.OpenUrl("https://example.com/privacy"));
        Assert.True(p.OpenUrl("mailto:help@example.com?subject=Quillora"));
        Assert.False(p.OpenUrl("file:///etc/passwd"));
        Assert.False(p.OpenUrl("javascript:alert(1)"));
        // The scheme is allowed here; the line break inside the address is what gets it refused.
        Assert.False(p.OpenUrl("https://example.com/\nrm -rf"));
        Assert.Equal(2, p.OpenedUrls.Count);
        Assert.Equal(3, p.RefusedUrls.Count);
    }

    [Fact]
    public void Random_source_repeats_with_its_seed()
    {
        GameRandom.Seed(7);
        var a = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 100)).ToArray();
        GameRandom.Seed(7);
        Assert.Equal(a, Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 100)).ToArray());
        Assert.All(Enumerable.Range(0, 200).Select(_ => GameRandom.Range(2f, 3f)), v => Assert.InRange(v, 2f, 3f));
    }
}
