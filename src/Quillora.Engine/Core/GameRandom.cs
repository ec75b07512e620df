namespace Quillora.Engine;

/// <summary>The one random source of the game. Seeded by the host, so runs can be repeated.</summary>
public static class GameRandom
{
    private static Random _rng = new(Environment.TickCount);

    public static void Seed(int seed) => _rng = new Random(seed);

    /// <summary>An integer in [min, max); max &lt;= min gives min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max] (either order).</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)(_rng.Next(0, 16777217) / 16777216.0);
}
