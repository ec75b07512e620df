using System.Text.Json.Serialization;
using ModeTable = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;

namespace Quillora;

/// <summary>
/// Readers and writers, made at build time, of everything the game keeps as JSON: the records in the
/// preferences store, the level records and the pack titles. Nothing else is read or written, so a
/// type missing here fails at once instead of falling back on reflection. The options are those of
/// the records (public fields, indented, "\n"); each use binds its own copy with its encoder and reader rules.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, NewLine = "\n")]
[JsonSerializable(typeof(PreferenceManager.Game_Current_Data))]
[JsonSerializable(typeof(ModeTable), TypeInfoPropertyName = "ModeTable")]
[JsonSerializable(typeof(OrderedDictionary<string, bool>), TypeInfoPropertyName = "TutorialFlags")]
[JsonSerializable(typeof(PlayerSettings.Record), TypeInfoPropertyName = "PlayerSettingsRecord")]
[JsonSerializable(typeof(Dictionary<string, DailyRecords.Result>), TypeInfoPropertyName = "DailyResults")]
[JsonSerializable(typeof(Dictionary<string, Dictionary<string, int>>), TypeInfoPropertyName = "LegacyLevels")]
[JsonSerializable(typeof(OrderedDictionary<int, List<int>>), TypeInfoPropertyName = "LegacyProgress")]
[JsonSerializable(typeof(CurrentLevelLoader.Level_Data))]
[JsonSerializable(typeof(Dictionary<string, List<string>>), TypeInfoPropertyName = "PackTitles")]
internal sealed partial class StoredJsonContext : JsonSerializerContext;
