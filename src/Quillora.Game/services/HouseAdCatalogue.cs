using System.Text.Json;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// What the house network advertises: the game's own modes, with the score that opens the locked ones,
/// and some of its packs by their titles. Built when first asked for, from the pack-title resources.
/// </summary>
public static class HouseAdCatalogue
{
    static IReadOnlyList<HouseAdvert>? _all;

    public static IReadOnlyList<HouseAdvert> All => _all ??= Build();

    /// <summary>Score that opens each score-locked mode.</summary>
    public static readonly IReadOnlyDictionary<GameDataManager.Mode, int> Unlock_Score = new Dictionary<GameDataManager.Mode, int>
    {
        [GameDataManager.Mode.TargetMode] = 11000,
        [GameDataManager.Mode.TimeMode] = 21000,
        [GameDataManager.Mode.MovingMode] = 41000,
    };

    static string Opens(GameDataManager.Mode mode) =>
        "Opens at " + GameManager.Return_String_In_Currency_Formate(Unlock_Score[mode]) + " points";

    static List<HouseAdvert> Build()
    {
        var list = new List<HouseAdvert>
        {
            new("CLASSIC MODE", "Slide the tiles, join the track\nand roll the marble home.", "10 packs • 500 levels", "Wood", "Play"),
            new("ADVANCE MODE", "Bigger boards, longer tracks,\ntrickier turns.", "10 packs • 500 levels", "Maple", "Levels"),
            new("EXTREME MODE", "Fixed stone tiles and not\none cell to spare.", "10 packs • 500 levels", "StoneFixed", "Rate"),
            new("TARGET MODE", "Finish inside the move budget\nfor all three stars.", Opens(GameDataManager.Mode.TargetMode), "WoodFixed", "Undo"),
            new("TIME MODE", "Beat the clock:\nevery second counts.", Opens(GameDataManager.Mode.TimeMode), "Wood", "Timer"),
            new("MOVING MODE", "The marble is already rolling.\nBuild the track ahead of it!", Opens(GameDataManager.Mode.MovingMode), "WoodXylo", "Fast"),
        };
        // A pack advert for the second pack of each free mode, when its title can be read.
        foreach (var (mode, kind) in new[] { (GameDataManager.Mode.ClassicMode, "Maple"), (GameDataManager.Mode.AdvanceMode, "Wood"), (GameDataManager.Mode.ExtremeMode, "WoodFixed") })
        {
            string? title = Pack_Title(mode, 1);
            if (title == null) continue;
            string name = mode.ToString().Replace("Mode", "");
            list.Add(new(title.ToUpperInvariant(), $"50 {name} levels in one pack.\nCan you earn every star?", "Clear pack 1 to open it", kind, "Levels"));
        }
        return list;
    }

    /// <summary>A pack's title from the mode's pack-title resource, or null when it cannot be read.</summary>
    static string? Pack_Title(GameDataManager.Mode mode, int pack)
    {
        string? text = Resources.LoadText(GameDataManager.Pack_Name_Resource_Path(mode));
        if (text == null) return null;
        try
        {
            var titles = GameDataManager.Read_Pack_Titles(text);
            return titles != null && titles.TryGetValue(mode.ToString(), out var l) && l != null && pack < l.Count ? l[pack] : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
