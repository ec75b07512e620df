/*
 * Builds the more-games screen and the leaderboard pop-up, together with the item and the row that
 * fill their lists. Register files the four builders by name; the screens are made with empty
 * lists, and items and rows are templates of their own, built separately. Each list's layout group
 * uses the same size constants as its item builder, so the two must change together. The builders
 * hand the parts they create to a component on the screen, item or row, and buttons call the
 * screen's component through lambdas.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The services' screens: the more-games list with its game items, and the leaderboard with its rows.</summary>
public static class ServiceTemplates
{
    public const string Game_Item = "Prefab/MoreGames/GameItem";
    public const string Leaderboard_Row = "Prefab/Leaderboard/Row";

    /// <summary>
    /// An item fills the list's width: a 1080 wide screen less the 40 inset that Scroll_List leaves
    /// on each side. One item and its gap take 250 + 28 = 278 of height.
    /// </summary>
    public const float Item_Width = 1000, Item_Height = 250, Item_Gap = 28;
    /// <summary>
    /// In the 920 wide panel the list is 840 wide, so a row keeps 30 free on each side. One row and
    /// its gap take 132 + 14 = 146.
    /// </summary>
    public const float Row_Width = 780, Row_Height = 132, Row_Gap = 14;

    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    public static void Register()
    {
        Templates.Register(ScreenTemplates.MoreGameScreen, BuildMoreGames);
        Templates.Register(Game_Item, BuildGameItem);
        Templates.Register(ScreenTemplates.LeaderboardScreen, BuildLeaderboard);
        Templates.Register(Leaderboard_Row, BuildRow);
    }

    // ---- more games ----

    static SceneObject BuildMoreGames(SceneObject parent)
    {
        var screen = Ui.Fill(parent, "MoreGameScreen");
        Ui.Image(Ui.Fill(screen, "Background"), "Sprite/UI/Background", raycast: true);
        // Declared ahead because the back button's lambda captures it before the manager exists.
        // The lambda reads the variable when pressed, so it sees the value assigned near the end
        // of this method; calling it earlier would hit null.
        EarnScreenManager c = null!;

        var bar = Ui.Node(screen, "TopBar", Top, new Vector2(1080, 200), new Vector2(0, -100));
        Ui.RoundButton(bar, "BackBtn", "Sprite/UI/RoundTeal", "Sprite/Icon/Back", "", Left, new Vector2(100, 0), 128, () => c.DestroyThis());
        Ui.Title(bar, "Title", "MORE GAMES", 62, Centre, new Vector2(700, 84), new Vector2(0, 24));
        Ui.Label(bar, "Subtitle", "More puzzles from the makers of Quillora", 34, Ui.Sand, bold: false, box: new Vector2(760, 52), pos: new Vector2(0, -40));

        // The top inset leaves 30 under the 200 high bar. The bottom inset leaves 60 above the two
        // buttons, whose upper edge is at 120 + 70 = 190.
        var (scroll, content) = ShellTemplates.Scroll_List(screen, top: 230, bottom: 250);
        scroll.gameObject.name = "GameDetails";
        content.name = "GameContent";
        // A single column filled from the top. Three items need 12 + 3 * 250 + 2 * 28 + 30 = 848
        // of height, padding included.
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(Item_Width, Item_Height);
            g.spacing = new Vector2(0, Item_Gap);
            g.padding = new RectOffset(0, 0, 12, 30);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 1;
            g.childAlignment = TextAnchor.UpperCenter;
        });

        // The loader starts visible and the message card below starts hidden, both centred at the
        // same spot, so a new screen shows the loader and no message.
        var loader = Ui.Node(screen, "Loader", Centre, new Vector2(150, 150), new Vector2(0, 80));
        Ui.Image(loader, "Sprite/UI/Loader");

        // In place of the list when there is none: what is wrong, on a dark card.
        var message = Ui.Node(screen, "NoInternet", Centre, new Vector2(880, 560), new Vector2(0, 80));
        Ui.Image(message, "Sprite/UI/PanelDark", sliced: true);
        var badge = Ui.Node(message, "Icon", Top, new Vector2(160, 160), new Vector2(0, -130));
        Ui.Image(badge, "Sprite/UI/RoundGrey");
        Ui.Image(Ui.Node(badge, "Glyph", new Vector2(0.5f, 0.53f), new Vector2(90, 90)), "Sprite/Icon/MoreGames");
        // The title and body start with the offline words and are both passed to the manager, so
        // the same card can carry another message.
        var title = Ui.Label(message, "Title", EarnScreenManager.Offline_Title, 52, Ui.Cream, anchor: Top, box: new Vector2(800, 70), pos: new Vector2(0, -265));
        var body = Ui.Label(message, "Body", EarnScreenManager.Offline_Body, 38, Ui.Sand, bold: false, anchor: Top, box: new Vector2(800, 130), pos: new Vector2(0, -385));
        message.SetActive(false);

        // The two buttons are 420 wide and centred 460 apart, which leaves 40 between them.
        Ui.TextButton(screen, "ShareBtn", "Sprite/UI/ButtonOrange", "SHARE", "Sprite/Icon/Share", Bottom, new Vector2(420, 140),
            new Vector2(-230, 120), () => c.AndroidShareText(), fontSize: 50);
        Ui.TextButton(screen, "PrivacyBtn", "Sprite/UI/ButtonTeal", "PRIVACY", "Sprite/Icon/Privacy", Bottom, new Vector2(420, 140),
            new Vector2(230, 120), () => c.OpenPrivecyPolicy(), fontSize: 50);

        // Comes after the children because the initializer needs them, and it fills the variable
        // that the button lambdas captured.
        c = screen.AddComponent<EarnScreenManager>(m =>
        {
            m.gameContent = content;
            m.loaderImage = loader;
            m.noInternetTextObj = message;
            m.messageTitle = title;
            m.messageBody = body;
            m.gameDetailsScrollViewObj = scroll.gameObject;
        });
        return screen;
    }

    /// <summary>
    /// A game of the list, the item itself its button. Its children, in the order the handler reads
    /// them: the icon, the name, the description, and the three state pictures of the button.
    /// </summary>
    static SceneObject BuildGameItem(SceneObject parent)
    {
        // The size equals the list's cell size; in the list, the layout group decides the
        // position.
        var item = Ui.Node(parent, "GameItem", new Vector2(0, 1), new Vector2(Item_Width, Item_Height));
        Ui.Button(item, "Sprite/UI/Panel", () => { }, sliced: true);

        var icon = Ui.Node(item, "Icon", Left, new Vector2(190, 190), new Vector2(130, 0));
        Ui.Image(icon, "Sprite/UI/PanelInset", sliced: true);
        Ui.Image(Ui.Node(icon, "Placeholder", Centre, new Vector2(96, 96)), "Sprite/Icon/MoreGames").color = new Color(1, 1, 1, 0.35f);

        // The offset is the wanted left edge plus half the box width, so the text runs from 250 to
        // 750. That is 25 past the icon, which ends at 225, and 20 short of the button, which
        // starts at 770.
        Ui.Label(item, "Name", "", 46, Ui.Bark, align: TextAnchor.MiddleLeft, anchor: Left, box: new Vector2(500, 62), pos: new Vector2(250 + 250, 58));
        var ds = Ui.Label(item, "Description", "", 31, Ui.Amber, bold: false, align: TextAnchor.UpperLeft, anchor: Left,
            box: new Vector2(500, 120), pos: new Vector2(250 + 250, -40));
        ds.lineSpacing = 1.05f;

        // Holds three faces that fill the same space, one for each state, so showing another state
        // means switching objects and not redrawing a button.
        var states = Ui.Node(item, "Button", Right, new Vector2(200, 104), new Vector2(-130, 0));
        (string Name, string Face, string Caption)[] faces =
            [(GameDetailHandler.Install, "ButtonOrange", "INSTALL"), (GameDetailHandler.Claim, "ButtonGreen", "CLAIM"), (GameDetailHandler.Open, "ButtonTeal", "OPEN")];
        foreach (var (name, face, caption) in faces)
        {
            var o = Ui.Fill(states, name);
            Ui.Image(o, "Sprite/UI/" + face, sliced: true);
            // Clips the shine, which is 150 high against the button's 104, to the face.
            o.AddComponent<RectMask2D>();
            Ui.Label(o, "Caption", caption, 40, Ui.Cream, box: new Vector2(190, 60), pos: new Vector2(0, 4));
            var band = Ui.Node(o, "Shine", Centre, new Vector2(70, 150));
            Ui.Image(band, "Sprite/UI/Shine");
            o.AddComponent<UIShiny>(s => s.band = band.transform);
            // Install is the face first shown; Claim and Open start hidden. Two active faces would
            // lie on top of each other.
            o.SetActive(name == GameDetailHandler.Install);
        }
        item.AddComponent<GameDetailHandler>();
        return item;
    }

    // ---- leaderboard ----

    static SceneObject BuildLeaderboard(SceneObject parent)
    {
        var (screen, panel, _) = Ui.PopUpScreen(parent, "LeaderboardScreen", new Vector2(920, 1480), "LEADERBOARD", y: 40, titleSize: 58);
        // Added before the children, so its fields are filled one at a time below and are complete
        // only when this method returns.
        var c = screen.AddComponent<LeaderboardScreenController>();

        var mine = Ui.Node(panel, "Mine", Top, new Vector2(800, 170), new Vector2(0, -235));
        Ui.Image(mine, "Sprite/UI/PanelInset", sliced: true);
        Ui.Image(Ui.Node(mine, "Trophy", Left, new Vector2(104, 104), new Vector2(78, 0)), "Sprite/Icon/Leaderboard");
        // The left edge is 150 and half of the 560 width is 280, so the text clears the trophy,
        // which ends at 130.
        c.rankText = Ui.Label(mine, "Rank", "", 54, Ui.Cream, align: TextAnchor.MiddleLeft, anchor: Left, box: new Vector2(560, 70), pos: new Vector2(150 + 280, 26));
        c.playerText = Ui.Label(mine, "Player", "", 34, Ui.Sand, bold: false, align: TextAnchor.MiddleLeft, anchor: Left,
            box: new Vector2(560, 50), pos: new Vector2(150 + 280, -36));
        // A player's name may contain markup characters; with rich text off they are shown as
        // typed and cannot restyle the label.
        c.playerText.supportRichText = false;

        Ui.Label(panel, "Caption", "TOTAL SCORE", 32, Ui.Amber, anchor: Top, box: new Vector2(600, 46), pos: new Vector2(0, -355));
        // The inset of 385 starts the rows 7 below the caption, which ends at 355 + 23 = 378. The
        // viewport is 1480 - 385 - 230 = 865 high.
        var (scroll, content) = ShellTemplates.Scroll_List(panel, top: 385, bottom: 230);
        content.name = "Rows";
        // Five rows need 6 + 660 + 56 + 12 = 734 and fit the 865 high viewport; six need 880 and
        // have to scroll.
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(Row_Width, Row_Height);
            g.spacing = new Vector2(0, Row_Gap);
            g.padding = new RectOffset(0, 0, 6, 12);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 1;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        c.content = content;
        c.scroll = scroll;
        c.emptyText = Ui.Label(panel, "Empty", LeaderboardScreenController.Empty_Message, 40, Ui.Bark, bold: false, box: new Vector2(760, 160),
            pos: new Vector2(0, -60));
        // Hidden until there is a reason to show it, since it lies over the middle of the list.
        c.emptyText.gameObject.SetActive(false);

        Ui.TextButton(panel, "CloseBtn", "Sprite/UI/ButtonOrange", "DONE", null, Bottom, new Vector2(340, 140), new Vector2(0, 100),
            () => c.Close_Btn(), fontSize: 56).gameObject.AddComponent<DefaultButton>();
        Ui.PopUp(screen, "Panel");
        return screen;
    }

    static SceneObject BuildRow(SceneObject parent)
    {
        // The row carries no data yet: its texts are empty and are reached through the fields set
        // on LeaderboardRow below.
        var row = Ui.Node(parent, "Row", new Vector2(0, 1), new Vector2(Row_Width, Row_Height));
        var r = row.AddComponent<LeaderboardRow>();
        r.background = Ui.Image(row, "Sprite/UI/PanelInset", sliced: true);
        var medal = Ui.Node(row, "Medal", Left, new Vector2(86, 86), new Vector2(64, 0));
        r.medal = Ui.Image(medal, "Sprite/UI/RoundGrey");
        r.rank = Ui.Label(medal, "Rank", "", 40, Ui.Cream, box: new Vector2(86, 60), pos: new Vector2(0, 3));
        r.playerName = Ui.Label(row, "Name", "", 42, Ui.Cream, align: TextAnchor.MiddleLeft, anchor: Left, box: new Vector2(400, 60), pos: new Vector2(130 + 200, 0));
        // Names are shown literally here too, as in the player's own card above the list.
        r.playerName.supportRichText = false;
        var you = Ui.Node(row, "You", Left, new Vector2(100, 50), new Vector2(130 + 400 + 10, 0));
        Ui.Image(you, "Sprite/UI/PanelDark", sliced: true);
        Ui.Label(you, "Caption", "YOU", 28, Ui.Hex("#FFC83D"), box: new Vector2(96, 40), pos: new Vector2(0, 1));
        r.youTag = you;
        // Half of the 230 width is 115, so the score ends 30 in from the right edge and longer
        // numbers grow to the left.
        r.score = Ui.Label(row, "Score", "", 44, Ui.Hex("#FFC83D"), align: TextAnchor.MiddleRight, anchor: Right, box: new Vector2(230, 60), pos: new Vector2(-30 - 115, 0));
        return row;
    }
}
