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
        throw new NotImplementedException();
    }
}
