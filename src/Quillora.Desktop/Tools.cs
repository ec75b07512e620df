using System.Diagnostics;

namespace Quillora.Desktop;

/// <summary>The one-shot jobs of the command line: the art sheet and the sound dump.</summary>
public static class Tools
{
    public static int WriteArtSheet(string file)
    {
        var sw = Stopwatch.StartNew();
        var pictures = ArtBook.BakeAll();
        var fonts = FontLocator.Find();
        GlyphSet? label = fonts.Regular != null ? GlyphSet.Load(File.ReadAllBytes(fonts.Regular), 15, false) : null;
        var sheet = ArtSheet.Compose(pictures, label);
        RaylibImages.SavePng(sheet, file);
        Console.WriteLine($"wrote {pictures.Count} pictures to {file} ({sheet.Width}x{sheet.Height}) in {sw.ElapsedMilliseconds} ms");
        return 0;
    }

    public static int WriteSoundDump(string dir)
    {
        var sw = Stopwatch.StartNew();
        var clips = SoundBook.BakeAll();
        Directory.CreateDirectory(dir);
        foreach (var clip in clips)
        {
            // Names are the game's fixed sound names; keep only file-safe characters all the same.
            string file = Path.Combine(dir, string.Concat(clip.Name.Where(char.IsAsciiLetterOrDigit)) + ".wav");
            WavFile.Write(clip, file);
        }
        Console.WriteLine($"wrote {clips.Count} sounds to {dir} in {sw.ElapsedMilliseconds} ms");
        return 0;
    }
}
