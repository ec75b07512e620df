/*
 * Runs tables of good and bad names through the three CatalogueNames checks, then plays a short
 * scoring round against the local leaderboard. The name checks are called directly and need no
 * setup. The leaderboard test swaps the static Prefs.Store for one held in memory, lets several
 * LocalGamesService instances share it as players of one computer, and puts the earlier store back
 * when it ends.
 */
using Quillora.Engine;

namespace Quillora.Tests.Services;

/// <summary>The rules a catalogue's names and identifiers must pass, and the local leaderboard's own rules, one row per case.</summary>
public class CatalogueRulesTests
{
    /// <summary>
    /// A plain name has 1 to 100 characters, and the refused rows show what else rules it out:
    /// separators of either kind, two dots in a row even inside a word, control characters, a
    /// leading space and a trailing dot. Inner spaces and single dots are fine, as in "Icon 7.v2".
    /// </summary>
    [Theory]
    [InlineData("timber_trails", true)]
    [InlineData("Icon 7.v2", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("tab\there", false)]
    [InlineData("nul\0", false)]
    [InlineData(" padded", false)]
    [InlineData("dot.", false)]
    public void An_icon_name_is_a_cache_file_name_only_when_it_is_a_plain_file_name(string name, bool plain)
    {
        Assert.Equal(plain, CatalogueNames.Is_Plain_File_Name(name));
        // These two lines fix the length limit from both sides: 100 characters pass and 101 do
        // not. They don't depend on the row, so they repeat with each one.
        Assert.True(CatalogueNames.Is_Plain_File_Name(new string('a', 100)));
        Assert.False(CatalogueNames.Is_Plain_File_Name(new string('a', 101)));
    }

    /// <summary>
    /// An identifier needs at least two parts joined by single dots, and a part may not begin with
    /// a digit. The last row matters when the check is a regular expression: in .NET a closing $
    /// also matches before a final newline, so "com.quillora.game\n" would slip through.
    /// </summary>
    [Theory]
    [InlineData("com.quillora.game", true)]
    [InlineData("org.example.My_Game2", true)]
    [InlineData("quillora", false)]
    [InlineData("com..game", false)]
    [InlineData("com.2fast", false)]
    [InlineData("com.quillora.game&referrer=x", false)]
    [InlineData("com.evil; rm -rf ~", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("com.quillora.game\n", false)]
    public void A_game_identifier_is_used_only_in_the_platforms_form(string id, bool ok) =>
        Assert.Equal(ok, CatalogueNames.Is_Package_Id(id));

    /// <summary>
    /// Path_Inside answers with the joined path, or with null when the result would not lie
    /// directly in the folder. A subfolder is refused as well as a climb out of it, and a leading
    /// dot alone is no obstacle.
    /// </summary>
    [Theory]
    [InlineData(".icon.png", true)]
    [InlineData("../icon.png", false)]
    [InlineData("sub/icon.png", false)]
    [InlineData("/tmp/icon.png", false)]
    [InlineData("..", false)]
    public void A_cache_file_must_lie_directly_in_its_folder(string name, bool inside)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quillora-cache-rules", "Promvault");
        var path = CatalogueNames.Path_Inside(folder, name);
        Assert.Equal(inside, path != null);
        if (path != null) Assert.Equal(Path.Combine(folder, name), path);
    }

    [Fact]
    public void The_local_leaderboard_keeps_each_players_best_and_ranks_them()
    {
        // The store is static, so the finally block must restore it even when an assertion throws;
        // otherwise later tests would read this board.
        var previous = Prefs.Store;
        Prefs.Store = new MemoryPreferencesStore();
        try
        {
            // Each player is a separate service over the same store, so the board they share is
            // whatever the store holds. Authenticate comes first because the name is settled
            // there.
            LocalGamesService Player(string? name)
            {
                var p = new LocalGamesService(() => name, _ => { });
                p.Authenticate(_ => { });
                return p;
            }
            // The control character inside the name and the spaces around it are both dropped,
            // which leaves "Robin".
            var robin = Player("  Rob\u0007in  ");
            Assert.Equal("Robin", robin.UserName);
            robin.ReportScore(900, "board", _ => { });
            // The lower second score must not replace 900, which is why Robin stands at 900 and
            // not 400 below.
            robin.ReportScore(400, "board", _ => { });
            Player("Sam").ReportScore(1200, "board", _ => { });
            // A name of spaces alone leaves nothing to sign in with. The 5000 would top the board
            // if it were taken, so its absence from the list below proves the refusal.
            var nobody = Player("   ");
            Assert.False(nobody.IsAuthenticated);
            // Starts as true so that the assertion fails if the callback is not called at all.
            bool answered = true;
            nobody.ReportScore(5000, "board", ok => answered = ok);
            Assert.False(answered);

            IReadOnlyList<LeaderboardScore> scores = [];
            robin.LoadScores("board", s => scores = s);
            Assert.Equal(new[] { ("Sam", 1200L, 1), ("Robin", 900L, 2) }, scores.Select(s => (s.userName, s.value, s.rank)));
            Assert.Equal("900", scores[1].formattedValue);
        }
        finally { Prefs.Store = previous; }
    }
}
