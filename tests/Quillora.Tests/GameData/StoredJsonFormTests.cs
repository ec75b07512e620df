/*
 * Pins the stored JSON by comparing today's results with the recorded lists in StoredJsonForms.
 * Written builds named sample records and serialises them; the first test compares those texts
 * with the recorded ones, then sends each through the reader that its name selects. Inputs
 * supplies damaged and odd texts, and each is paired with each entry of Readers, whose answer is a
 * plain string so that results and error messages compare alike. Both lists are matched by
 * position, so a sample added, moved or renamed here needs the same change in StoredJsonForms.
 * Further tests cover the packaged level files and types that the serialiser does not know.
 */
using System.Text.Json;
using ModeTable = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;

namespace Quillora.Tests.GameData;

/// <summary>
/// The stored text of every record and level file, held against what the game wrote and read before
/// its JSON went through generated code (<see cref="StoredJsonForms"/>): the same bytes written, the
/// same texts accepted and the same ones refused, with the same messages.
/// </summary>
public class StoredJsonFormTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the settings are loaded again before each
    /// one.
    /// </summary>
    public StoredJsonFormTests() => GameDataFixture.LoadPackagedSettings();

    /// <summary>
    /// Gathers characters that JSON writers may escape differently: accents, a surrogate pair,
    /// quotes, slashes, HTML signs, control characters, the U+2028 and U+2029 separators and a lone
    /// surrogate. It serves both as a value and as a dictionary key, since keys are escaped too.
    /// </summary>
    const string Odd_Text = "Ünïcødé ✓ 👏 \"quoted\" back\\slash /slash <b>&'+` \u0001\t\n\r \u2028\u2029 \uD800 end";

    /// <summary>Every record the game stores, with edge values, as the game writes it.</summary>
    internal static IEnumerable<(string Name, string Text)> Written()
    {
        yield return ("game-default", RecordJson.Serialize(new PreferenceManager.Game_Current_Data()));
        // Values whose shortest text is easy to get wrong: negative zero, the smallest subnormal,
        // the largest float, and 16777217, which single precision can only hold as 16777216.
        float[] floats = [0.1f, 1f / 3, 1e-7f, float.MaxValue, -0f, float.Epsilon, 16777217f, 0.6f, 12.5f, 100f, -2.75f];
        // The index varies the other members too: totalHint runs from -5 at i = 0 to 365 at i =
        // 10, so negative numbers are covered.
        for (int i = 0; i < floats.Length; i++)
            yield return ($"game-float-{i}", RecordJson.Serialize(new PreferenceManager.Game_Current_Data
            {
                is_Audio_On = i % 2 == 0, totalHint = i * 37 - 5, hintProgress = floats[i], score = int.MaxValue - i,
                last_Played_Levels = new() { Mode = "TargetMode", FileName = (i * 7).ToString(), LevelNumber = i + 1 },
            }));
        yield return ("game-odd-text", RecordJson.Serialize(new PreferenceManager.Game_Current_Data
        {
            score = int.MinValue,
            last_Played_Levels = new() { Mode = Odd_Text, FileName = "", LevelNumber = -1 },
        }));

        yield return ("table-empty", RecordJson.Serialize(new ModeTable()));
        var table = new ModeTable();
        // Packs go in as "2", "1", "0", and levels -7 and int.MaxValue follow the ordinary ones,
        // so a writer that sorted its keys would change the text. Star counts cycle through 1, 2,
        // 3, 0 by l % 4.
        for (int p = 0; p < 3; p++)
        {
            var levels = new OrderedDictionary<int, PreferenceManager.LevelDataClass>();
            for (int l = 1; l <= 4 + p; l++) levels[l] = new() { star = l % 4, score = 10 * l, completed = l < 3 + p, bestMove_OR_Time = 40 - l };
            levels[-7] = new();
            levels[int.MaxValue] = new() { star = 3 };
            table[(2 - p).ToString()] = levels;
        }
        // A pack without levels, under a key that needs escaping.
        table[Odd_Text] = new();
        yield return ("table", RecordJson.Serialize(table));

        yield return ("tutorials", RecordJson.Serialize(new OrderedDictionary<string, bool>
        {
            [TutorialManager.Star_Key] = true, [TutorialManager.Rotate_Key] = false, [TutorialManager.Moving_Key] = true, [Odd_Text] = false,
        }));
        yield return ("settings-default", RecordJson.Serialize(new PlayerSettings.Record()));
        yield return ("settings", RecordJson.Serialize(new PlayerSettings.Record { uiScale = 150, reduceMotion = true, highContrast = true }));
        // The later date goes in first, so sorting by date would show up as a difference.
        yield return ("daily", RecordJson.Serialize(new Dictionary<string, DailyRecords.Result>
        {
            ["2027-01-04"] = new() { bestMove = 12, star = 3 }, ["2026-12-31"] = new() { bestMove = 1, star = 1 }, [Odd_Text] = new(),
        }));
        yield return ("legacy-levels", RecordJson.Serialize(new Dictionary<string, Dictionary<string, int>>
        {
            ["AdvanceMode"] = new() { ["FileName"] = 2, ["LevelNumber"] = 17 }, ["ClassicMode"] = new(),
        }));
        // Covers a filled list, an empty list and a negative key, again out of numeric order.
        yield return ("legacy-progress", RecordJson.Serialize(new OrderedDictionary<int, List<int>> { [3] = [3, 2, 1, 0], [0] = [], [-1] = [2] }));

        // Fills the lists that a level can carry, so that none of them is pinned only in its empty
        // form. completePath gets new Block_Data objects rather than sharing those of
        // disorderLevel, and the hint positions are added as 3 then 1 to show that their order is
        // kept.
        var level = GameDataFixture.Board3();
        level.completePath.AddRange(level.disorderLevel.Select(b => new CurrentLevelLoader.Block_Data(b.Position, b.Name)));
        level.rotateBlock.AddRange([4, 7]);
        level.starContainBlock.AddRange([1, 5, 7]);
        level.ball_Position_For_MovingMode_Hint[3] = 8;
        level.ball_Position_For_MovingMode_Hint[1] = 0;
        yield return ("level-made", CurrentLevelLoader.To_Json(level));
        // The "shipped " prefix matters: the round-trip test uses it to choose the level reader.
        foreach (var path in new[] { "Data/ClassicMode/Pack0/1", "Data/ExtremeMode/Pack1/40", "Data/MovingMode/Pack0/3", "Data/TargetMode/Pack1/50" })
            yield return ("shipped " + path, CurrentLevelLoader.To_Json(Shipped(path)));
    }

    static CurrentLevelLoader.Level_Data Shipped(string path) =>
        CurrentLevelLoader.Parse_Level_Json(Shipped_Text(path));

    /// <summary>The plain text of a packaged level file, read from the game's own resources (tests may register others over them).</summary>
    static string Shipped_Text(string path)
    {
        // GetManifestResourceStream returns null for an unknown name; throwing here names the path
        // instead of failing later on a null stream.
        using var stream = typeof(CurrentLevelLoader).Assembly.GetManifestResourceStream(path + ".txt")
            ?? throw new InvalidOperationException("no " + path);
        string text = new StreamReader(stream, new System.Text.UTF8Encoding(false)).ReadToEnd().TrimStart('\uFEFF');
        return CurrentLevelLoader.Decrypt_Level_Text(text, GameDataFixture.PackagedKey);
    }

    /// <summary>Every reader of stored text, each giving what it made of the text: the record written again, or why not.</summary>
    internal static readonly (string Name, Func<string, string> Read)[] Readers =
    [
        ("game", t => RecordJson.TryReadGameData(t, out var r) ? Written_Again(r) : "unreadable"),
        ("table", t => RecordJson.TryReadModeTable(t, out var r) ? Written_Again(r) : "unreadable"),
        ("tutorials", Typed<OrderedDictionary<string, bool>>),
        ("settings", Typed<PlayerSettings.Record>),
        ("daily", Typed<Dictionary<string, DailyRecords.Result>>),
        ("legacy-levels", Typed<Dictionary<string, Dictionary<string, int>>>),
        ("legacy-progress", Typed<OrderedDictionary<int, List<int>>>),
        ("level", t =>
        {
            // The parse error becomes part of the answer, so a changed message counts as a
            // difference, just like a changed record.
            try { return CurrentLevelLoader.To_Json(CurrentLevelLoader.Parse_Level_Json(t)); }
            catch (LevelLoadException e) { return "error: " + e.Message; }
        }),
        ("titles", t =>
        {
            // Null is spelled out at three depths: the whole map, a mode's list and a single
            // title. A list holding null and "b" prints as "null, b", so it cannot be mistaken for
            // a shorter list.
            try
            {
                var titles = GameDataManager.Read_Pack_Titles(t);
                return titles == null ? "null" : string.Join(" | ", titles.Select(kv => kv.Key + ": " + (kv.Value == null ? "null" : string.Join(", ", kv.Value.Select(s => s ?? "null")))));
            }
            catch (JsonException e) { return "error: " + e.Message; }
        }),
    ];

    /// <summary>
    /// Shared by the readers of plain record types. TryRead reports a refusal as false without a
    /// message, so refusals here all give the same word, unlike the level and titles readers.
    /// </summary>
    static string Typed<T>(string text) where T : class =>
        RecordJson.TryRead<T>(text, out var r) ? Written_Again(r) : "unreadable";

    /// <summary>A record read as it is written again (a float read as infinity cannot be).</summary>
    static string Written_Again<T>(T record)
    {
        // System.Text.Json throws ArgumentException for a float that JSON cannot express. The
        // input 1e40 leads here: it is beyond the float maximum of about 3.4e38 and is read as
        // infinity.
        try { return RecordJson.Serialize(record); }
        catch (ArgumentException e) { return "cannot be written: " + e.Message; }
    }

    /// <summary>Texts every reader is given: damaged, odd and well-formed.</summary>
    internal static IEnumerable<string> Inputs()
    {
        string[] common =
        [
            "", " ", "null", "{}", "[]", "1", "\"x\"", "true", "{", "}", "{} x", "{}{}", "\uFEFF{}", "{,}", "{\"a\"}", "{\"a\":}",
            "{\"a\":1,}", "{/*c*/}", "// c\n{}", "{'a':1}", "{a:1}", "{\"a\":NaN}", "{\"a\":01}", "{\"a\":[1,]}",
            new string('[', 70) + new string(']', 70), "{\"a\":" + string.Concat(Enumerable.Repeat("{\"a\":", 70)) + "1" + new string('}', 71),
            "{\"x\":\"\\uD800\"}", "{\"x\":\"bad \\q escape\"}", "{\"x\":\"raw \u0001 control\"}",
        ];
        foreach (var t in common) yield return t;

        // game record
        string[] game =
        [
            "{\"score\":5}", "{\"Score\":5}", "{\"score\":\"5\"}", "{\"score\":5.5}", "{\"score\":5.0}", "{\"score\":1e2}", "{\"score\":null}",
            "{\"score\":99999999999}", "{\"score\":1,\"score\":2}", "{\"is_Audio_On\":1}", "{\"is_Audio_On\":\"true\"}", "{\"is_Audio_On\":false}",
            "{\"hintProgress\":\"NaN\"}", "{\"hintProgress\":1e40}", "{\"hintProgress\":-1e-50}", "{\"hintProgress\":0.30000001192092896}",
            "{\"hintProgress\":7}", "{\"last_Played_Levels\":null}", "{\"last_Played_Levels\":[]}", "{\"last_Played_Levels\":{\"Mode\":5}}",
            "{\"last_Played_Levels\":{\"Mode\":null,\"FileName\":\"3\",\"LevelNumber\":9,\"extra\":[1,{\"b\":2}]}}",
            "{\"unknown\":{\"a\":[1,2,{\"c\":null}]},\"totalHint\":4}", "{\"totalHint\":-3,\"hintProgress\":0.25,\"score\":12,\"is_Audio_On\":false}",
        ];
        foreach (var t in game) yield return t;

        // tables, flags and maps
        string[] maps =
        [
            "{\"0\":{\"1\":{\"star\":1,\"score\":10,\"completed\":true,\"bestMove_OR_Time\":5},\"2\":{}}}", "{\"0\":null}", "{\"0\":{\"1\":null}}",
            "{\"0\":{\"x\":{}}}", "{\"0\":{\" 1\":{}}}", "{\"0\":{\"01\":{}}}", "{\"0\":{\"-1\":{}}}", "{\"0\":{\"1.0\":{}}}", "{\"0\":{\"1\":{},\"1\":{\"star\":2}}}",
            "{\"0\":[]}", "{\"b\":{},\"a\":{}}",
            "{\"a\":true}", "{\"a\":null}", "{\"a\":1}", "{\"a\":true,\"a\":false}", "{\"z\":false,\"a\":true}",
            "{\"uiScale\":125,\"reduceMotion\":true}", "{\"uiScale\":\"125\"}", "{\"highContrast\":null}",
            "{\"2027-01-04\":{\"bestMove\":4,\"star\":2}}", "{\"2027-01-04\":null}", "{\"2027-01-04\":{\"bestMove\":\"4\"}}",
            "{\"AdvanceMode\":{\"FileName\":2,\"LevelNumber\":17}}", "{\"AdvanceMode\":null}", "{\"AdvanceMode\":{\"FileName\":\"2\"}}",
            "{\"0\":[3,2,3],\"1\":[1]}", "{\"x\":[1]}", "{\"0\":[1.5]}", "{\"0\":null}", "{\"2\":[],\"0\":[1]}", "{\"4294967296\":[1]}",
            "{\"ClassicMode\":[\"One\",\"Two\"]}", "{\"ClassicMode\":null}", "{\"ClassicMode\":[null,\"b\"]}", "{\"ClassicMode\":\"One\"}",
        ];
        foreach (var t in maps) yield return t;

        // level records
        var good = Shipped_Text("Data/ClassicMode/Pack0/2");
        // An undamaged level comes first, as the accepted case that the altered copies below are
        // measured against.
        yield return good;
        yield return Shipped_Text("Data/MovingMode/Pack1/7");
        // The old value moves to the unknown key "targetMove2", so the text stays well-formed
        // while targetMove becomes 3 and two unknown members appear. The next edits use the same
        // trick: a new value is put in and the old one is left under a spare key.
        yield return good.Replace("\"targetMove\"", "\"targetMove\": 3, \"extra\": {\"a\":[1]}, \"targetMove2\"");
        yield return good.Replace("\"rotateBlock\"", "// note\n\"rotateBlock\"");
        // Renaming the key leaves the record without rotateBlock and with a member it does not
        // know.
        yield return good.Replace("\"rotateBlock\"", "\"rotateBlockX\"");
        // Null for a number, followed by wrong types or null inside the first block.
        yield return good.Replace("\"targetMove\":", "\"targetMove\": null, \"x\":");
        yield return Replace_First(good, "\"Position\":", "\"Position\": \"0\", \"p\":");
        yield return Replace_First(good, "\"Name\":", "\"Name\": null, \"n\":");
        yield return Replace_First(good, "\"Name\":", "\"Name\": 5, \"n\":");
        // Puts a null entry ahead of the first block. The search text includes the line break and
        // six spaces, so it depends on the exact layout of the level text.
        yield return Replace_First(good, "{\n      \"Position\"", "null, {\n      \"Position\"");
        // Swaps the closing brace for ",}", which leaves a trailing comma after the last member.
        yield return good.TrimEnd().TrimEnd('}') + ",}";
        // The smallest complete level, with each list empty. The two texts after it differ only in
        // the hint map: first a key that is no number, then an array in place of the object.
        yield return "{\"disorderLevel\":[],\"completePath\":[],\"rotateBlock\":[],\"starContainBlock\":[],\"ball_Position_For_MovingMode_Hint\":{},\"targetMove\":0}";
        yield return "{\"disorderLevel\":[],\"completePath\":[],\"rotateBlock\":[],\"starContainBlock\":[],\"ball_Position_For_MovingMode_Hint\":{\"x\":1},\"targetMove\":0}";
        yield return "{\"disorderLevel\":[],\"completePath\":[],\"rotateBlock\":[],\"starContainBlock\":[],\"ball_Position_For_MovingMode_Hint\":[],\"targetMove\":0}";
    }

    /// <summary>
    /// Changes the first match only, so one block is damaged and the rest stay good. It throws when
    /// nothing matches, where string.Replace would hand back the text unchanged and the case would
    /// test nothing.
    /// </summary>
    static string Replace_First(string text, string what, string with)
    {
        int i = text.IndexOf(what, StringComparison.Ordinal);
        return i < 0 ? throw new InvalidOperationException("no " + what) : text[..i] + with + text[(i + what.Length)..];
    }

    [Fact]
    public void Every_record_is_written_as_before_and_reads_back_equal()
    {
        var now = Written().ToList();
        // Names are compared before pairing because Zip stops at the shorter list; a missing
        // sample would otherwise go unnoticed.
        Assert.Equal(StoredJsonForms.Written.Select(w => w.Name), now.Select(w => w.Name));
        foreach (var ((name, before), (_, text)) in StoredJsonForms.Written.Zip(now))
        {
            Assert.True(before == text, $"{name} is written differently:\n{text}\nwas\n{before}");
            // Names beginning with "level" or "shipped" go to the level reader. For the rest, the
            // first reader whose name is a prefix wins: "game-float-3" goes to "game" and
            // "legacy-levels" to the reader of that very name.
            var reader = name.StartsWith("level") || name.StartsWith("shipped") ? "level"
                : Readers.Select(r => r.Name).First(r => name.StartsWith(r));
            var read = Readers.Single(r => r.Name == reader).Read;
            // A reader answers with the record serialised again, so equality with the input proves
            // that nothing was lost on the way in or out.
            string again = read(text);
            // A lone surrogate is written as U+FFFD, which reads back as itself: the text settles after one trip.
            if (text.Contains("\\uFFFD")) Assert.Equal(again, read(again));
            else Assert.Equal(text, again);
        }
    }

    [Fact]
    public void Every_reader_accepts_and_refuses_the_texts_it_did_with_the_same_messages()
    {
        // Differences are collected rather than asserted one at a time, so a single run shows them
        // all.
        var wrong = new List<string>();
        foreach (var (reader, text, before) in StoredJsonForms.Read)
        {
            string now = Readers.Single(r => r.Name == reader).Read(text);
            if (now != before) wrong.Add($"{reader} given {text}:\n  now {now}\n  was {before}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // Every text given to every reader, so a new case cannot slip in without its outcome.
        Assert.Equal(Inputs().Distinct().SelectMany(t => Readers.Select(r => (r.Name, t))), StoredJsonForms.Read.Select(x => (x.Reader, x.Text)));
    }

    [Fact]
    public void Every_shipped_level_file_is_the_text_its_record_writes()
    {
        // The extension is cut off because Shipped_Text adds ".txt" itself.
        var paths = typeof(CurrentLevelLoader).Assembly.GetManifestResourceNames()
            .Where(p => p.StartsWith("Data/", StringComparison.Ordinal) && p.Contains("/Pack", StringComparison.Ordinal))
            .Select(p => p[..^".txt".Length]).ToList();
        // Without the count, a filter that matched nothing would let the loop below pass on zero
        // files.
        Assert.Equal(600, paths.Count);
        foreach (var path in paths)
        {
            string plain = Shipped_Text(path);
            // The comparison is exact, so a packaged level with other spacing or member order
            // fails even if it holds the same data.
            Assert.True(plain == CurrentLevelLoader.To_Json(CurrentLevelLoader.Parse_Level_Json(plain)), path + " is not the text its record writes");
        }
    }

    /// <summary>
    /// Stands for any type that was never registered for serialisation.
    /// </summary>
    sealed class Not_A_Record { public int a = 1; }

    [Fact]
    public void A_type_the_generated_context_lacks_fails_loudly_instead_of_reading_as_damaged()
    {
        Assert.Throws<NotSupportedException>(() => RecordJson.Serialize(new Not_A_Record()));
        // Not "unreadable": that would keep a good record aside and put the default in its place.
        Assert.Throws<NotSupportedException>(() => RecordJson.TryRead<Not_A_Record>("{\"a\":1}", out _));
        // Registration is per closed type: a map of string to string is refused although other
        // string-keyed maps are known. "{}" would be valid for it, so the exception comes from the
        // type and not from the text.
        Assert.Throws<NotSupportedException>(() => RecordJson.TryRead<Dictionary<string, string>>("{}", out _));
    }
}
