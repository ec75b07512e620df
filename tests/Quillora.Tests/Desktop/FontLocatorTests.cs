using System.Diagnostics;
using Quillora.Desktop;

namespace Quillora.Tests.Desktop;

public sealed class FontLocatorTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-fonts-" + Guid.NewGuid().ToString("N"));

    public FontLocatorTests() => Directory.CreateDirectory(_dir);

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>A stand-in for fontconfig's matcher: a shell script with the given body.</summary>
    string Matcher(string body)
    {
        string file = Path.Combine(_dir, "fc-match-" + Guid.NewGuid().ToString("N")[..6]);
        File.WriteAllText(file, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return file;
    }

    [Fact]
    public void The_answer_is_taken_only_for_the_family_and_style_asked_for()
    {
        string font = Path.Combine(_dir, "Round-Bold.ttf");
        File.WriteAllText(font, "");
        var wait = TimeSpan.FromSeconds(10);
        Assert.Equal(font, FontLocator.Match("Round", "Bold", Matcher($"printf 'Round|Bold,Heavy|{font}'"), wait));
        Assert.Null(FontLocator.Match("Round", "Bold", Matcher($"printf 'Other|Bold|{font}'"), wait));
        Assert.Null(FontLocator.Match("Round", "Bold", Matcher($"printf 'Round|Bold|{_dir}/missing.ttf'"), wait));
        Assert.Null(FontLocator.Match("Round", "Bold", Path.Combine(_dir, "no-such-matcher"), wait));
    }

    [Fact]
    public void A_matcher_that_talks_on_its_error_output_and_never_ends_is_given_up_on()
    {
        // A megabyte on standard error fills the pipe long before the answer: unread, it would block the matcher for ever.
        string stuck = Matcher("head -c 1000000 /dev/zero | tr '\\0' e >&2\nprintf 'Round|Bold|/x.ttf'\nsleep 120");
        var clock = Stopwatch.StartNew();
        Assert.Null(FontLocator.Match("Round", "Bold", stuck, TimeSpan.FromSeconds(1)));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"gave up only after {clock.Elapsed}");
    }

    [Fact]
    public void The_fonts_are_looked_up_once_and_again_only_when_a_font_folder_changes()
    {
        string fonts = Path.Combine(_dir, "fonts"), kept = Path.Combine(_dir, "cache", "fonts");
        Directory.CreateDirectory(Path.Combine(fonts, "truetype"));
        string regular = Path.Combine(_dir, "R.ttf"), bold = Path.Combine(_dir, "B.ttf");
        File.WriteAllText(regular, "");
        File.WriteAllText(bold, "");
        int lookups = 0;
        FontLocator.FontFiles Find() { lookups++; return new(regular, bold); }
        FontLocator.FontFiles Kept() => FontLocator.FindKept(kept, Find, [fonts]);

        Assert.Equal(new FontLocator.FontFiles(regular, bold), Kept());
        Assert.Equal(new FontLocator.FontFiles(regular, bold), Kept());
        Assert.Equal(1, lookups);

        // A font installed deep in a folder: the answer may have changed, so the fonts are looked up again.
        Directory.CreateDirectory(Path.Combine(fonts, "truetype", "new-family"));
        Kept();
        Assert.Equal(2, lookups);
        Kept();
        Assert.Equal(2, lookups);

        // A kept answer naming a file that has gone, or one that is not the lookup's, is not trusted.
        File.Delete(bold);
        Kept();
        Assert.Equal(3, lookups);
        File.WriteAllText(bold, "");
        File.WriteAllText(kept, "scribbled");
        Kept();
        Assert.Equal(4, lookups);
    }
}
