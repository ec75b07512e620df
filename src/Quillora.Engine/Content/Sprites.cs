/*
 * Keeps one Sprite object per path, found by exact, case-sensitive path or by id. Registering a
 * known path changes that object in place, so references already held show the new picture. The
 * two maps and the list are filled and cleared together.
 */
namespace Quillora.Engine;

/// <summary>Registry of pictures by path.</summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> _byPath = new(StringComparer.Ordinal);
    private static readonly List<Sprite> _all = new();
    private static readonly Dictionary<int, Sprite> _byId = new();
    private static int _nextId;

    /// <summary>Bumped on every registration; images cache their lookup against it.</summary>
    internal static int RegistryVersion { get; private set; }

    public static Sprite Register(string path, PixelImage image, SpriteBorder border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(image);
        RegistryVersion++;
        if (_byPath.TryGetValue(path, out var s))
        {
            s.Image = image;
            s.Border = border;
            // Id and place in All stay the same, so only Version tells that the picture changed.
            s.Version++;
            return s;
        }
        s = new Sprite(path, ++_nextId, image, border);
        _byPath[path] = s;
        _byId[s.Id] = s;
        _all.Add(s);
        return s;
    }

    public static bool TryGet(string path, out Sprite sprite) => _byPath.TryGetValue(path, out sprite!);

    public static Sprite? Get(string? path) => path != null && _byPath.TryGetValue(path, out var s) ? s : null;

    /// <summary>By id (as carried by draw commands; ids are never reused).</summary>
    public static Sprite? ById(int id) => _byId.TryGetValue(id, out var s) ? s : null;

    /// <summary>
    /// The live list, not a copy: registering a new path while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public static IReadOnlyList<Sprite> All => _all;

    public static void Clear()
    {
        _byPath.Clear();
        _all.Clear();
        _byId.Clear();
        // Raised, not reset, so a lookup cached before the clear cannot match a later version
        // number.
        RegistryVersion++;
    }
}
