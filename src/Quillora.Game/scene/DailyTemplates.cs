/*
 * Lays out the daily puzzle screen from top to bottom: today's card, the play button, the streak,
 * the week row and a note. Most texts start empty, and nothing here reads the player's progress;
 * the controller is added last and receives the texts and containers it is to fill. Positions are
 * written for elements placed by their centres, so many offsets are an edge plus half a width.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The daily screen: today's board and result, the streak, and the last seven days.</summary>
public static class DailyTemplates
{
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The frame is 44 larger than this, which leaves a border of 22 on each side of the board.
    /// </summary>
    public const float Preview_Size = 380f;

    public static void Register() => Templates.Register(ScreenTemplates.DailyScreen, Build);

    static SceneObject Build(SceneObject parent)
    {
        var screen = Ui.Fill(parent, "DailyScreen");
        Ui.Image(Ui.Fill(screen, "Background"), "Sprite/UI/Background", raycast: true);
        // Assigned at the end of the method. The back and play handlers capture the variable and
        // read it on a press, so they must stay lambdas.
        DailyScreenController c = null!;
        var (title, sub, count) = ShellTemplates.Top_Bar(screen, () => c.Back_Button());
        title.text = DailyPlay.Title;
        // The pill on the right counts the streak, with a flame in place of the star.
        if (screen.Find("TopBar/StarCount/Star")?.GetComponent<Image>() is { } flame) flame.spritePath = "Sprite/Icon/Streak";

        // Today's puzzle: its board in small on the left, size, par and the result on the right.
        var card = Ui.Node(screen, "Today", Top, new Vector2(960, 560), new Vector2(0, -520));
        Ui.Image(card, "Sprite/UI/Panel", sliced: true);
        Ui.Label(card, "Caption", "TODAY'S PUZZLE", 40, Ui.Amber, anchor: Top, box: new Vector2(600, 60), pos: new Vector2(0, -52));
        // The x offset is a margin of 40 plus half of the 424-wide frame, 252 in all, so the
        // frame's left edge is 40 from the card's.
        var frame = Ui.Node(card, "BoardFrame", new Vector2(0f, 0.5f), new Vector2(Preview_Size + 44, Preview_Size + 44), new Vector2(40 + (Preview_Size + 44) / 2, -34));
        Ui.Image(frame, "Sprite/GamePlayScreen/BoardFrame", sliced: true);
        // An empty node with no picture of its own; the controller gets it as the place for the
        // small board.
        var preview = Ui.Node(frame, "Preview", Centre, new Vector2(Preview_Size, Preview_Size));
        // Mirrors the frame: 40 from the right edge plus half of 430. On the 960-wide card this
        // leaves 960 - 40 - 424 - 430 - 40 = 26 between frame and info.
        var info = Ui.Node(card, "Info", new Vector2(1f, 0.5f), new Vector2(430, 420), new Vector2(-40 - 215, -34));
        var size = Ui.Label(info, "Size", "", 64, Ui.Bark, anchor: Top, box: new Vector2(430, 80), pos: new Vector2(0, -46));
        var par = Ui.Label(info, "Par", "", 46, Ui.Amber, anchor: Top, box: new Vector2(430, 60), pos: new Vector2(0, -118));
        var stars = Ui.Node(info, "Stars", Top, new Vector2(330, 110), new Vector2(0, -236));
        // The middle slot is larger and 12 units higher than its neighbours. The outer slots reach
        // 108 + 45 = 153 from the centre, inside the row's half width of 165.
        for (int i = 0; i < 3; i++)
            Ui.Image(Ui.Node(stars, "Star" + i, Centre, new Vector2(i == 1 ? 104 : 90, i == 1 ? 104 : 90), new Vector2((i - 1) * 108, i == 1 ? 8 : -4)),
                "Sprite/GamePlayScreen/StarSlot");
        var result = Ui.Label(info, "Result", "", 40, Ui.Bark, bold: false, anchor: Top, box: new Vector2(430, 56), pos: new Vector2(0, -336));

        var play = Ui.TextButton(screen, "PlayBtn", "Sprite/UI/ButtonOrange", "PLAY", "Sprite/Icon/Play", Top,
            new Vector2(600, 170), new Vector2(0, -920), () => c.Play_Btn(), fontSize: 70);
        play.gameObject.AddComponent<DefaultButton>();
        // Looks up the label by its child name so that the controller can change the button's
        // words. If that name changed, this would fail with a null reference while the screen is
        // built.
        var playCaption = play.gameObject.Find("Caption")!.GetComponent<Text>()!;

        // The streak: days in a row, and the longest so far.
        var streakCard = Ui.Node(screen, "Streak", Top, new Vector2(960, 190), new Vector2(0, -1130));
        Ui.Image(streakCard, "Sprite/UI/PanelDark", sliced: true);
        Ui.Image(Ui.Node(streakCard, "Flame", new Vector2(0f, 0.5f), new Vector2(120, 120), new Vector2(100, 0)), "Sprite/Icon/Streak")
            .color = Ui.Hex("#FFB347");
        // The count's box runs from x 180 to 350, and the two streak lines start at 350, so a
        // wider count box means moving both lines.
        var streakCount = Ui.Label(streakCard, "Count", "0", 92, Ui.Cream, align: TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f),
            box: new Vector2(170, 120), pos: new Vector2(180 + 85, 4));
        var streak = Ui.Label(streakCard, "StreakText", "", 44, Ui.Cream, align: TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f),
            box: new Vector2(420, 60), pos: new Vector2(350 + 210, 22));
        var best = Ui.Label(streakCard, "BestStreak", "", 36, Ui.Sand, bold: false, align: TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f),
            box: new Vector2(420, 50), pos: new Vector2(350 + 210, -34));

        // The last seven days, today on the right.
        Ui.Label(screen, "WeekCaption", "LAST 7 DAYS", 38, Ui.Sand, anchor: Top, box: new Vector2(600, 56), pos: new Vector2(0, -1290));
        var week = Ui.Node(screen, "Week", Top, new Vector2(980, 200), new Vector2(0, -1440));
        // Day3 is in the middle, and the centres run from -420 to 420. Tiles of 128 at steps of
        // 140 leave gaps of 12 and take 968 of the row's 980.
        for (int i = 0; i < 7; i++)
        {
            // The controller is given the row and not the tiles, so the names of the tiles and
            // their children are what identifies them. Keep the names and the order, in which Day6
            // is the rightmost.
            var tile = Ui.Node(week, "Day" + i, Centre, new Vector2(128, 196), new Vector2((i - 3) * 140, 0));
            Ui.Image(tile, "Sprite/UI/PanelDark", sliced: true);
            // Reaches 8 beyond the tile, less than the gap of 12, so it does not touch the next
            // tile.
            var ring = Ui.Fill(tile, "Ring", -8, -8, -8, -8);
            Ui.Image(ring, "Sprite/UI/TileRing", sliced: true);
            ring.SetActive(false);
            // Narrower than the tile, so that "TODAY" at a larger UI scale stays clear of the ring.
            Ui.Label(tile, "Name", "", 28, Ui.Sand, anchor: Top, box: new Vector2(94, 40), pos: new Vector2(0, -36));
            Ui.Label(tile, "Date", "", 50, Ui.Cream, box: new Vector2(124, 64), pos: new Vector2(0, 6));
            var dayStars = Ui.Node(tile, "Stars", Bottom, new Vector2(120, 44), new Vector2(0, 36));
            for (int s = 0; s < 3; s++)
                Ui.Image(Ui.Node(dayStars, "Star" + s, Centre, new Vector2(38, 38), new Vector2((s - 1) * 36, 0)), "Sprite/GamePlayScreen/StarSlot");
            // Stands on the same spot as the stars, so one of the two has to be hidden for a
            // readable tile. Both start active.
            var missed = Ui.Node(tile, "Missed", Bottom, new Vector2(40, 40), new Vector2(0, 36));
            Ui.Image(missed, "Sprite/Icon/Close").color = new Color(0.56f, 0.6f, 0.64f, 0.8f);
        }

        Ui.Label(screen, "Note", "A new puzzle every day, the same for every player.\nSolve one each day to keep your streak.", 34, Ui.Sand, bold: false,
            anchor: Top, box: new Vector2(940, 110), pos: new Vector2(0, -1620));

        // Comes after the whole layout because it copies references to objects made above, sub as
        // the date and count as the streak pill among them.
        c = screen.AddComponent<DailyScreenController>(d =>
        {
            d.dateText = sub;
            d.streakCountText = streakCount;
            d.streakText = streak;
            d.bestStreakText = best;
            d.sizeText = size;
            d.parText = par;
            d.resultText = result;
            d.resultStars = stars;
            d.playCaption = playCaption;
            d.preview = preview;
            d.week = week;
            d.pillText = count;
        });
        return screen;
    }
}
