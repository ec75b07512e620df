/*
 * Checks DesktopPlatformServices without opening a browser or touching the real clipboard. Its
 * Start and Clipboard delegates are swapped for ones that record or fail on purpose, so a test can
 * read back what would have been launched or copied. Services() builds the recording version used
 * by the link tests and the installed-games test; the others set up their own instance.
 */
using System.Diagnostics;
using Quillora.Desktop;

namespace Quillora.Tests.Desktop;

/// <summary>The desktop's platform services: links through the opener, the clipboard, installed games, quitting.</summary>
public sealed class PlatformServicesTests
{
    /// <summary>
    /// The returned list is the one the Start delegate closes over, so launches made later by the
    /// test still show up in it.
    /// </summary>
    static (DesktopPlatformServices Services, List<ProcessStartInfo> Started) Services()
    {
        var started = new List<ProcessStartInfo>();
        var s = new DesktopPlatformServices { Start = psi => { started.Add(psi); return true; } };
        return (s, started);
    }

    [Theory]
    [InlineData("https://quillora.games/privacy?x=1&y=2")]
    [InlineData("mailto:support@quillora.games?subject=Quillora%20%20V1.0")]
    [InlineData("http://example.com/a b")]
    public void A_link_goes_to_the_desktop_opener_as_its_one_argument_with_no_shell(string url)
    {
        var (s, started) = Services();
        Assert.True(s.OpenUrl(url));
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("ftp://example.com")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("")]
    public void Any_other_link_is_refused_and_nothing_is_started(string url)
    {
        var (s, started) = Services();
        Assert.False(s.OpenUrl(url));
        // The recorder would have answered true, so the refusal has to come from OpenUrl itself,
        // before Start is reached.
        Assert.Empty(started);
    }

    [Fact]
    public void An_opener_that_is_not_there_is_a_refusal_not_a_crash()
    {
        var s = new DesktopPlatformServices();
        var psi = new ProcessStartInfo("quillora-no-such-opener-" + Guid.NewGuid().ToString("N")) { UseShellExecute = false };
        // The start info OpenUrl builds is ignored in favour of one whose program name holds a
        // fresh GUID, so the launch fails whatever is installed on the machine.
        s.Start = _ => DesktopPlatformServices.Start_Process(psi);
        Assert.False(s.OpenUrl("https://example.com"));
    }

    [Fact]
    public void Sharing_copies_the_text_to_the_clipboard_and_says_when_it_cannot()
    {
        string? clip = null;
        var s = new DesktopPlatformServices { Clipboard = t => clip = t };
        Assert.Equal(Quillora.Engine.ShareResult.CopiedToClipboard, s.ShareText("Play Quillora!"));
        Assert.Equal("Play Quillora!", clip);
        // An exception from the clipboard must come back as a Failed result and not reach the
        // caller.
        s.Clipboard = _ => throw new InvalidOperationException("no clipboard");
        Assert.Equal(Quillora.Engine.ShareResult.Failed, s.ShareText("x"));
    }

    [Fact]
    public void A_game_is_installed_when_the_settings_name_a_program_that_is_there()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillora-apps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string program = Path.Combine(dir, "tilerush");
            // An empty file without execute permission is enough: only its presence is tested, and
            // the recorder keeps it from being run.
            File.WriteAllText(program, "");
            var (s, started) = Services();
            s.InstalledGames = new Dictionary<string, string>
            {
                ["com.maker.tilerush"] = program,
                ["com.maker.gone"] = Path.Combine(dir, "gone"),
                ["com.maker.sneaky"] = "../tilerush",
            };
            Assert.True(s.IsAppInstalled("com.maker.tilerush"));
            Assert.False(s.IsAppInstalled("com.maker.gone"));
            Assert.False(s.IsAppInstalled("com.maker.sneaky"));
            Assert.False(s.IsAppInstalled("com.maker.unknown"));
            Assert.True(s.LaunchApp("com.maker.tilerush"));
            Assert.Equal(program, Assert.Single(started).FileName);
            Assert.False(s.LaunchApp("com.maker.unknown"));
            // Still the one launch from before, so the unknown id started nothing.
            Assert.Single(started);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Quit_is_asked_for_and_the_loop_ends_on_it()
    {
        var s = new DesktopPlatformServices();
        Assert.False(s.QuitRequested);
        s.Quit();
        Assert.True(s.QuitRequested);
        Assert.Equal("Quillora", s.ProductName);
        Assert.Matches(@"^\d+\.\d+$", s.Version);
    }
}
