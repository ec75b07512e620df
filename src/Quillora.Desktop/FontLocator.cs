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
    static string? Match(string family, string style) => Match(family, style, "fc-match", TimeSpan.FromSeconds(2));

    /// <summary>
    /// Asks <paramref name="command"/> (fontconfig's matcher) for a family and style; gives up after
    /// <paramref name="timeout"/>. Both its outputs are read as they come, so a chatty or stuck matcher
    /// can hold the start-up no longer than that.
    /// </summary>
    internal static string? Match(string family, string style, string command, TimeSpan timeout)
    {
        try
        {
            var psi = new ProcessStartInfo(command)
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
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout) || !output.Wait(timeout))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            _ = errors; // read only so that the matcher never blocks on a full pipe
            var parts = output.Result.Split('|');
            if (parts.Length < 3) return null;
            // fontconfig always answers with something; take it only if it is the family asked for.
            if (!parts[0].Split(',').Any(f => f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase))) return null;
            if (!parts[1].Split(',').Any(s => s.Trim().Equals(style, StringComparison.OrdinalIgnoreCase))) return null;
            string file = parts[2].Trim();
            return File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
