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

    /// <summary>The recipes: one per picture, in sheet order.</summary>
    public static IReadOnlyList<(string Path, Func<ArtPicture> Make)> Recipes { get; } = BuildRecipes();

    static List<(string, Func<ArtPicture>)> BuildRecipes()
    {
        var list = new List<(string, Func<ArtPicture>)>();
        void Add(string path, Func<PixelImage> make, int border = 0) =>
            list.Add((path, () => new ArtPicture(path, make(), border, border, border, border)));
        void AddSides(string path, Func<PixelImage> make, int sides) =>
            list.Add((path, () => new ArtPicture(path, make(), sides, 0, sides, 0)));

        foreach (var m in TileMaterial.BlockKinds)
            foreach (var shape in TileArt.Shapes)
                Add(Play + m.Kind + "_" + shape, () => TileArt.Block(m, shape));
        foreach (var shape in TileArt.Shapes)
            Add(Rotate + "ROT_" + shape, () => TileArt.Turnable(shape));
        Add(Rotate + "TurnMark", IconArt.TurnMark);
        foreach (var side in TileArt.Sides)
        {
            Add(Play + "Start" + side, () => TileArt.Start(side));
            Add(Play + "Finish" + side, () => TileArt.Finish(side));
        }
        Add(Play + "Ball", PieceArt.Ball);
        Add(Play + "BallBody", PieceArt.BallBody);
        Add(Play + "BallShine", PieceArt.BallShine);
        Add(Play + "Star", PieceArt.Star);
        Add(Play + "StarSlot", PieceArt.StarSlot);
        Add(Play + "StarLit", PieceArt.StarLit);
        Add(Play + "BoardFrame", UiArt.BoardFrame, 64);
        Add(Play + "CellSlot", UiArt.CellSlot);
        Add(Hint + "HintStraight", PieceArt.HintStraight);
        Add(Hint + "HintCurve", PieceArt.HintCurve);
        Add(Hint + "StartLight", PieceArt.StartLight);
        Add(Hint + "FinishLight", PieceArt.FinishLight);
        Add(Hint + "Square", PieceArt.Square);
        Add(Hint + "Arrow", PieceArt.Arrow);
        Add(Hint + "Hand", PieceArt.Hand);
        Add(Ui + "Background", UiArt.Background);
        Add(Ui + "Panel", UiArt.Panel, 48);
        Add(Ui + "PanelDark", UiArt.PanelDark, 40);
        Add(Ui + "PanelInset", UiArt.PanelInset, 40);
        Add(Ui + "TileRing", UiArt.TileRing, 48);
        foreach (var (name, hex) in ButtonColours)
            Add(Ui + "Button" + name, () => UiArt.Button(hex), 56);
        Add(Ui + "RoundOrange", () => UiArt.RoundButton("#F28C28"));
        Add(Ui + "RoundTeal", () => UiArt.RoundButton("#2BB3A3"));
        Add(Ui + "RoundGrey", () => UiArt.RoundButton("#8E9AA3"));
        Add(Ui + "LevelTile", () => UiArt.LevelTile(false), 40);
        Add(Ui + "LevelTileLocked", () => UiArt.LevelTile(true), 40);
        Add(Ui + "PackPlank", () => UiArt.Plank(false), 56);
        Add(Ui + "PackPlankLocked", () => UiArt.Plank(true), 56);
        Add(Ui + "SliderTrack", UiArt.SliderTrack, 20);
        Add(Ui + "SliderFill", UiArt.SliderFill, 20);
        Add(Ui + "SliderKnob", UiArt.SliderKnob);
        Add(Ui + "Toast", UiArt.Toast, 40);
        AddSides(Ui + "Ribbon", UiArt.Ribbon, 96);
        Add(Ui + "Loader", UiArt.Loader);
        Add(Ui + "Burst", UiArt.Burst);
        Add(Ui + "Shine", UiArt.Shine);
        Add(Ui + "Glow", UiArt.Glow);
        Add(Ui + "Sparkle", UiArt.Sparkle);
        Add(Ui + "Logo", UiArt.Logo);
        Add(Icon + "Badge", IconArt.Badge);
        Add(Ui + "PackBadge", IconArt.PackBadge);
        Add("Sprite/GameOverScreen/TimeUp", EndScreenArt.TimeUp);
        Add("Sprite/GameOverScreen/BallStopped", EndScreenArt.BallStopped);
        Add("Sprite/GameOverScreen/GameOver", EndScreenArt.GameOver);
        Add("Sprite/GameCompleteScreen/HintBadge", EndScreenArt.HintBadge);
        Add("Sprite/Ads/Ring", EndScreenArt.Ring);
        Add("Sprite/Ads/RingBack", EndScreenArt.RingBack);
        foreach (var name in IconNames)
            Add(Icon + name, () => IconArt.Icon(name));
        foreach (var (path, make, border) in AccessArt.Pictures()) Add(path, make, border);
        return list;
    }

    static Dictionary<string, Func<ArtPicture>>? _byPath;

    /// <summary>Draws one picture again by its path (the same picture <see cref="BakeAll"/> draws).</summary>
    /// <exception cref="KeyNotFoundException">the game has no picture of that path</exception>
    public static ArtPicture Bake(string path)
    {
        var byPath = _byPath ??= Recipes.ToDictionary(r => r.Path, r => r.Make);
        return byPath.TryGetValue(path, out var make) ? make() : throw new KeyNotFoundException($"no picture named '{path}'");
    }

    /// <summary>Draws every picture, in parallel; the result is in recipe order.</summary>
    public static IReadOnlyList<ArtPicture> BakeAll()
    {
        var recipes = Recipes;
        var result = new ArtPicture[recipes.Count];
        Parallel.For(0, recipes.Count, i => result[i] = recipes[i].Make());
        return result;
    }
}
