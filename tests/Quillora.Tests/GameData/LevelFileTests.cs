/*
 * Checks the path a level takes from encrypted text to a playable record. Pack, mode and level
 * number choose a folder and a rotation; the text registered under that resource path is then
 * Base64-decoded, decrypted, parsed, checked and, for turned packs, rotated. Tests put their own
 * levels into Resources under numbers such as 902 to 905 and load them through
 * CurrentLevelLoader.GetActiveLevel. The settings, the current rotation and the last loaded level
 * are static state, so the constructor loads the packaged settings before each test, and tests
 * read the rotation only after a call that sets it.
 */
using System.Security.Cryptography;
using Quillora.Engine;
using static Quillora.GameDataManager.Mode;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.GameData;

public class LevelFileTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a test that replaces the settings does
    /// not pass its key on to the next one here.
    /// </summary>
    public LevelFileTests() => GameDataFixture.LoadPackagedSettings();

    /// <summary>
    /// The cases cover no text, JSON, text of exactly one 8-byte cipher block, which needs a whole
    /// extra block of padding, and characters that take several bytes each.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"disorderLevel\":[]}")]
    [InlineData("exactly8")]
    [InlineData("Ünïcødé ✓ 👏 text with\nline breaks and \"quotes\"")]
    public void Encrypt_then_decrypt_returns_the_text(string text)
    {
        string cipher = EncrypterDecrypter.Encrypt(text, EncrypterDecrypter.Key);
        // Without this check, an Encrypt and Decrypt that both returned their input would pass.
        Assert.NotEqual(text, cipher);
        Assert.Equal(text, EncrypterDecrypter.Decrypt(cipher, EncrypterDecrypter.Key));
    }

    [Fact]
    public void Long_random_text_round_trips_and_the_key_comes_from_the_setting()
    {
        Assert.Equal(GameDataFixture.PackagedKey, EncrypterDecrypter.Key);
        // The fixed seed gives the same text on each run, so a failure can be repeated.
        var rnd = new Random(5);
        // The characters stay below 0xD800, where surrogates begin, so none is a lone half of a
        // pair that a text encoder would replace and the round trip would lose.
        string text = new string(Enumerable.Range(0, 5000).Select(_ => (char)rnd.Next(32, 0x2FFF)).ToArray());
        // The key is an argument, so a text can be encrypted under a key other than the one in the
        // settings, as long as both calls get the same one. It has 24 letters, the 24 bytes that
        // three-key TripleDES takes.
        Assert.Equal(text, EncrypterDecrypter.Decrypt(EncrypterDecrypter.Encrypt(text, "abcdefghijklmnopqrstuvwx"), "abcdefghijklmnopqrstuvwx"));
    }

    [Fact]
    public void Ciphertext_is_three_key_tripledes_ecb_pkcs7_in_base64()
    {
        // Independent check with the platform cipher: two equal 8-byte blocks give two equal cipher blocks (ECB),
        // and a full block of padding follows (PKCS7).
        string cipher = EncrypterDecrypter.Encrypt("ABCDEFGHABCDEFGH", GameDataFixture.PackagedKey);
        byte[] bytes = Convert.FromBase64String(cipher);
        // 16 bytes of text plus 8 bytes of padding make 24. PKCS7 adds a full block when the text
        // already ends on a block boundary.
        Assert.Equal(24, bytes.Length);
        Assert.Equal(bytes[..8], bytes[8..16]);
        using var des = TripleDES.Create();
        des.Key = System.Text.Encoding.UTF8.GetBytes(GameDataFixture.PackagedKey);
        // Decrypting with the platform class pins the file format itself. A round trip through
        // EncrypterDecrypter alone would still pass if both directions changed together, and level
        // files already encrypted would stop loading.
        Assert.Equal("ABCDEFGHABCDEFGH"u8.ToArray(), des.DecryptEcb(bytes, PaddingMode.PKCS7));
    }

    [Fact]
    public void Without_the_key_setting_the_cipher_fails_clearly()
    {
        Settings.LoadJson("{}");
        Assert.Equal("", EncrypterDecrypter.Key);
        var e = Assert.Throws<CryptographicException>(() => EncrypterDecrypter.Encrypt("x", EncrypterDecrypter.Key));
        // The message has to name the setting, so that whoever reads the failure knows which entry
        // to supply.
        Assert.Contains("level_key", e.Message);
    }

    [Fact]
    public void Player_settings_can_override_the_level_key()
    {
        // A fresh temporary folder keeps the test away from real player settings and from other
        // runs.
        string folder = Directory.CreateTempSubdirectory("quillora-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "settings.json"), "{ \"level_key\": \"abcdefghijklmnopqrstuvwx\" }");
            GameSettings.Load(folder);
            Assert.Equal("abcdefghijklmnopqrstuvwx", EncrypterDecrypter.Key);
            // The file names only level_key, so a pack count of 10 shows that loading it adds to
            // the defaults and does not replace them all.
            Assert.Equal(10, GameDataManager.Default_Pack_Count(ClassicMode)); // other defaults stay
        }
        finally
        {
            // The finally block runs even when an assert fails, so the folder does not stay on
            // disk.
            Directory.Delete(folder, true);
            GameSettings.Load(null);
        }
    }

    /// <summary>
    /// With 10 packs, 10 / 4 gives two packs per rotation: Classic pack 3 has 3 / 2 = 1, which is
    /// Left, and 3 % 2 = 1, which is folder 1. Packs 8 and 9 wrap round to Up. Level 1 of Classic
    /// packs 4 and 8 is an exception that comes from folder 1, while level 2 of pack 4 follows the
    /// rule and comes from folder 0. Advance pack 4 has no such exception.
    /// </summary>
    [Theory]
    // mode, pack, level, expected path, expected rotation
    [InlineData(ClassicMode, 0, 1, "Data/ClassicMode/Pack0/1", GridRotateController.Rotation.Up)]
    [InlineData(ClassicMode, 3, 7, "Data/ClassicMode/Pack1/7", GridRotateController.Rotation.Left)]
    [InlineData(ClassicMode, 4, 1, "Data/ClassicMode/Pack1/1", GridRotateController.Rotation.Right)]
    [InlineData(ClassicMode, 4, 2, "Data/ClassicMode/Pack0/2", GridRotateController.Rotation.Right)]
    [InlineData(ClassicMode, 9, 1, "Data/ClassicMode/Pack1/1", GridRotateController.Rotation.Up)]
    [InlineData(ClassicMode, 8, 1, "Data/ClassicMode/Pack1/1", GridRotateController.Rotation.Up)]
    [InlineData(AdvanceMode, 4, 1, "Data/AdvanceMode/Pack0/1", GridRotateController.Rotation.Right)]
    [InlineData(ExtremeMode, 6, 50, "Data/ExtremeMode/Pack0/50", GridRotateController.Rotation.Down)]
    [InlineData(TargetMode, 0, 1, "Data/TargetMode/Pack0/1", GridRotateController.Rotation.Left)]
    [InlineData(TargetMode, 2, 1, "Data/TargetMode/Pack1/1", GridRotateController.Rotation.Up)]
    [InlineData(MovingMode, 6, 1, "Data/MovingMode/Pack1/1", GridRotateController.Rotation.Down)]
    [InlineData(TimeMode, 2, 1, "Data/TimeMode/Pack0/1", GridRotateController.Rotation.Up)]
    [InlineData(TimeMode, 1, 3, "Data/TimeMode/Pack1/3", GridRotateController.Rotation.Left)]
    public void Folder_number_and_pack_rotation(Mode mode, int pack, int level, string path, GridRotateController.Rotation rotation)
    {
        int folder = CurrentLevelLoader.Get_Pack_Number(pack, mode, level);
        Assert.Equal(path, CurrentLevelLoader.Level_Resource_Path(mode, folder, CurrentLevelLoader.Get_Level_Number(pack, mode, level)));
        // Set_Rotation leaves its result in the static currentGridRotation, which the next line
        // reads.
        GridRotateController.Set_Rotation(GenerateLevelDataAccordingRotation.Rotation_Type(pack, mode), mode);
        Assert.Equal(rotation, GridRotateController.currentGridRotation);
    }

    /// <summary>
    /// With 12 packs, 12 / 4 = 3 share a rotation. Pack 5 then has rotation 5 / 3 = 1 and folder 5
    /// % 3 = 2. Classic pack 3 would have folder 3 % 3 = 0, but its level 1 comes from folder 1.
    /// With 3 packs, 3 / 4 is 0 in integer division, which leaves no group to work with, so the
    /// call throws.
    /// </summary>
    [Fact]
    public void Other_pack_counts_follow_the_same_rules_and_counts_under_four_fail_clearly()
    {
        // 12 packs: three per rotation, three folders.
        Assert.Equal(2, CurrentLevelLoader.Get_Pack_Number(5, AdvanceMode, 3, 12));
        Assert.Equal(1, GenerateLevelDataAccordingRotation.Rotation_Type(5, AdvanceMode, 12));
        Assert.Equal(1, CurrentLevelLoader.Get_Pack_Number(3, ClassicMode, 1, 12));
        var e = Assert.Throws<InvalidOperationException>(() => CurrentLevelLoader.Get_Pack_Number(0, ClassicMode, 1, 3));
        Assert.Contains("at least 4", e.Message);
    }

    [Fact]
    public void Loader_reads_decrypts_and_turns_the_packaged_level()
    {
        // The fixture board, cells 0 to 8: StartRight, Wood_H, Wood_BL, Empty, Wood_Plus, Wood_V,
        // StoneFixed_Filled, Wood_TR, FinishUp. Turned Left, cell 0 goes to cell 6 and cell 2 to
        // cell 0, and each name turns with its cell, so StartRight becomes StartUp.
        var level = GameDataFixture.Board3();
        level.starContainBlock.Add(1);
        level.completePath.Add(new CurrentLevelLoader.Block_Data(0, "StartRight"));
        level.completePath.Add(new CurrentLevelLoader.Block_Data(1, "Wood_H"));
        // Pack 2 of Classic is turned Left and level 902 comes from folder 0.
        GameDataFixture.RegisterLevel("Data/ClassicMode/Pack0/902", level);

        var loaded = CurrentLevelLoader.GetActiveLevel(ClassicMode, 2, 902);

        Assert.Equal(GridRotateController.Rotation.Left, GridRotateController.currentGridRotation);
        // The loader also leaves its result in a static field, and both must be the same object,
        // or code reading the field would see another level than the caller.
        Assert.Same(loaded, GenerateLevelDataAccordingRotation.level_Data_New);
        Assert.Equal(new[] { "Wood_BR", "Wood_H", "FinishLeft", "Wood_V", "Wood_Plus", "Wood_TL", "StartUp", "Empty", "StoneFixed_Filled" },
            loaded.disorderLevel.Select(b => b.Name));
        // The star must stay on its block: Wood_H moves from cell 1 to cell 3 and becomes Wood_V,
        // as the path in the next check shows too.
        Assert.Equal(new[] { 3 }, loaded.starContainBlock);
        Assert.Equal(new[] { "6:StartUp", "3:Wood_V" }, loaded.completePath.Select(b => b.ToString()));
        Assert.Equal(7, loaded.targetMove);
    }

    /// <summary>
    /// Classic pack 0 has rotation Up, for which the loader keeps the stored order of cells and
    /// marks. A turned board comes back sorted by position instead, so reversing the list makes any
    /// sorting here visible.
    /// </summary>
    [Fact]
    public void Unturned_pack_returns_the_record_as_stored()
    {
        var level = GameDataFixture.Board3();
        level.disorderLevel.Reverse();
        level.rotateBlock.AddRange(new[] { 7, 1 });
        GameDataFixture.RegisterLevel("Data/ClassicMode/Pack0/903", level);

        var loaded = CurrentLevelLoader.GetActiveLevel(ClassicMode, 0, 903);

        Assert.Equal(GridRotateController.Rotation.Up, GridRotateController.currentGridRotation);
        Assert.Equal(new[] { "8:FinishUp", "7:Wood_TR", "6:StoneFixed_Filled", "5:Wood_V", "4:Wood_Plus", "3:Empty", "2:Wood_BL", "1:Wood_H", "0:StartRight" },
            loaded.disorderLevel.Select(b => b.ToString()));
        Assert.Equal(new[] { 7, 1 }, loaded.rotateBlock);
    }

    /// <summary>The 3x3 fixture board, damaged, as an encrypted level text.</summary>
    static string Damaged(Action<CurrentLevelLoader.Level_Data> damage)
    {
        // Starts from the valid board, so the case breaks only what damage changes. The result
        // still decrypts and parses, which takes the loader past the format checks to the board
        // rules.
        var level = GameDataFixture.Board3();
        damage(level);
        return EncrypterDecrypter.Encrypt(CurrentLevelLoader.To_Json(level), GameDataFixture.PackagedKey);
    }

    /// <summary>
    /// The list index serves as the cell number, which holds because the fixture lists its cells in
    /// order from 0.
    /// </summary>
    static void Name(CurrentLevelLoader.Level_Data level, int cell, string name) => level.disorderLevel[cell].Name = name;

    /// <summary>
    /// Pairs a file text with a part of the reason expected for it, from the outer layer inwards:
    /// Base64, cipher, JSON, members, board, then marks and solution. Nine bytes cannot decrypt
    /// because they are not whole 8-byte blocks. The 100x100 board has a start, a finish and a free
    /// cell, so only its size is wrong. StartLeft on cell 8 also removes the only finish, yet the
    /// start count is what gets reported. The four stars avoid free cell 3, which has a reason of
    /// its own.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "not base64 !!", "not Base64" },
        { Convert.ToBase64String(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }), "does not decrypt" },
        { EncrypterDecrypter.Encrypt(CurrentLevelLoader.To_Json(GameDataFixture.Board3()), "abcdefghijklmnopqrstuvwx"), "does not decrypt" },
        { EncrypterDecrypter.Encrypt("[1, 2]", GameDataFixture.PackagedKey), "not a JSON object" },
        { EncrypterDecrypter.Encrypt("{\"disorderLevel\": [", GameDataFixture.PackagedKey), "not a valid level record" },
        { EncrypterDecrypter.Encrypt("{\"disorderLevel\":[{\"Position\":0,\"Name\":\"Empty\"}],\"completePath\":[],\"rotateBlock\":[],\"starContainBlock\":[],\"targetMove\":1}", GameDataFixture.PackagedKey), "no \"ball_Position_For_MovingMode_Hint\"" },
        { EncrypterDecrypter.Encrypt("{\"disorderLevel\":[{\"Position\":0,\"Name\":\"Empty\"},{\"Position\":1,\"Name\":\"Wood_H\"}],\"completePath\":[],\"rotateBlock\":[],\"starContainBlock\":[],\"ball_Position_For_MovingMode_Hint\":{},\"targetMove\":1}", GameDataFixture.PackagedKey), "not a square number" },
        // What the game could not build or play, whichever pack shows it.
        { EncrypterDecrypter.Encrypt("{\"disorderLevel\":[{\"Position\":0,\"Name\":\"Empty\"}],\"completePath\":[],\"rotateBlock\":[],\"starContainBlock\":[],\"ball_Position_For_MovingMode_Hint\":{},\"targetMove\":1}", GameDataFixture.PackagedKey), "the board is 1x1" },
        { Damaged(l => { l.disorderLevel.Clear(); for (int i = 0; i < 100 * 100; i++) l.disorderLevel.Add(new(i, i == 0 ? "StartRight" : i == 1 ? "FinishLeft" : i == 2 ? "Empty" : "Wood_H")); }), "the board is 100x100" },
        { Damaged(l => Name(l, 5, "Wood_Zig")), "cell 5: unknown block \"Wood_Zig\"" },
        { Damaged(l => Name(l, 5, "Marble_V")), "unknown block \"Marble_V\"" },
        { Damaged(l => Name(l, 5, "Wood")), "unknown block \"Wood\"" },
        { Damaged(l => Name(l, 0, "StartSideways")), "unknown block \"StartSideways\"" },
        { Damaged(l => l.disorderLevel[5].Position = 4), "cell 4 is listed twice" },
        { Damaged(l => l.disorderLevel[5].Position = 9), "cell 9 is outside the 3x3 board" },
        { Damaged(l => Name(l, 0, "Wood_H")), "0 start blocks" },
        { Damaged(l => Name(l, 8, "StartLeft")), "2 start blocks" },
        { Damaged(l => Name(l, 8, "Wood_V")), "0 finish blocks" },
        { Damaged(l => Name(l, 3, "Wood_V")), "no free cell" },
        { Damaged(l => l.rotateBlock.Add(9)), "turn mark on cell 9, outside the 3x3 board" },
        { Damaged(l => l.rotateBlock.Add(0)), "turn mark on cell 0 (\"StartRight\")" },
        { Damaged(l => l.starContainBlock.Add(3)), "star on cell 3, the free cell" },
        { Damaged(l => l.starContainBlock.AddRange([1, 2, 5, 7])), "4 stars" },
        { Damaged(l => l.completePath.Add(new(12, "Wood_H"))), "the solution names cell 12" },
        { Damaged(l => l.completePath.Add(new(1, "Sideways"))), "neither a block nor a direction" },
        { Damaged(l => l.ball_Position_For_MovingMode_Hint[1] = -1), "ball position on cell -1" },
    };

    /// <summary>
    /// Advance pack 0 is shown unturned, so these checks cannot depend on the turning code to
    /// notice a bad block. The exception carries the path apart from the reason, and both are
    /// checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_level_file_is_a_typed_failure_naming_the_file(string fileText, string reason)
    {
        Resources.RegisterText("Data/AdvanceMode/Pack0/904", fileText);
        var e = Assert.Throws<LevelLoadException>(() => CurrentLevelLoader.GetActiveLevel(AdvanceMode, 0, 904));
        Assert.Equal("Data/AdvanceMode/Pack0/904", e.ResourcePath);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void Missing_level_file_and_unknown_shape_are_typed_failures_in_turned_and_unturned_packs()
    {
        // No text is registered for level 999, so the lookup itself fails, and the error must
        // still name the path that was tried.
        var missing = Assert.Throws<LevelLoadException>(() => CurrentLevelLoader.GetActiveLevel(ExtremeMode, 1, 999));
        Assert.Equal("Data/ExtremeMode/Pack1/999", missing.ResourcePath);

        var level = GameDataFixture.Board3();
        level.disorderLevel[5].Name = "Wood_Zig";
        GameDataFixture.RegisterLevel("Data/ExtremeMode/Pack0/905", level);
        // Packs 0 and 2 both read folder 0, so one registered record serves an Up pack and a Left
        // pack.
        foreach (int pack in new[] { 0, 2 }) // shown as stored, and turned
        {
            var e = Assert.Throws<LevelLoadException>(() => CurrentLevelLoader.GetActiveLevel(ExtremeMode, pack, 905));
            Assert.Equal("Data/ExtremeMode/Pack0/905", e.ResourcePath);
            Assert.Contains("Zig", e.Reason);
        }
    }

    [Fact]
    public void Level_json_round_trips_with_member_names_as_fields()
    {
        var level = GameDataFixture.Board3();
        level.completePath.Add(new CurrentLevelLoader.Block_Data(1, "Left"));
        level.rotateBlock.Add(7);
        level.starContainBlock.Add(2);
        // Key 2 goes in before key 1 so that the last check can tell kept order from sorted order.
        level.ball_Position_For_MovingMode_Hint[2] = 3;
        level.ball_Position_For_MovingMode_Hint[1] = 0;

        string json = CurrentLevelLoader.To_Json(level);
        foreach (var member in CurrentLevelLoader.Required_Members) Assert.Contains($"\"{member}\":", json);
        Assert.Contains("\"Position\": 1", json);
        Assert.Contains("\"2\": 3", json);

        var back = CurrentLevelLoader.Parse_Level_Json(json);
        // Comparing the two texts covers all that To_Json writes, without a check for each member.
        Assert.Equal(json, CurrentLevelLoader.To_Json(back));
        Assert.Equal(new[] { 2, 1 }, back.ball_Position_For_MovingMode_Hint.Keys);
    }
}
