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
        Settings.Load(defaults, dataFolder);
    }
}
