using Quillora.Engine;

namespace Quillora.Tests.GameData;

/// <summary>Shared set-up: the game's packaged resources and settings, and level fixtures.</summary>
internal static class GameDataFixture
{
    /// <summary>The level key as packaged.</summary>
    public const string PackagedKey = "qzmtupwkrnaxcgvoyliebsdj";

    /// <summary>Registers the game's resources and loads its packaged settings.</summary>
    public static void LoadPackagedSettings() => GameSettings.Load(null);

    public static CurrentLevelLoader.Level_Data Level(params string[] cells)
    {
        var level = new CurrentLevelLoader.Level_Data { targetMove = 7 };
        for (int i = 0; i < cells.Length; i++) level.disorderLevel.Add(new CurrentLevelLoader.Block_Data(i, cells[i]));
        return level;
    }

    /// <summary>3×3 board used by the rotation tests.</summary>
    public static CurrentLevelLoader.Level_Data Board3() => Level(
        "StartRight", "Wood_H", "Wood_BL",
        "Empty", "Wood_Plus", "Wood_V",
        "StoneFixed_Filled", "Wood_TR", "FinishUp");

    /// <summary>Registers an encrypted level text under a path (level numbers from 900 up keep clear of real files).</summary>
    public static void RegisterLevel(string path, CurrentLevelLoader.Level_Data level) =>
        Resources.RegisterText(path, EncrypterDecrypter.Encrypt(CurrentLevelLoader.To_Json(level), PackagedKey));
}
