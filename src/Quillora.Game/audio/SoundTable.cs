using Quillora.Engine;

namespace Quillora;

/// <summary>The game's sound table: every sound name with its clip and player settings.</summary>
public static class SoundTable
{
    /// <summary>Name, volume, loop; the clip of the same name comes from the art's sound bank.</summary>
    public static readonly (string Name, float Volume, bool Loop)[] Entries =
    {
        ("Click", 0.9f, false),
        ("PopUpSound", 0.8f, false),
        ("GameStart", 0.8f, false),
        ("MoveBlock", 0.9f, false),
        ("TileFlip", 0.9f, false),
        ("BallShoot", 0.9f, false),
        ("BallRoll", 0.8f, true),
        ("Xylo", 0.9f, false),
        ("AddStarInGamePlay", 0.9f, false),
        ("BallHit", 0.9f, false),
        ("Hint", 0.8f, false),
        ("Tick", 0.7f, false),
        ("GameComplete", 0.9f, false),
        ("GameOver", 0.9f, false),
        ("BG", 0.2f, true),
    };

    public static Sound[] Build(Func<string, AudioClip?> clipByName)
    {
        var list = new Sound[Entries.Length];
        for (int i = 0; i < Entries.Length; i++)
        {
            var (name, volume, loop) = Entries[i];
            list[i] = new Sound { name = name, clip = clipByName(name), volume = volume, pitch = 1f, loop = loop };
        }
        return list;
    }
}
