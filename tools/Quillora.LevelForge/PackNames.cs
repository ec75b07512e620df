/*
 * Holds the ten pack titles of each game mode and converts between that table and its JSON text.
 * The generate verb calls Write to store what Json builds, and the verifier hands stored or
 * packaged text to Read. Both directions use the mode's enum name as the property name, so
 * renaming a mode makes titles already written unreadable until they are written again. Read does
 * not count the titles; its caller does.
 */
using System.Text.Json;

namespace Quillora.LevelForge;

/// <summary>The pack titles of each mode: "Data/" + mode + "LevelPackName", a JSON object mapping the mode to ten titles.</summary>
public static class PackNames
{
    public static readonly IReadOnlyDictionary<GameDataManager.Mode, string[]> Titles = new Dictionary<GameDataManager.Mode, string[]>
    {
        [GameDataManager.Mode.ClassicMode] = new[] { "Sawdust Lane", "Oak Hollow", "Birch Bend", "Cedar Crossing", "Walnut Way", "Pinecone Path", "Hazel Grove", "Elm Arches", "Larch Loop", "Ironwood Gate" },
        [GameDataManager.Mode.AdvanceMode] = new[] { "Copper Rails", "Brass Junction", "Lantern Yard", "Tinker Works", "Gearwheel Row", "Bellows Bay", "Anvil Heights", "Rivet Ridge", "Furnace Gap", "Clocktower" },
        [GameDataManager.Mode.ExtremeMode] = new[] { "Granite Maze", "Basalt Knots", "Obsidian Weave", "Quartz Tangle", "Slate Spiral", "Marble Labyrinth", "Flint Fortress", "Onyx Crossroads", "Jasper Deep", "Summit Stone" },
        [GameDataManager.Mode.TargetMode] = new[] { "First Aim", "Steady Hand", "Sharp Eye", "True Line", "Bullseye Bend", "Marksman Mile", "Arrow Alley", "Keen Course", "Dead Centre", "Perfect Shot" },
        [GameDataManager.Mode.TimeMode] = new[] { "Tick Tock", "Quick March", "Sand Glass", "Swift Current", "Hasty Hollow", "Racing Dawn", "Minute Hand", "Rush Hour", "Last Second", "Beat the Bell" },
        [GameDataManager.Mode.MovingMode] = new[] { "Rolling Start", "Marble Run", "Runaway Ridge", "Tumble Track", "Momentum Mill", "Chase Canyon", "Rolling Thunder", "Spin Cycle", "Downhill Dash", "Endless Roll" },
    };

    /// <summary>
    /// The result is an object with one property, such as "ClassicMode", holding the titles in
    /// table order.
    /// </summary>
    public static string Json(GameDataManager.Mode mode) =>
        JsonSerializer.Serialize(new Dictionary<string, string[]> { [mode.ToString()] = Titles[mode] }, new JsonSerializerOptions { WriteIndented = true });

    public static void Write(string root, GameDataManager.Mode mode)
    {
        string path = LevelFiles.PackNamePath(root, mode);
        // WriteAllText does not create missing folders, so the folder is made first. An existing
        // title file is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Json(mode) + "\n");
    }

    /// <summary>The titles a pack-name text holds for a mode, or a reason it is unusable.</summary>
    public static string[] Read(string text, GameDataManager.Mode mode)
    {
        using var doc = JsonDocument.Parse(text);
        // The kind of the root is tested first because TryGetProperty throws on anything but an
        // object.
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(mode.ToString(), out var arr) || arr.ValueKind != JsonValueKind.Array)
            throw new FormatException($"the pack titles of {mode} are not an object with a \"{mode}\" list");
        // ToArray reads every title before the using statement disposes the document; a lazy query
        // would be read too late.
        return arr.EnumerateArray().Select(e => e.GetString() ?? throw new FormatException("a pack title is not text")).ToArray();
    }
}
