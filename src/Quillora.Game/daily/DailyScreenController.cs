using System.Globalization;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The daily screen: today's puzzle (a small picture of its board, its size and par), the player's
/// result on it once solved, the streak of days solved in a row and the best one, and the last seven
/// days. Play opens today's board. Read afresh from the store each time it opens; it changes nothing.
/// </summary>
public class DailyScreenController : Component
{
    public Text? dateText, pillText, streakText, streakCountText, bestStreakText, sizeText, parText, resultText, playCaption;
    public SceneObject? preview, resultStars, week;

    /// <summary>The day shown: today by the player's clock, fixed when the screen opens.</summary>
    public DateOnly today;
    public DailyPuzzle.Day? puzzle;
    public int streak, bestStreak;

    protected override void Start()
    {
        GameManager.inst?.Play_PopUp_Sound();
        today = DailyPuzzle.Today;
        puzzle = DailyPuzzle.For(today);
        var days = DailyRecords.Load();
        streak = DailyRecords.Streak(days, today);
        bestStreak = DailyRecords.Best_Streak(days);
        days.TryGetValue(today, out var result);

        if (dateText != null) dateText.text = DailyPuzzle.Long_Date(today);
        if (sizeText != null) sizeText.text = puzzle.Side + " x " + puzzle.Side;
        if (parText != null) parText.text = "Par " + puzzle.Par.ToString(CultureInfo.InvariantCulture);
        if (streakCountText != null) streakCountText.text = streak.ToString(CultureInfo.InvariantCulture);
        if (pillText != null) pillText.text = streak.ToString(CultureInfo.InvariantCulture);
        if (streakText != null)
            streakText.text = streak == 0 ? "No streak yet" : streak == 1 ? "1 day in a row" : streak + " days in a row";
        if (bestStreakText != null) bestStreakText.text = "Best " + bestStreak.ToString(CultureInfo.InvariantCulture);
        if (resultText != null)
            resultText.text = result == null ? "Not solved yet" : "Best " + result.bestMove.ToString(CultureInfo.InvariantCulture) + (result.bestMove == 1 ? " move" : " moves");
        if (playCaption != null)
        {
            playCaption.text = result == null ? "PLAY" : "PLAY AGAIN";
            if (playCaption.gameObject.parent is { } button) Ui.Centre_Icon_And_Caption(button);
        }
        Show_Stars(resultStars, result?.star ?? 0);
        Fill_Preview();
        Fill_Week(days);
    }

    protected override void OnDestroy() => GameDataManager.inst?.activeScreenList.Remove(gameObject);

    static void Show_Stars(SceneObject? row, int stars)
    {
        if (row == null) return;
        for (int i = 0; i < row.childCount; i++)
            if (row.GetChild(i).GetComponent<Image>() is { } img)
                img.spritePath = i < stars ? "Sprite/GamePlayScreen/StarLit" : "Sprite/GamePlayScreen/StarSlot";
    }

    /// <summary>The board as the play screen will show it, one small picture a cell.</summary>
    void Fill_Preview()
    {
        if (preview == null || puzzle == null) return;
        var level = puzzle.Level;
        int n = puzzle.Side;
        var size = preview.transform.rect;
        float cell = size.width / n;
        foreach (var b in level.disorderLevel)
        {
            string? picture = Cell_Picture(b.Name, level.rotateBlock.Contains(b.Position));
            if (picture == null) continue;
            int r = b.Position / n, c = b.Position % n;
            var o = Ui.Node(preview, "Cell" + b.Position, new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(cell, cell),
                new System.Numerics.Vector2(cell * (c + 0.5f), -cell * (r + 0.5f)));
            Ui.Image(o, picture);
        }
    }

    /// <summary>The picture of a cell's block, as the board's placement picks it; null for the free cell.</summary>
    public static string? Cell_Picture(string name, bool turnable)
    {
        if (name == BlockShapes.EmptyName) return null;
        if (BlockShapes.IsStart(name) || BlockShapes.IsFinish(name)) return LevelBlockAdder.BlockSpritePrefix + name;
        return turnable ? LevelBlockAdder.RotateSpritePrefix + BlockShapes.ShapeOf(name) : LevelBlockAdder.BlockSpritePrefix + name;
    }

    /// <summary>The last seven days, today on the right: each with its stars, or marked missed.</summary>
    void Fill_Week(IReadOnlyDictionary<DateOnly, DailyRecords.Result> days)
    {
        if (week == null) return;
        for (int i = 0; i < week.childCount && i < 7; i++)
        {
            var tile = week.GetChild(i);
            var d = today.AddDays(i - 6);
            days.TryGetValue(d, out var r);
            if (tile.Find("Name")?.GetComponent<Text>() is { } name)
                name.text = d == today ? "TODAY" : d.ToString("ddd", CultureInfo.InvariantCulture).ToUpperInvariant();
            if (tile.Find("Date")?.GetComponent<Text>() is { } date) date.text = d.Day.ToString(CultureInfo.InvariantCulture);
            tile.Find("Stars")?.SetActive(r != null);
            Show_Stars(tile.Find("Stars"), r?.star ?? 0);
            tile.Find("Missed")?.SetActive(r == null && d != today);
            tile.Find("Ring")?.SetActive(d == today);
        }
    }

    public void Play_Btn()
    {
        GameManager.inst?.Play_Click_Sound();
        DailyPlay.Open(today);
    }

    public void Back_Button()
    {
        var gm = GameManager.inst!;
        gm.Play_Click_Sound();
        gm.Show_Home_Screen();
    }
}
