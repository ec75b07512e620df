using System.Text;
using System.Text.Json.Nodes;

namespace Quillora.Tests.Gates;

/// <summary>
/// Damages a stored text the ways disks, old versions and meddling players do: flipped bits, a cut-off
/// end, a value of the wrong type, numbers far out of range, nesting thousands deep, strings of
/// megabytes, keys renamed, doubled or dropped, and plain garbage. One to three damages a value, chosen
/// by the caller's random source, so a seed gives the same values again.
/// </summary>
internal static class Mutator
{
    static readonly string[] HugeNumbers =
    [
        "1e309", "-1e309", "99999999999999999999999", "2147483648", "-2147483649", "4294967296", "9223372036854775808",
        "3.5e38", "-3.5e38", "1.5", "-0", "0.0000000000000000000001", "1E+400", "-1", "-2147483648", "2147483647", "1e-400",
    ];

    static readonly string[] Garbage =
    [
        "", " ", "null", "true", "0", "[]", "{}", "\"\"", "{", "}", "[", "{\"", "\u0000", "\uFEFF{}", "NaN", "Infinity", "{\"a\":}",
        "{,}", "[1,]", "{\"0\":{\"1\":null}}", "{\"0\":null}", "\"text\"", "{} {}", "<xml/>", "\\u0000",
    ];

    public static string Mutate(string text, Random r)
    {
        int damages = 1 + r.Next(3);
        // Half the values stay JSON, only their content is wrong: those reach further into the game.
        bool stayJson = r.Next(2) == 0;
        for (int i = 0; i < damages; i++) text = stayJson && Node_Or_Null(text, r) is { } node ? node : Once(text, r);
        return text;
    }

    static readonly int[] Edge_Numbers = [-1, 0, 1, 2, 3, 4, 6, 9, 10, 11, 35, 49, 50, 51, 52, 64, 99, 999, 1000, 9999, 65535, int.MaxValue, int.MinValue];
    static readonly string[] Edge_Texts =
        ["", "0", "1", "9", "10", "11", "-1", "01", " 1", "1 ", "+1", "1e1", "0x1", "ClassicMode", "MovingMode", "Nope", "Empty", "Start", "Wood_H", "Left", "Sideways", "null"];

    static string Once(string text, Random r)
    {
        int kind = r.Next(100);
        if (kind < 40 && Node_Or_Null(text, r) is { } node) return node;
        return kind switch
        {
            < 55 => Flip_Bits(text, r),
            < 70 => text.Length == 0 ? text : text[..r.Next(text.Length)],
            < 78 => Garbage[r.Next(Garbage.Length)],
            < 84 => Deep(r),
            < 90 => text + text[..Math.Min(text.Length, r.Next(1, 40))],
            < 95 => Splice(text, r),
            _ => new string((char)r.Next(32, 127), r.Next(1, 200_000)),
        };
    }

    static string Flip_Bits(string text, Random r)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0) return text;
        for (int i = 0, n = 1 + r.Next(6); i < n; i++) bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
        return Encoding.UTF8.GetString(bytes);
    }

    static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    static string Deep(Random r)
    {
        int depth = r.Next(2) == 0 ? r.Next(60, 70) : r.Next(500, 20_000);
        var open = r.Next(2) == 0 ? "[" : "{\"0\":";
        var close = open == "[" ? "]" : "}";
        return string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));
    }

    /// <summary>A piece of the text put somewhere else in it: a member doubled, a bracket moved.</summary>
    static string Splice(string text, Random r)
    {
        if (text.Length < 2) return text + text;
        int a = r.Next(text.Length), b = r.Next(a, Math.Min(text.Length, a + 60));
        int at = r.Next(text.Length);
        return text.Insert(at, text[a..b]);
    }

    /// <summary>A change inside the JSON tree; null when the text is no JSON tree (a member named twice, say, is not one).</summary>
    static string? Node_Or_Null(string text, Random r)
    {
        try
        {
            return Try_Node(text, r);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>A change inside the JSON tree, written back as JSON; null when the text is no longer JSON.</summary>
    static string? Try_Node(string text, Random r)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (Exception)
        {
            return null;
        }
        if (root == null) return null;
        var all = new List<JsonNode>();
        void Walk(JsonNode n)
        {
            all.Add(n);
            if (n is JsonObject o) foreach (var (_, v) in o) { if (v != null) Walk(v); }
            else if (n is JsonArray a) foreach (var v in a) { if (v != null) Walk(v); }
        }
        Walk(root);
        var target = all[r.Next(all.Count)];
        var parent = target.Parent;
        if (parent == null) return Replacement(r)?.ToJsonString() ?? "null";
        switch (r.Next(6))
        {
            case 0 when parent is JsonObject po:
            {
                // A member renamed, to a name the reader may or may not know.
                string name = target.GetPropertyName();
                po.Remove(name);
                string[] names = ["", " ", name.ToUpperInvariant(), name + "x", "-1", "0", "00", "51", "99", "1.5", "99999999999", "٣", "null", new string('k', 5000)];
                po[names[r.Next(names.Length)]] = target;
                break;
            }
            case 1 when parent is JsonObject po2:
                po2.Remove(target.GetPropertyName());
                break;
            case 2 when parent is JsonArray pa:
                pa.Remove(target);
                break;
            default:
                Replace(target, parent, Replacement(r));
                break;
        }
        return root.ToJsonString();
    }

    static void Replace(JsonNode target, JsonNode parent, JsonNode? with)
    {
        if (parent is JsonObject o) o[target.GetPropertyName()] = with;
        else if (parent is JsonArray a) a[a.IndexOf(target)] = with;
    }

    /// <summary>A value of some other type or size than the one it replaces.</summary>
    static JsonNode? Replacement(Random r) => r.Next(12) switch
    {
        9 or 10 => JsonValue.Create(Edge_Numbers[r.Next(Edge_Numbers.Length)]),
        11 => JsonValue.Create(Edge_Texts[r.Next(Edge_Texts.Length)]),
        0 => null,
        1 => JsonValue.Create(r.Next(2) == 0),
        2 => JsonNode.Parse(HugeNumbers[r.Next(HugeNumbers.Length)]),
        3 => JsonValue.Create(new string((char)r.Next(32, 0x2FFF), r.Next(0, 3) == 0 ? r.Next(100_000, 2_000_000) : r.Next(0, 50))),
        4 => new JsonArray(JsonValue.Create(1), JsonValue.Create("x"), null),
        5 => new JsonObject { ["x"] = 1 },
        // Nested as deep as a value inside a record can be written; deeper nesting is done on the text.
        6 => JsonNode.Parse(Nested(40 + r.Next(20))),
        7 => JsonValue.Create(r.Next(int.MinValue, int.MaxValue)),
        _ => JsonValue.Create("ClassicMode"),
    };
}
