using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The game's pictures and sounds, baked once: <see cref="Load"/> draws every picture and
/// synthesises every sound in parallel, registers the pictures with the sprite registry and keeps
/// the clips by name. <see cref="Use"/> takes them ready-made instead (read back from a cache).
/// Safe to call again (later calls only re-register the pictures if the registry was cleared).
/// </summary>
public static class GameMedia
{
    static readonly object Gate = new();
    static IReadOnlyList<ArtPicture>? _pictures;
    static IReadOnlyList<AudioClip>? _sounds;
    static Dictionary<string, AudioClip>? _clips;

    public static IReadOnlyList<ArtPicture> Pictures { get { Load(); return _pictures!; } }

    /// <summary>Every sound, in <see cref="SoundBook.Names"/> order.</summary>
    public static IReadOnlyList<AudioClip> Sounds { get { Load(); return _sounds!; } }

    /// <summary>Whether the media are in memory (baked or taken), without baking them.</summary>
    public static bool Loaded { get { lock (Gate) return _pictures != null; } }

    public static void Load()
    {
        lock (Gate)
        {
            if (_pictures == null)
            {
                IReadOnlyList<AudioClip>? sounds = null;
                IReadOnlyList<ArtPicture>? pictures = null;
                Parallel.Invoke(() => sounds = SoundBook.BakeAll(), () => pictures = ArtBook.BakeAll());
                Keep(pictures!, sounds!);
            }
            Register();
        }
    }

    /// <summary>
    /// Takes pictures and sounds made earlier (the same recipes' output) in place of baking them;
    /// does nothing if the media are already in memory.
    /// </summary>
    public static void Use(IReadOnlyList<ArtPicture> pictures, IReadOnlyList<AudioClip> sounds)
    {
        lock (Gate)
        {
            if (_pictures == null) Keep(pictures, sounds);
            Register();
        }
    }

    static void Keep(IReadOnlyList<ArtPicture> pictures, IReadOnlyList<AudioClip> sounds)
    {
        var clips = new Dictionary<string, AudioClip>(sounds.Count);
        foreach (var c in sounds) clips[c.Name] = c;
        _clips = clips;
        _sounds = sounds;
        _pictures = pictures;
    }

    static void Register()
    {
        foreach (var p in _pictures!)
            if (!Sprites.TryGet(p.Path, out _))
                Sprites.Register(p.Path, p.Image, new SpriteBorder(p.Left, p.Bottom, p.Right, p.Top));
    }

    /// <summary>The clip of a sound name of the game; an unknown name is a programming error.</summary>
    public static AudioClip Clip(string name)
    {
        Load();
        return _clips!.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no sound named '{name}'");
    }
}
