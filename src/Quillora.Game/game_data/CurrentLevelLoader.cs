using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillora.Engine;

namespace Quillora;

/// <summary>Finds, decrypts and reads the packaged level file of a (mode, pack, level) and turns it for its pack.</summary>
public static class CurrentLevelLoader
{
    /// <summary>One cell of a level: its index and the block standing there.</summary>
    public sealed class Block_Data
    {
        public int Position;
        public string Name = "";

        public Block_Data() { }

        public Block_Data(int position, string name)
        {
            Position = position;
            Name = name;
        }

        public override string ToString() => $"{Position}:{Name}";
    }

    /// <summary>A level record as stored (encrypted) in a level file.</summary>
    public sealed class Level_Data
    {
        public List<Block_Data> disorderLevel = new();
        public List<Block_Data> completePath = new();
        public List<int> rotateBlock = new();
        public List<int> starContainBlock = new();
        public Dictionary<int, int> ball_Position_For_MovingMode_Hint = new();
        public int targetMove;
    }

    /// <summary>Levels in each pack folder.</summary>
    public const int Levels_Per_Pack = 50;

    /// <summary>The members every level file must hold.</summary>
    public static readonly IReadOnlyList<string> Required_Members = new[]
    {
        nameof(Level_Data.disorderLevel), nameof(Level_Data.completePath), nameof(Level_Data.rotateBlock),
        nameof(Level_Data.starContainBlock), nameof(Level_Data.ball_Position_For_MovingMode_Hint), nameof(Level_Data.targetMove),
    };

    private static readonly StoredJsonContext Json = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = true,
        NewLine = "\n",
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    });

    /// <summary>
    /// The level to play, already turned for its pack. <paramref name="packNumber"/> is the zero-based pack
    /// index, <paramref name="levelNumber"/> 1-based.
    /// </summary>
    /// <exception cref="LevelLoadException">the file is missing, does not decrypt, or is not a valid level record</exception>
    public static Level_Data GetActiveLevel(GameDataManager.Mode currentMode, int packNumber, int levelNumber)
    {
        GridRotateController.currentGridRotation = GridRotateController.Rotation.Up;
        string path = Level_Resource_Path(currentMode,
            Get_Pack_Number(packNumber, currentMode, levelNumber),
            Get_Level_Number(packNumber, currentMode, levelNumber));
        try
        {
            string text = Resources.LoadText(path) ?? throw new LevelLoadException(path, "no such level file");
            Level_Data level = Parse_Level_Json(Decrypt_Level_Text(text, EncrypterDecrypter.Key));
            return GenerateLevelDataAccordingRotation.Get_Current_Level_Grid_Data(currentMode, packNumber, level);
        }
        catch (LevelLoadException e)
        {
            throw e.WithPath(path);
        }
    }

    /// <summary>"Data/" + mode + "/Pack" + folder + "/" + file, e.g. "Data/ClassicMode/Pack0/1".</summary>
    public static string Level_Resource_Path(GameDataManager.Mode mode, int folderNumber, int fileNumber) =>
        "Data/" + mode + "/Pack" + folderNumber + "/" + fileNumber;

    /// <summary>The folder (0 or 1 with the default pack count) that holds the layouts of a pack.</summary>
    public static int Get_Pack_Number(int packNumber, GameDataManager.Mode currentMode, int levelNumber) =>
        Get_Pack_Number(packNumber, currentMode, levelNumber, GameDataManager.Pack_Count(currentMode));

    /// <summary>The folder rule for a given pack count (the level tool passes its own count).</summary>
    public static int Get_Pack_Number(int packNumber, GameDataManager.Mode currentMode, int levelNumber, int totalPacks)
    {
        int k = GenerateLevelDataAccordingRotation.Packs_Per_Rotation(currentMode, totalPacks);
        int folder = packNumber % k;
        if (levelNumber == 1 && folder == 0
            && currentMode is GameDataManager.Mode.ClassicMode or GameDataManager.Mode.TargetMode or GameDataManager.Mode.MovingMode
            && packNumber / k != 0)
            folder = 1;
        return folder;
    }

    /// <summary>The file number within the folder: always the level number.</summary>
    public static int Get_Level_Number(int packNumber, GameDataManager.Mode currentMode, int levelNumber) => levelNumber;

    /// <summary>The plain JSON text of a level file's content.</summary>
    /// <exception cref="LevelLoadException">the text is not Base64 or does not decrypt with the key</exception>
    public static string Decrypt_Level_Text(string fileText, string key)
    {
        try
        {
            return EncrypterDecrypter.Decrypt(fileText, key);
        }
        catch (FormatException e)
        {
            throw new LevelLoadException(null, "the level text is not Base64", e);
        }
        catch (CryptographicException e)
        {
            throw new LevelLoadException(null, "the level text does not decrypt: " + e.Message, e);
        }
    }

    /// <summary>
    /// Reads a level record from plain JSON text. All six members must be present and the record must
    /// keep the rules of <see cref="LevelValidator"/>; anything else is a <see cref="LevelLoadException"/>.
    /// </summary>
    public static Level_Data Parse_Level_Json(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        Level_Data? level;
        try
        {
            using (var doc = JsonDocument.Parse(json))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new LevelLoadException(null, "the level text is not a JSON object");
                foreach (string member in Required_Members)
                    if (!doc.RootElement.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null)
                        throw new LevelLoadException(null, $"the level record has no \"{member}\"");
            }
            level = JsonSerializer.Deserialize(json, Json.Level_Data);
        }
        catch (JsonException e)
        {
            throw new LevelLoadException(null, "the level text is not a valid level record: " + e.Message, e);
        }
        if (level == null) throw new LevelLoadException(null, "the level text is not a JSON object");
        Validate(level);
        return level;
    }

    /// <summary>Indented JSON text of a level record, member names as the fields (what a level file encrypts).</summary>
    public static string To_Json(Level_Data level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return JsonSerializer.Serialize(level, Json.Level_Data);
    }

    /// <summary>The side of a level's square board: the integer square root of its cell count.</summary>
    public static int Grid_Side(Level_Data level) => (int)Math.Sqrt(level.disorderLevel.Count);

    private static void Validate(Level_Data level)
    {
        if (level.disorderLevel.Any(b => b == null) || level.completePath.Any(b => b == null))
            throw new LevelLoadException(null, "the level record holds a null cell entry");
        if (level.disorderLevel.Any(b => b.Name == null) || level.completePath.Any(b => b.Name == null))
            throw new LevelLoadException(null, "a cell entry of the level record has no Name");
        LevelValidator.Check(level);
    }
}
