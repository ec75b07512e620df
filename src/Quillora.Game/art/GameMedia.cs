using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The game's pictures and sounds, baked once: <see cref="Load"/> draws every picture and
/// synthesises every sound in parallel, registers the pictures with the sprite registry and keeps
/// the clips by name. Safe to call again (later calls only re-register the pictures if the
/// registry was cleared).
/// </summary>
public static class GameMedia
{
    static readonly object Gate = new();
    static IReadOnlyList<ArtPicture>? _pictures;
    static Dictionary<string, AudioClip>? _clips;

    public static IReadOnlyList<ArtPicture> Pictures { get { Load(); return _pictures!; } }

    public static void Load()
    {
        lock (Gate)
        {
            if (_pictures == null || _clips == null)
            {
                IReadOnlyList<AudioClip>? sounds = null;
                IReadOnlyList<ArtPicture>? pictures = null;
                Parallel.Invoke(() => sounds = SoundBook.BakeAll(), () => pictures = ArtBook.BakeAll());
                _clips = sounds!.ToDictionary(c => c.Name);
                _pictures = pictures!;
            }
            foreach (var p in _pictures)
                if (!Sprites.TryGet(p.Path, out _))
                    Sprites.Register(p.Path, p.Image, new SpriteBorder(p.Left, p.Bottom, p.Right, p.Top));
        }
    }

    /// <summary>The clip of a sound name of the game; an unknown name is a programming error.</summary>
    public static AudioClip Clip(string name)
    {
        Load();
        return _clips!.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no sound named '{name}'");
    }
}
