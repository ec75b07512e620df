/*
 * Checks the baked pictures themselves, without a screen. The fixture bakes them once, and the
 * tests look them up by path to see that each required name exists and is not nearly empty, that
 * kinds and shapes can be told apart, and that the rail reaches the sides a shape opens to. The
 * name lists at the top drive both the required paths and the comparisons.
 */
using Quillora.Engine;

namespace Quillora.Tests.Desktop;

/// <summary>
/// xUnit makes one fixture for the class and passes it to each test, so the baking is not repeated.
/// ToDictionary throws if two pictures share a path.
/// </summary>
public sealed class BakedArtFixture
{
    public IReadOnlyDictionary<string, ArtPicture> Pictures { get; } = ArtBook.BakeAll().ToDictionary(p => p.Path);
}

public sealed class ArtTests(BakedArtFixture art) : IClassFixture<BakedArtFixture>
{
    static readonly string[] Shapes = ["H", "V", "BL", "BR", "TL", "TR", "Plus", "Filled"];
    static readonly string[] Kinds = ["Wood", "Maple", "WoodFixed", "StoneFixed", "WoodXylo"];
    static readonly string[] Sides = ["Left", "Right", "Up", "Down"];

    /// <summary>
    /// Builds the paths by combining the lists, 89 in all, 40 of them tiles (five kinds by eight
    /// shapes). A new kind or shape added above is required here as well.
    /// </summary>
    static IEnumerable<string> RequiredNames()
    {
        foreach (var k in Kinds) foreach (var s in Shapes) yield return $"Sprite/GamePlayScreen/{k}_{s}";
        foreach (var s in Shapes) yield return $"Sprite/Rotate/ROT_{s}";
        foreach (var side in Sides) { yield return $"Sprite/GamePlayScreen/Start{side}"; yield return $"Sprite/GamePlayScreen/Finish{side}"; }
        foreach (var n in new[] { "Ball", "Star", "StarSlot", "StarLit" }) yield return "Sprite/GamePlayScreen/" + n;
        foreach (var n in new[] { "HintStraight", "HintCurve", "StartLight", "FinishLight", "Square", "Arrow", "Hand" }) yield return "Sprite/Hint/" + n;
        foreach (var n in new[] { "Panel", "ButtonOrange", "ButtonTeal", "Background" }) yield return "Sprite/UI/" + n;
        foreach (var n in new[] { "Back", "Undo", "Reset", "SoundOn", "SoundOff", "Hint", "Fast", "Lock", "Badge", "Settings", "Share",
                                  "Rate", "Mail", "Privacy", "Leaderboard", "MoreGames", "Play", "Home" })
            yield return "Sprite/Icon/" + n;
    }

    [Fact]
    public void Every_picture_the_game_names_is_baked_and_has_something_on_it()
    {
        var missing = RequiredNames().Where(n => !art.Pictures.ContainsKey(n)).ToList();
        Assert.Empty(missing);
        foreach (var (path, p) in art.Pictures)
        {
            int opaque = 0;
            // Alpha is every fourth byte, starting at 3. A pixel counts when its alpha is above
            // 24, and more than a fiftieth must count: over 200 pixels in a picture of 100 by 100.
            for (int i = 3; i < p.Image.Rgba.Length; i += 4) if (p.Image.Rgba[i] > 24) opaque++;
            Assert.True(opaque > p.Image.Width * p.Image.Height / 50, $"{path} is almost empty");
        }
    }

    /// <summary>
    /// Mean difference per byte over all four channels, from 0 for equal pictures to 255. Both must
    /// have the same size. A change of 16 in one channel throughout gives 4, just too little for
    /// the tests that ask for more than 4.
    /// </summary>
    static double Difference(PixelImage a, PixelImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        for (int i = 0; i < a.Rgba.Length; i++) sum += Math.Abs(a.Rgba[i] - b.Rgba[i]);
        return sum / a.Rgba.Length;
    }

    [Fact]
    public void Each_kind_and_each_shape_looks_different()
    {
        foreach (var s in Shapes)
            for (int i = 0; i < Kinds.Length; i++)
                for (int j = i + 1; j < Kinds.Length; j++)
                {
                    // Kinds are compared within one shape, so a difference in the track cannot
                    // hide two kinds that look the same.
                    double d = Difference(art.Pictures[$"Sprite/GamePlayScreen/{Kinds[i]}_{s}"].Image, art.Pictures[$"Sprite/GamePlayScreen/{Kinds[j]}_{s}"].Image);
                    Assert.True(d > 4, $"{Kinds[i]}_{s} and {Kinds[j]}_{s} look alike ({d:F1})");
                }
        for (int i = 0; i < Shapes.Length; i++)
            for (int j = i + 1; j < Shapes.Length; j++)
                Assert.True(Difference(art.Pictures[$"Sprite/Rotate/ROT_{Shapes[i]}"].Image, art.Pictures[$"Sprite/Rotate/ROT_{Shapes[j]}"].Image) > 4);
    }

    [Theory]
    // picture, a point on the track (fraction of the picture, y down) and a point clear of it
    [InlineData("Wood_H", 0.1, 0.5, 0.5, 0.15)]
    [InlineData("Wood_V", 0.5, 0.1, 0.15, 0.5)]
    [InlineData("Wood_BL", 0.1, 0.5, 0.85, 0.15)]
    [InlineData("Wood_BR", 0.9, 0.5, 0.15, 0.15)]
    [InlineData("Wood_TL", 0.5, 0.1, 0.85, 0.85)]
    [InlineData("Wood_TR", 0.9, 0.5, 0.15, 0.85)]
    public void The_brass_rail_runs_where_the_shape_opens(string name, double tx, double ty, double fx, double fy)
    {
        var img = art.Pictures["Sprite/GamePlayScreen/" + name].Image;
        // The brass rail and its shine are the only bright gold on a plain wooden tile.
        bool Rail(double x, double y)
        {
            // The height is taken less 6, so y = 0.5 lands 3 pixels above the true middle and the
            // bottom rows are never sampled.
            int px = (int)(x * img.Width), py = (int)(y * (img.Height - 6));
            int i = (py * img.Width + px) * 4;
            byte r = img.Rgba[i], g = img.Rgba[i + 1], b = img.Rgba[i + 2];
            // Bright but clearly yellow: (230, 190, 120) counts as rail, while white fails on its
            // blue.
            return r > 215 && g > 180 && b < 200 && r - b > 50;
        }
        Assert.True(Rail(tx, ty), $"{name}: no rail at the opening");
        Assert.False(Rail(fx, fy), $"{name}: rail where the tile should be plain");
    }
}
