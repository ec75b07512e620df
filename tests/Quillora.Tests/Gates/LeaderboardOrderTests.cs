using Quillora.Engine;
using Quillora.Tests.Play;

namespace Quillora.Tests.Gates;

/// <summary>
/// Found by the crash-durability gate: the local leaderboard was written with a level's credit before
/// the completion was, and a game killed between the two writes got the credit back at the next start
/// (the leaderboard raises a smaller saved total) without the level it belongs to.
/// </summary>
[Collection("Crash durability")]
public sealed class LeaderboardOrderTests
{
    /// <summary>A store that notes, at every leaderboard write, whether the saved record already holds the total being reported.</summary>
    sealed class Watching(IPreferencesStore inner) : IPreferencesStore
    {
        public readonly List<string> Ahead = new();
        public int Board_Writes;

        public void SetString(string key, string value)
        {
            if (key.StartsWith(LocalGamesService.Key_Prefix, StringComparison.Ordinal) && GameDataManager.inst is { } gdm)
            {
                Board_Writes++;
                int saved = RecordJson.TryReadGameData(inner.GetString(PreferenceManager.game_Data_Key, "{}"), out var r) ? r.score : 0;
                if (saved < gdm.Game_Current_Data.score) Ahead.Add($"reported {gdm.Game_Current_Data.score} while the saved record held {saved}");
            }
            inner.SetString(key, value);
        }

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_leaderboard_never_holds_a_total_the_saved_record_does_not(bool timeOut)
    {
        var store = new Watching(new MemoryPreferencesStore());
        using var p = timeOut
            ? new PlayHost("SR . FL / X X X / X H X", GameDataManager.Mode.TimeMode, targetMove: 1, store: store)
            : new PlayHost("SR . FL / X H X / X X X", store: store);
        if (timeOut)
            for (int f = 0; f < 60 * 120 && p.Over == null; f++) p.Host.Tick();
        else p.Win();
        p.Host.Advance(1f);
        Assert.True(timeOut ? p.Over != null : p.Complete != null, "the level did not end");
        Assert.True(store.Board_Writes > 0, "no score reached the leaderboard");
        Assert.Empty(store.Ahead);
    }
}
