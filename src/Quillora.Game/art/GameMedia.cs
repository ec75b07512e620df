using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The game's pictures and sounds, baked once: <see cref="Load"/> draws every picture and
/// synthesises every sound in parallel, registers the pictures with the sprite registry and keeps
/// the clips by name. <see cref="Use"/> takes them ready-made instead (read back from a cache, or
/// baked elsewhere); pictures and sounds can be taken apart, as each comes ready. Safe to call
/// again (later calls only re-register the pictures if the registry was cleared).
/// </summary>
public static class GameMedia
{
    static readonly object Gate = new();
    static IReadOnlyList<ArtPicture>? _pictures;
    static IReadOnlyList<AudioClip>? _sounds;
    static Dictionary<string, AudioClip>? _clips;

    /// <summary>Every picture, in recipe order (baked and registered if not yet in memory).</summary>
    public static IReadOnlyList<ArtPicture> Pictures
    {
        get
        {
            lock (Gate)
            {
                if (_pictures == null) Use(ArtBook.BakeAll(), null);
                return _pictures!;
            }
        }
    }

    /// <summary>Every sound, in <see cref="SoundBook.Names"/> order (synthesised if not yet in memory).</summary>
    public static IReadOnlyList<AudioClip> Sounds
    {
        get
        {
            lock (Gate)
            {
                if (_sounds == null) Use(null, SoundBook.BakeAll());
                return _sounds!;
            }
        }
    }

    public static void Load()
    {
        lock (Gate)
        {
            IReadOnlyList<AudioClip>? sounds = null;
            IReadOnlyList<ArtPicture>? pictures = null;
            Parallel.Invoke(() => { if (_sounds == null) sounds = SoundBook.BakeAll(); }, () => { if (_pictures == null) pictures = ArtBook.BakeAll(); });
            Use(pictures, sounds);
        }
    }

    /// <summary>
    /// Takes pictures and/or sounds made earlier (the same recipes' output) in place of baking them;
    /// either may be null, and what is already in memory is kept.
    /// </summary>
    public static void Use(IReadOnlyList<ArtPicture>? pictures, IReadOnlyList<AudioClip>? sounds)
    {
        lock (Gate)
        {
            if (_sounds == null && sounds != null)
            {
                var clips = new Dictionary<string, AudioClip>(sounds.Count);
                foreach (var c in sounds) clips[c.Name] = c;
                _clips = clips;
                _sounds = sounds;
            }
            if (_pictures == null && pictures != null) _pictures = pictures;
            if (_pictures != null)
                foreach (var p in _pictures)
                    if (!Sprites.TryGet(p.Path, out _))
                        Sprites.Register(p.Path, p.Image, new SpriteBorder(p.Left, p.Bottom, p.Right, p.Top));
        }
    }

    /// <summary>The clip of a sound name of the game; an unknown name is a programming error.</summary>
    public static AudioClip Clip(string name)
    {
        Dictionary<string, AudioClip> clips;
        lock (Gate)
        {
            if (_clips == null) Use(null, SoundBook.BakeAll());
            clips = _clips!;
        }
        return clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no sound named '{name}'");
    }
}
