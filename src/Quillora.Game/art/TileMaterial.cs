namespace Quillora;

/// <summary>How one block kind looks: its surface, its groove and its extras.</summary>
public sealed record TileMaterial(
    string Kind,
    ArtColor Base,
    ArtColor Grain,
    ArtColor Light,
    ArtColor Groove,
    bool Stone,
    bool Bolts,
    bool Xylo,
    int Seed)
{
    public static readonly TileMaterial Wood = new("Wood",
        ArtColor.Hex("#C8894B"), ArtColor.Hex("#A86C36"), ArtColor.Hex("#E2AE74"), ArtColor.Hex("#5A3A1E"), false, false, false, 11);

    /// <summary>A lighter, redder timber for the second kind of plain block.</summary>
    public static readonly TileMaterial Maple = new("Maple",
        ArtColor.Hex("#DE9468"), ArtColor.Hex("#BF6A45"), ArtColor.Hex("#F4C29E"), ArtColor.Hex("#6B3623"), false, false, false, 23);

    public static readonly TileMaterial WoodFixed = new("WoodFixed",
        ArtColor.Hex("#9C6534"), ArtColor.Hex("#7C4B23"), ArtColor.Hex("#BC8550"), ArtColor.Hex("#42280F"), false, true, false, 37);

    public static readonly TileMaterial StoneFixed = new("StoneFixed",
        ArtColor.Hex("#8E9AA3"), ArtColor.Hex("#6B7680"), ArtColor.Hex("#B4BEC5"), ArtColor.Hex("#3E464D"), true, true, false, 41);

    public static readonly TileMaterial WoodXylo = new("WoodXylo",
        ArtColor.Hex("#C8894B"), ArtColor.Hex("#A86C36"), ArtColor.Hex("#E2AE74"), ArtColor.Hex("#4A2F18"), false, false, true, 53);

    /// <summary>The turnable blocks: a honey-coloured wood so they stand out even before the mark is seen.</summary>
    public static readonly TileMaterial Turnable = new("ROT",
        ArtColor.Hex("#D9A35F"), ArtColor.Hex("#B88443"), ArtColor.Hex("#F0C98E"), ArtColor.Hex("#5A3A1E"), false, false, false, 67);

    /// <summary>Start and finish blocks: a dark walnut, so the two ends of the track are found at a glance.</summary>
    public static readonly TileMaterial Walnut = new("Walnut",
        ArtColor.Hex("#7A4E2D"), ArtColor.Hex("#5E3920"), ArtColor.Hex("#9C6A43"), ArtColor.Hex("#2E1B0D"), false, false, false, 79);

    public static IReadOnlyList<TileMaterial> BlockKinds { get; } = [Wood, Maple, WoodFixed, StoneFixed, WoodXylo];

    const int CacheRes = 200;
    const float CacheSpan = 1.5f;
    ArtColor[]? _grid;
    object? _gridLock;

    /// <summary>
    /// The surface colour at a pixel of a tile of side s. The pattern is worked out once per
    /// material on a grid (u and v from 0 to 1.5 tile sides) and sampled from there.
    /// </summary>
    public ArtColor Surface(float x, float y, float s)
    {
        var grid = _grid ?? LazyInitializer.EnsureInitialized(ref _grid, ref _gridLock, BuildCache);
        float gx = Math.Clamp(x / s / CacheSpan * (CacheRes - 1), 0, CacheRes - 1.001f);
        float gy = Math.Clamp(y / s / CacheSpan * (CacheRes - 1), 0, CacheRes - 1.001f);
        int x0 = (int)gx, y0 = (int)gy;
        float fx = gx - x0, fy = gy - y0;
        int i = y0 * CacheRes + x0;
        var top = ArtColor.Lerp(grid[i], grid[i + 1], fx);
        var bottom = ArtColor.Lerp(grid[i + CacheRes], grid[i + CacheRes + 1], fx);
        return ArtColor.Lerp(top, bottom, fy);
    }

    ArtColor[] BuildCache()
    {
        var grid = new ArtColor[CacheRes * CacheRes];
        for (int y = 0; y < CacheRes; y++)
            for (int x = 0; x < CacheRes; x++)
                grid[y * CacheRes + x] = SurfaceExact(x * CacheSpan / (CacheRes - 1), y * CacheSpan / (CacheRes - 1));
        return grid;
    }

    /// <summary>The surface pattern at tile coordinates u, v (0..1 across a tile).</summary>
    ArtColor SurfaceExact(float u, float v)
    {
        ArtColor c;
        if (Stone)
        {
            // Cloudy grey with darker blotches, fine grit and a few hairline veins.
            float m = ArtNoise.Fbm(u * 2.4f, v * 2.4f, Seed, 4);
            float blot = ArtNoise.Fbm(u * 6f + 3, v * 6f, Seed + 2, 3);
            float grit = ArtNoise.Value(u * 150, v * 150, Seed + 8);
            float vein = MathF.Abs(ArtNoise.Fbm(u * 1.6f + 7, v * 1.6f, Seed + 11, 4) - 0.5f);
            c = ArtColor.Lerp(Grain, Light, Math.Clamp((m - 0.28f) * 1.5f, 0, 1));
            c = ArtColor.Lerp(c, Base, 0.4f);
            if (blot > 0.6f) c = ArtColor.Lerp(c, Grain.Shade(0.85f), (blot - 0.6f) * 1.8f);
            if (vein < 0.018f) c = ArtColor.Lerp(c, Grain.Shade(0.7f), (0.018f - vein) / 0.018f * 0.6f);
            c = c.Shade(0.95f + grit * 0.1f);
        }
        else
        {
            float warp = ArtNoise.Fbm(u * 1.2f, v * 2.2f, Seed, 2);
            float ring = (v * 5.2f + warp * 2.2f + u * 0.35f) % 1f;
            float line = Smooth(0f, 0.05f, ring) * (1 - Smooth(0.1f, 0.32f, ring));
            float fibre = ArtNoise.Fbm(u * 2.5f, v * 90f, Seed + 9, 2);
            float broad = ArtNoise.Fbm(u * 1.5f, v * 3f, Seed + 4, 2);
            c = ArtColor.Lerp(Base, Grain, line * 0.7f + (fibre - 0.5f) * 0.5f);
            c = ArtColor.Lerp(c, Light, (broad - 0.45f) * 0.5f);
        }
        // Light falls from the top of the table.
        return ArtColor.Lerp(c, Light, (1 - v) * 0.22f);
    }

    static float Smooth(float a, float b, float t)
    {
        t = Math.Clamp((t - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
