using System.Text.RegularExpressions;

namespace Quillora;

/// <summary>
/// What the game accepts from the catalogue before a name touches the disk or a link: an icon
/// name becomes a cache file name only when it is a plain file name, a game's identifier is used
/// only when it has the form of a platform package identifier, and a file goes only where it stays
/// inside its folder.
/// </summary>
public static partial class CatalogueNames
{
    public const int Max_Icon_Name_Length = 100;
    public const int Max_Package_Id_Length = 150;

    /// <summary>A plain file name: not empty, at most 100 characters, no folder separator, no "..", no control character, nothing the system refuses in a name.</summary>
    public static bool Is_Plain_File_Name(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > Max_Icon_Name_Length) return false;
        if (name == "." || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.Contains('/') || name.Contains('\\')) return false;
        if (name.Any(char.IsControl) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        // Leading or trailing blanks make names that look alike; Windows also drops a trailing dot.
        return name.Trim() == name && !name.EndsWith('.');
    }

    /// <summary>A package identifier as the platform writes them: dot-separated parts of letters, digits and "_", each starting with a letter, at least two parts.</summary>
    public static bool Is_Package_Id(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= Max_Package_Id_Length && PackageId().IsMatch(id);

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z", RegexOptions.CultureInvariant)]
    private static partial Regex PackageId();

    /// <summary>The full path of <paramref name="fileName"/> directly in <paramref name="folder"/>, or null when it would lie anywhere else.</summary>
    public static string? Path_Inside(string folder, string fileName)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string full = Path.GetFullPath(Path.Combine(root, fileName));
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return string.Equals(Path.GetDirectoryName(full), root, cmp) ? full : null;
    }
}
