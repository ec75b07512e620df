namespace Quillora;

/// <summary>The records kept in the preferences store, and the key of the game record.</summary>
public static class PreferenceManager
{
    /// <summary>Store key of the game record.</summary>
    public const string game_Data_Key = "GameData";

    /// <summary>One level's progress.</summary>
    public sealed class LevelDataClass
    {
        public int star;
        public int score;
        public bool completed;
        public int bestMove_OR_Time; // fewest moves (Target, Moving) or shortest time in seconds (Time); 0 = none yet
    }

    /// <summary>Where the player is: the level to open next.</summary>
    public sealed class Last_Played_Levels
    {
        public string Mode = nameof(GameDataManager.Mode.ClassicMode);
        public string FileName = "0";
        public int LevelNumber = 1;
    }

    /// <summary>The game record.</summary>
    public sealed class Game_Current_Data
    {
        public bool is_Audio_On = true;
        public int totalHint = 1;
        public float hintProgress = 0.1f;
        public int score;
        public Last_Played_Levels last_Played_Levels = new();
    }
}
