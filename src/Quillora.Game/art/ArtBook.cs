using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Every picture of the game, made by code and named by resource path. <see cref="BakeAll"/> draws
/// them all (in parallel) once at start-up.
/// </summary>
public static class ArtBook
{
    const string Play = "Sprite/GamePlayScreen/";
    const string Rotate = "Sprite/Rotate/";
    const string Hint = "Sprite/Hint/";
    const string Ui = "Sprite/UI/";
    const string Icon = "Sprite/Icon/";

    public static readonly string[] IconNames =
        ["Back", "Undo", "Reset", "SoundOn", "SoundOff", "Hint", "Fast", "Lock", "Settings", "Share", "Rate", "Mail",
         "Privacy", "Leaderboard", "MoreGames", "Play", "Home", "Close", "Next", "Levels", "Timer", "Quit", "Video",
         "ModeClassic", "ModeAdvance", "ModeExtreme", "ModeTarget", "ModeMoving", "Calendar", "Streak"];

    /// <summary>Button faces by colour name: the two of every screen, then one per game mode.</summary>
    public static readonly (string Name, string Hex)[] ButtonColours =
        [("Orange", "#F28C28"), ("Teal", "#2BB3A3"), ("Grey", "#8E9AA3"),
         ("Blue", "#3D8BD9"), ("Red", "#E0503C"), ("Purple", "#8A63D2"), ("Amber", "#E39B1C"), ("Green", "#4FAF4A")];

    /// <summary>
    /// One picture's recipe: its path, the size it is drawn at and its slice border, known before it is
    /// drawn (so it can be placed and laid out before its pixels exist), and the code that draws it.
    /// </summary>
    public sealed record Recipe(string Path, int Width, int Height, int Left, int Bottom, int Right, int Top, Func<PixelImage> Draw)
    {
        /// <summary>Draws the picture now.</summary>
        /// <exception cref="InvalidOperationException">the picture came out at another size than its recipe says</exception>
        public ArtPicture Make() => new(Path, Drawn(), Left, Bottom, Right, Top);

        /// <summary>The picture with its pixels drawn only when first asked for (on whichever thread asks first).</summary>
        public ArtPicture Later() => new(Path, new PixelImage(Width, Height, () => Drawn().Rgba), Left, Bottom, Right, Top);

        PixelImage Drawn()
        {
            var image = Draw();
            if (image.Width != Width || image.Height != Height)
                throw new InvalidOperationException($"the picture '{Path}' is drawn {image.Width}x{image.Height}, but its recipe says {Width}x{Height}");
            return image;
        }
    }

    /// <summary>The recipes: one per picture, in sheet order.</summary>
    public static IReadOnlyList<Recipe> Recipes { get; } = BuildRecipes();

    static List<Recipe> BuildRecipes()
    {
        var list = new List<Recipe>();
        void Add(string path, int w, int h, Func<PixelImage> make, int border = 0) =>
            list.Add(new Recipe(path, w, h, border, border, border, border, make));
        void AddSides(string path, int w, int h, Func<PixelImage> make, int sides) =>
            list.Add(new Recipe(path, w, h, sides, 0, sides, 0, make));
        const int Tile = TileArt.Size, Small = IconArt.Size;

        foreach (var m in TileMaterial.BlockKinds)
            foreach (var shape in TileArt.Shapes)
                Add(Play + m.Kind + "_" + shape, Tile, Tile, () => TileArt.Block(m, shape));
        foreach (var shape in TileArt.Shapes)
            Add(Rotate + "ROT_" + shape, Tile, Tile, () => TileArt.Turnable(shape));
        Add(Rotate + "TurnMark", Small, Small, IconArt.TurnMark);
        foreach (var side in TileArt.Sides)
        {
            Add(Play + "Start" + side, Tile, Tile, () => TileArt.Start(side));
            Add(Play + "Finish" + side, Tile, Tile, () => TileArt.Finish(side));
        }
        Add(Play + "Ball", 128, 128, PieceArt.Ball);
        Add(Play + "BallBody", 128, 128, PieceArt.BallBody);
        Add(Play + "BallShine", 128, 128, PieceArt.BallShine);
        Add(Play + "Star", 128, 128, PieceArt.Star);
        Add(Play + "StarSlot", 128, 128, PieceArt.StarSlot);
        Add(Play + "StarLit", 128, 128, PieceArt.StarLit);
        Add(Play + "BoardFrame", 192, 192, UiArt.BoardFrame, 64);
        Add(Play + "CellSlot", 128, 128, UiArt.CellSlot);
        Add(Hint + "HintStraight", Tile, Tile, PieceArt.HintStraight);
        Add(Hint + "HintCurve", Tile, Tile, PieceArt.HintCurve);
        Add(Hint + "StartLight", Tile, Tile, PieceArt.StartLight);
        Add(Hint + "FinishLight", Tile, Tile, PieceArt.FinishLight);
        Add(Hint + "Square", Tile, Tile, PieceArt.Square);
        Add(Hint + "Arrow", 128, 128, PieceArt.Arrow);
        Add(Hint + "Hand", 160, 160, PieceArt.Hand);
        Add(Ui + "Background", 272, 480, UiArt.Background);
        Add(Ui + "Panel", 160, 160, UiArt.Panel, 48);
        Add(Ui + "PanelDark", 128, 128, UiArt.PanelDark, 40);
        Add(Ui + "PanelInset", 128, 128, UiArt.PanelInset, 40);
        Add(Ui + "TileRing", 160, 160, UiArt.TileRing, 48);
        foreach (var (name, hex) in ButtonColours)
            Add(Ui + "Button" + name, 192, 160, () => UiArt.Button(hex), 56);
        Add(Ui + "RoundOrange", 160, 160, () => UiArt.RoundButton("#F28C28"));
        Add(Ui + "RoundTeal", 160, 160, () => UiArt.RoundButton("#2BB3A3"));
        Add(Ui + "RoundGrey", 160, 160, () => UiArt.RoundButton("#8E9AA3"));
        Add(Ui + "LevelTile", 144, 144, () => UiArt.LevelTile(false), 40);
        Add(Ui + "LevelTileLocked", 144, 144, () => UiArt.LevelTile(true), 40);
        Add(Ui + "PackPlank", 256, 160, () => UiArt.Plank(false), 56);
        Add(Ui + "PackPlankLocked", 256, 160, () => UiArt.Plank(true), 56);
        Add(Ui + "SliderTrack", 96, 48, UiArt.SliderTrack, 20);
        Add(Ui + "SliderFill", 96, 48, UiArt.SliderFill, 20);
        Add(Ui + "SliderKnob", 80, 80, UiArt.SliderKnob);
        Add(Ui + "Toast", 128, 96, UiArt.Toast, 40);
        AddSides(Ui + "Ribbon", 320, 144, UiArt.Ribbon, 96);
        Add(Ui + "Loader", 128, 128, UiArt.Loader);
        Add(Ui + "Burst", 384, 384, UiArt.Burst);
        Add(Ui + "Shine", 96, 256, UiArt.Shine);
        Add(Ui + "Glow", 128, 128, UiArt.Glow);
        Add(Ui + "Sparkle", 96, 96, UiArt.Sparkle);
        Add(Ui + "Logo", 384, 384, UiArt.Logo);
        Add(Icon + "Badge", 96, 96, IconArt.Badge);
        Add(Ui + "PackBadge", 128, 128, IconArt.PackBadge);
        Add("Sprite/GameOverScreen/TimeUp", 256, 256, EndScreenArt.TimeUp);
        Add("Sprite/GameOverScreen/BallStopped", 256, 256, EndScreenArt.BallStopped);
        Add("Sprite/GameOverScreen/GameOver", 256, 256, EndScreenArt.GameOver);
        Add("Sprite/GameCompleteScreen/HintBadge", 256, 256, EndScreenArt.HintBadge);
        Add("Sprite/Ads/Ring", 128, 128, EndScreenArt.Ring);
        Add("Sprite/Ads/RingBack", 128, 128, EndScreenArt.RingBack);
        foreach (var name in IconNames)
            Add(Icon + name, Small, Small, () => IconArt.Icon(name));
        foreach (var (path, w, h, make, border) in AccessArt.Pictures()) Add(path, w, h, make, border);
        return list;
    }

    static Dictionary<string, Recipe>? _byPath;

    /// <summary>Draws one picture again by its path (the same picture <see cref="BakeAll"/> draws).</summary>
    /// <exception cref="KeyNotFoundException">the game has no picture of that path</exception>
    public static ArtPicture Bake(string path)
    {
        var byPath = _byPath ??= Recipes.ToDictionary(r => r.Path);
        return byPath.TryGetValue(path, out var recipe) ? recipe.Make() : throw new KeyNotFoundException($"no picture named '{path}'");
    }

    /// <summary>
    /// Every picture, in recipe order, with its size and border but its pixels drawn only when first
    /// asked for: the game can lay them out at once and draw them as they are needed.
    /// </summary>
    public static IReadOnlyList<ArtPicture> Later() => Recipes.Select(r => r.Later()).ToArray();

    /// <summary>Draws every picture, in parallel; the result is in recipe order.</summary>
    public static IReadOnlyList<ArtPicture> BakeAll()
    {
        var recipes = Recipes;
        var result = new ArtPicture[recipes.Count];
        Parallel.For(0, recipes.Count, i => result[i] = recipes[i].Make());
        return result;
    }
}
