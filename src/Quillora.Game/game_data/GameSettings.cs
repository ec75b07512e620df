using Quillora.Engine;

namespace Quillora;

/// <summary>The game's packaged resources and setting defaults (Resources/Config/settings.json).</summary>
public static class GameSettings
{
    public const string Defaults_Resource_Path = "Config/settings.json";

    /// <summary>
    /// Registers the game's packaged resources and loads the packaged setting defaults, with the
    /// settings.json of <paramref name="dataFolder"/> (when given and present) laid over them.
    /// </summary>
    /// <exception cref="SettingsException">a settings file is broken</exception>
    public static void Load(string? dataFolder)
    {
        Resources.AddAssembly(typeof(GameSettings).Assembly);
        string defaults = Resources.LoadText(Defaults_Resource_Path)
            ?? throw new SettingsException($"{Defaults_Resource_Path} is not packaged with the game");
        Settings.Load(defaults, dataFolder, Rules);
    }

    /// <summary>
    /// What each setting the game reads may hold. Pack counts: the folder and rotation rules divide
    /// by count / 4, so at least 4, and every pack needs its title, of which each mode ships 10.
    /// </summary>
    public static readonly IReadOnlyList<SettingRule> Rules =
    [
        SettingRule.Text(EncrypterDecrypter.KeySetting, $"a text of {Level_Key_Length} plain (ASCII) characters",
            k => k.Length == Level_Key_Length && k.All(char.IsAscii)),
        SettingRule.Text("android_link", "an http or https address", Is_Web_Address),
        SettingRule.Text("ios_link", "an http or https address", Is_Web_Address),
        SettingRule.Text("privacy_url", "an http or https address", Is_Web_Address),
        SettingRule.Text("catalogue_url", "an http or https address with no query or fragment", Is_Service_Address),
        new SettingRule("catalogue_timeout_seconds", "a number of seconds from 1 to 60",
            v => v.ValueKind == System.Text.Json.JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 1 && d <= 60),
        SettingRule.Text("leaderboard_id", "1 to 64 letters, digits, \"_\", \"-\" or \".\"",
            s => s.Length is > 0 and <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')),
        .. Enum.GetValues<GameDataManager.Mode>().Select(m =>
            SettingRule.Int("pack_count_" + m, Min_Pack_Count, GameDataManager.Default_Pack_Count_Value)),
    ];

    public const int Min_Pack_Count = 4;
    public const int Level_Key_Length = 24;

    static bool Is_Service_Address(string s) =>
        Is_Web_Address(s) && Uri.TryCreate(s, UriKind.Absolute, out var u) && u.Query.Length == 0 && u.Fragment.Length == 0;

    static bool Is_Web_Address(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
