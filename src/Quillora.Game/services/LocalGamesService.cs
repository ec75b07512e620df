using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The desktop's games service: the local profile is the computer's user (signed in when the system
/// names one), and each leaderboard is kept in the preferences store under its own key, apart from
/// the game record, so that a lost or reset game record finds the total there again. A leaderboard
/// keeps each player's best reported score. A stored leaderboard that cannot be read is set aside
/// under <see cref="Unreadable_Suffix"/> and the board starts afresh; nothing is thrown.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string Key_Prefix = "GamesService/Leaderboard/";
    public const string Unreadable_Suffix = ".unreadable";
    public const string Id_Prefix = "local:";
    public const int Max_Name_Length = 32;
    /// <summary>Players a board keeps; the lowest scores go when it is full.</summary>
    public const int Max_Entries = 200;

    readonly Func<string?> userName;
    readonly Action<string> showScreen;

    /// <param name="userName">Asks the system for the user's name; null or blank: sign-in fails.</param>
    /// <param name="showScreen">Opens the leaderboard screen of the board with that id.</param>
    public LocalGamesService(Func<string?> userName, Action<string> showScreen)
    {
        this.userName = userName;
        this.showScreen = showScreen;
    }

    public bool IsAuthenticated { get; private set; }
    public string UserName { get; private set; } = "";
    public string UserId { get; private set; } = "";

    public void Authenticate(Action<bool> done)
    {
        string? name = Clean_Name(userName());
        if (name == null)
        {
            IsAuthenticated = false;
            done(false);
            return;
        }
        UserName = name;
        UserId = Id_Prefix + name;
        IsAuthenticated = true;
        done(true);
    }

    /// <summary>The name as the board shows it: no control characters, trimmed, at most <see cref="Max_Name_Length"/> characters; null when nothing is left.</summary>
    public static string? Clean_Name(string? name)
    {
        if (name == null) return null;
        var s = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (s.Length > Max_Name_Length) s = s[..Max_Name_Length].TrimEnd();
        return s.Length == 0 ? null : s;
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (!IsAuthenticated)
        {
            done(false);
            return;
        }
        var board = Read(leaderboardId);
        var mine = board.Find(e => e.Id == UserId);
        if (mine == null) board.Add(new Entry(UserId, UserName, Math.Max(0, score)));
        else
        {
            mine.Name = UserName;
            if (score > mine.Value) mine.Value = score;
        }
        Write(leaderboardId, board);
        done(true);
    }

    public void LoadScores(string leaderboardId, Action<IReadOnlyList<LeaderboardScore>> done)
    {
        var ranked = Ranked(Read(leaderboardId));
        var list = new List<LeaderboardScore>(ranked.Count);
        for (int i = 0; i < ranked.Count; i++)
        {
            var e = ranked[i];
            list.Add(new LeaderboardScore(e.Id, e.Name, e.Value, e.Value.ToString(CultureInfo.InvariantCulture), i + 1));
        }
        done(list);
    }

    public void ShowLeaderboardUI(string leaderboardId) => showScreen(leaderboardId);

    sealed class Entry(string id, string name, long value)
    {
        public string Id { get; } = id;
        public string Name { get; set; } = name;
        public long Value { get; set; } = value;
    }

    static List<Entry> Ranked(List<Entry> board) =>
        board.OrderByDescending(e => e.Value).ThenBy(e => e.Name, StringComparer.Ordinal).ToList();

    static List<Entry> Read(string leaderboardId)
    {
        string key = Key_Prefix + leaderboardId;
        string text = Prefs.GetString(key, "");
        var board = new List<Entry>();
        if (text.Length == 0) return board;
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not a JSON object");
            var scores = root["scores"] as JsonArray ?? throw new FormatException("no \"scores\" list");
            foreach (var node in scores)
            {
                if (node is not JsonObject o) throw new FormatException("an entry that is not an object");
                string id = o["id"]?.GetValue<string>() ?? throw new FormatException("an entry without its id");
                string name = Clean_Name(o["name"]?.GetValue<string>()) ?? id;
                long value = o["value"]?.GetValue<long>() ?? throw new FormatException("an entry without its value");
                if (board.Exists(e => e.Id == id)) throw new FormatException("a player listed twice");
                board.Add(new Entry(id, name, value));
            }
            return board;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"the games service's leaderboard \"{leaderboardId}\" could not be read ({e.Message}); it starts afresh, the unreadable copy is kept as \"{key}{Unreadable_Suffix}\"");
            Prefs.SetString(key + Unreadable_Suffix, text);
            Prefs.DeleteKey(key);
            return new List<Entry>();
        }
    }

    static void Write(string leaderboardId, List<Entry> board)
    {
        var kept = Ranked(board).Take(Max_Entries);
        var scores = new JsonArray();
        foreach (var e in kept) scores.Add(new JsonObject { ["id"] = e.Id, ["name"] = e.Name, ["value"] = e.Value });
        Prefs.SetString(Key_Prefix + leaderboardId, new JsonObject { ["scores"] = scores }.ToJsonString());
    }
}
