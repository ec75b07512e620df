using System.Diagnostics;

namespace Quillora.Desktop;

/// <summary>
/// Finds the game's typeface on this system: a bold rounded sans serif asked of fontconfig, then a
/// list of well-known files. Null means none was found and raylib's own font is used.
/// </summary>
public static class FontLocator
{
    public sealed record FontFiles(string? Regular, string? Bold);

    // Preferred families, best first; each with the style names fontconfig knows them by.
    static readonly (string Family, string Style, string BoldFamily, string BoldStyle)[] Families =
    [
        ("Quicksand Medium", "Regular", "Quicksand", "Bold"),
        ("Quicksand", "Regular", "Quicksand", "Bold"),
        ("Nunito", "Regular", "Nunito", "Bold"),
        ("Comfortaa", "Regular", "Comfortaa", "Bold"),
        ("Ubuntu", "Regular", "Ubuntu", "Bold"),
        ("DejaVu Sans", "Book", "DejaVu Sans", "Bold"),
        ("Liberation Sans", "Regular", "Liberation Sans", "Bold"),
    ];

    static readonly string[] KnownRegular =
    [
        "/usr/share/fonts/truetype/quicksand/Quicksand-Medium.ttf",
        "/usr/share/fonts/truetype/quicksand/Quicksand-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    static readonly string[] KnownBold =
    [
        "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    public static FontFiles Find()
    {
        foreach (var (family, style, boldFamily, boldStyle) in Families)
        {
            var r = Match(family, style);
            var b = r == null ? null : Match(boldFamily, boldStyle);
            if (r != null && b != null) return new FontFiles(r, b);
        }
        return new FontFiles(KnownRegular.FirstOrDefault(File.Exists), KnownBold.FirstOrDefault(File.Exists));
    }

    /// <summary>The file fontconfig has for exactly this family and style, or null.</summary>
    static string? Match(string family, string style)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{family}|%{style}|%{file}");
            psi.ArgumentList.Add($"{family}:style={style}");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000)) { p.Kill(); return null; }
            var parts = output.Split('|');
            if (parts.Length < 3) return null;
            // fontconfig always answers with something; take it only if it is the family asked for.
            if (!parts[0].Split(',').Any(f => f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase))) return null;
            if (!parts[1].Split(',').Any(s => s.Trim().Equals(style, StringComparison.OrdinalIgnoreCase))) return null;
            string file = parts[2].Trim();
            return File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig on this machine
        }
    }
}
