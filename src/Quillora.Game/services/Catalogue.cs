using System.Text.Json;

namespace Quillora;

/// <summary>
/// A more-games catalogue as the service sends it: the base address of the icons ("url") and the
/// games ("list"), each with its name ("nm"), description ("ds"), icon file name ("ic") and package
/// identifier ("id"). Every value is read as text; further keys are ignored. Only a JSON object
/// with a "list" array counts as a catalogue; entries that are not objects are left out, and at
/// most <see cref="Max_Games"/> games are kept.
/// </summary>
public sealed class Catalogue
{
    public const int Max_Games = 100;

    public string url { get; }
    public IReadOnlyList<Game> games { get; }
    /// <summary>Games the text listed beyond <see cref="Max_Games"/>, or that were not objects.</summary>
    public int left_out { get; }

    public sealed record Game(string nm, string ds, string ic, string id);

    Catalogue(string url, IReadOnlyList<Game> games, int leftOut)
    {
        this.url = url;
        this.games = games;
        left_out = leftOut;
    }

    /// <summary>Reads a catalogue; false with the reason when the text is not one.</summary>
    public static bool TryParse(string? text, out Catalogue catalogue, out string why)
    {
        catalogue = new Catalogue("", [], 0);
        why = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "it is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = "it is not a JSON object";
                return false;
            }
            if (!root.TryGetProperty("list", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                why = "it has no \"list\" of games";
                return false;
            }
            string baseUrl = root.TryGetProperty("url", out var u) ? As_Text(u) : "";
            var games = new List<Game>();
            int leftOut = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || games.Count >= Max_Games)
                {
                    leftOut++;
                    continue;
                }
                games.Add(new Game(Field(e, "nm"), Field(e, "ds"), Field(e, "ic"), Field(e, "id")));
            }
            catalogue = new Catalogue(baseUrl, games, leftOut);
            return true;
        }
        catch (JsonException e)
        {
            why = "it is not JSON (" + e.Message + ")";
            return false;
        }
    }

    static string Field(JsonElement o, string key) => o.TryGetProperty(key, out var v) ? As_Text(v) : "";

    static string As_Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => v.GetRawText(),
    };
}
