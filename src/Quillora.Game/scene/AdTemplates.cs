/*
 * Builds, wholly in code, the object trees for the game's own adverts. Register stores one builder
 * for each advert kind under the names HouseAdService defines, so those trees are made only when a
 * template is asked for, while Ad_Layer and Loader_Panel build their objects at once under the
 * root they are given. The builders put a HouseAdOverlay on the advert's top object and hand it
 * references to the texts, tiles and images it needs; most texts start empty. AdTag and MiniBoard
 * are the pieces the builders draw on.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The house adverts' overlays ("Prefab/Ads/Interstitial", "Prefab/Ads/Rewarded", "Prefab/Ads/Banner"),
/// the advert layer they are shown on, and the panel shown while a rewarded video loads.
/// </summary>
public static class AdTemplates
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so an offset from Top is negative to
    /// go down into the parent and one from Bottom is positive.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>Drawing orders above the screens: the loading panel, the adverts, then toasts over everything.</summary>
    public const int Loader_Panel_Order = 90, Ad_Layer_Order = 100;

    /// <summary>
    /// Sets both the strip's height and, halved, its lift from the bottom edge, so the two stay in
    /// step when it changes.
    /// </summary>
    public const float Banner_Height = 150f;

    public static void Register()
    {
        // The lambda fixes the kind, letting one builder serve two template names; nothing is
        // built until the template is used with a parent.
        Templates.Register(HouseAdService.InterstitialTemplate, parent => BuildFullScreen(parent, HouseAdOverlay.Kind.Interstitial));
        Templates.Register(HouseAdService.RewardedTemplate, parent => BuildFullScreen(parent, HouseAdOverlay.Kind.Rewarded));
        Templates.Register(HouseAdService.BannerTemplate, BuildBanner);
    }

    /// <summary>The full-screen layer the house network shows its adverts on, above every screen.</summary>
    public static SceneObject Ad_Layer(SceneObject root)
    {
        var layer = Ui.Fill(root, "AdLayer");
        layer.AddComponent<Canvas>(c => { c.overrideSorting = true; c.sortingOrder = Ad_Layer_Order; });
        layer.AddComponent<HouseAdRunner>();
        return layer;
    }

    /// <summary>The panel shown while a rewarded video loads (hidden until asked for); its close button comes after 4 s.</summary>
    public static SceneObject Loader_Panel(SceneObject root)
    {
        var panel = Ui.Fill(root, "AdLoaderPanel");
        panel.AddComponent<Canvas>(c => { c.overrideSorting = true; c.sortingOrder = Loader_Panel_Order; });
        Ui.Dim(panel);
        var card = Ui.Node(panel, "Card", Centre, new Vector2(700, 560), new Vector2(0, 40));
        Ui.Image(card, "Sprite/UI/Panel", sliced: true);
        var ring = Ui.Node(card, "Loader", Centre, new Vector2(190, 190), new Vector2(0, 70));
        Ui.Image(ring, "Sprite/UI/Loader");
        // The empty path aims the track at the object carrying the animator, the ring itself. One
        // full turn per second ends at the angle it began with, so the loop shows no jump.
        var spin = new AnimationClip("Spin", loop: true).Track("", AnimProperty.Angle, (0f, 0f), (1f, -360f));
        ring.AddComponent<Animator>(a => a.controller = new AnimatorController("Loader").State("Spin", spin).Default("Spin"));
        Ui.Image(Ui.Node(card, "Icon", Centre, new Vector2(96, 96), new Vector2(0, 70)), "Sprite/GameCompleteScreen/HintBadge");
        Ui.Label(card, "Title", "Loading your video…", 48, Ui.Bark, box: new Vector2(640, 70), pos: new Vector2(0, -105));
        Ui.Label(card, "Body", "Watch it to the end for a free hint.", 34, Ui.Amber, bold: false, box: new Vector2(640, 50), pos: new Vector2(0, -170));
        var controller = panel.AddComponent<AdLoaderPanelController>();
        var close = Ui.RoundButton(card, "CloseBtn", "Sprite/UI/RoundGrey", "Sprite/Icon/Close", "", new Vector2(1f, 1f),
            new Vector2(-30, -30), 110, () => controller.Close_Btn());
        controller.closeBtn = close.Button.gameObject;
        // Hidden last, once the card, ring and close button are all in place and the controller
        // holds its button.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A small "AD" tag, as every advert wears, and the test-unit note beside it.</summary>
    static SceneObject AdTag(SceneObject parent, Vector2 anchor, Vector2 pos, out SceneObject test)
    {
        var tag = Ui.Node(parent, "AdTag", anchor, new Vector2(104, 58), pos);
        Ui.Image(tag, "Sprite/UI/Toast", sliced: true);
        Ui.Label(tag, "Text", "AD", 30, Ui.Sand, box: new Vector2(100, 50), pos: new Vector2(0, 1));
        // Anchored to the tag's right edge: centred 84 units past it and 140 wide, the note starts
        // 14 units clear of the tag. It is handed out hidden, and the caller passes it to the
        // overlay as testLabel.
        test = Ui.Label(tag, "TestAd", "Test ad", 28, Ui.Sand, bold: false, anchor: new Vector2(1f, 0.5f), box: new Vector2(140, 50),
            pos: new Vector2(84, 1)).gameObject;
        test.SetActive(false);
        return tag;
    }

    /// <summary>The advert's little board: a three by three tray of its tiles, with a marble rolling the track and a star on the way.</summary>
    static Image[] MiniBoard(SceneObject parent, Vector2 pos, float cell, bool rolling)
    {
        var board = Ui.Node(parent, "Board", Top, new Vector2(cell * 3 + 70, cell * 3 + 70), pos);
        Ui.Image(board, "Sprite/GamePlayScreen/BoardFrame", sliced: true);
        var tiles = new Image[9];
        for (int i = 0; i < 9; i++)
        {
            // Tiles run row by row from the top left, the order of the returned array: index 0
            // sits at (-cell, cell), 4 at the centre and 8 at (cell, -cell).
            int row = i / 3, col = i % 3;
            var tile = Ui.Node(board, "Tile" + i, Centre, new Vector2(cell - 6, cell - 6), new Vector2((col - 1) * cell, (1 - row) * cell));
            tiles[i] = Ui.Image(tile, "Sprite/GamePlayScreen/Wood_H");
        }
        var star = Ui.Node(board, "Star", Centre, new Vector2(cell * 0.45f, cell * 0.45f));
        Ui.Image(star, "Sprite/GamePlayScreen/Star");
        // Only the star gets a CanvasGroup, as it is the only child with an opacity track below.
        star.AddComponent<CanvasGroup>();
        var ball = Ui.Node(board, "Ball", Centre, new Vector2(cell * 0.42f, cell * 0.42f), new Vector2(-cell, 0));
        Ui.Image(ball, "Sprite/GamePlayScreen/Ball");
        // The track: out of the start (left middle), across the middle tile, round the corner, down into the finish.
        float h = cell / 2, r = cell / 2;
        // Each key is (seconds, offset from the board's centre). xs and ys must keep the same
        // times, since together they give one path. The ball rests for 0.3 s, crosses the centre
        // at 0.9 s and reaches the middle tile's right edge at 1.15 s.
        var xs = new List<(float, float)> { (0f, -cell), (0.3f, -cell), (0.9f, 0f), (1.15f, h) };
        var ys = new List<(float, float)> { (0f, 0f), (0.3f, 0f), (0.9f, 0f), (1.15f, 0f) };
        for (int k = 1; k <= 4; k++)
        {
            // A quarter circle about (h, -h), taken in four steps of 22.5 degrees and 0.12 s. With
            // cell 190, k = 2 gives 45 degrees at 1.39 s, about (162, -28); k = 4 ends at (190,
            // -95) at 1.63 s, heading straight down.
            float a = MathF.PI / 2 - k * MathF.PI / 8, t = 1.15f + k * 0.12f;
            xs.Add((t, h + r * MathF.Cos(a)));
            ys.Add((t, -h + r * MathF.Sin(a)));
        }
        xs.Add((2.0f, cell));
        ys.Add((2.0f, -cell));
        // Repeats the finish position so the ball waits there until 3.2 s, the last key of the
        // other tracks too, while it shrinks and the star comes back for the next round.
        xs.Add((3.2f, cell));
        ys.Add((3.2f, -cell));
        // Track names must match the child names "Ball" and "Star" given above. The star swells
        // and fades from 0.85 s, just as the ball reaches it.
        var roll = new AnimationClip("Roll", loop: true)
            .Track("Ball", AnimProperty.PositionX, xs.ToArray())
            .Track("Ball", AnimProperty.PositionY, ys.ToArray())
            .Track("Ball", AnimProperty.Scale, (0f, 1f), (2.0f, 1f), (2.4f, 0.7f), (3.2f, 0.7f))
            .Track("Star", AnimProperty.Scale, (0f, 1f), (0.8f, 1f), (1.1f, 1.7f), (3.0f, 1.7f), (3.2f, 1f))
            .Track("Star", AnimProperty.Opacity, (0f, 1f), (0.85f, 1f), (1.1f, 0f), (3.0f, 0f), (3.2f, 1f));
        if (rolling) board.AddComponent<Animator>(a => { a.controller = new AnimatorController("MiniBoard").State("Roll", roll).Default("Roll"); CalmMotion.Hold(a); });
        return tiles;
    }

    /// <summary>
    /// Both full-screen kinds share this tree. Only a rewarded advert gets progressFill and
    /// statusText, so code using the overlay must not count on them for an interstitial.
    /// </summary>
    static SceneObject BuildFullScreen(SceneObject parent, HouseAdOverlay.Kind kind)
    {
        bool rewarded = kind == HouseAdOverlay.Kind.Rewarded;
        var ad = Ui.Fill(parent, rewarded ? "RewardedVideoAd" : "InterstitialAd");
        Ui.Image(Ui.Fill(ad, "Backdrop"), "Sprite/UI/Background", raycast: true);
        Ui.Dim(ad, new Color(0.01f, 0.05f, 0.06f, 0.55f));
        var o = ad.AddComponent<HouseAdOverlay>(x => x.kind = kind);

        // The rewarded card is 130 units taller, leaving room for the timeline and status line.
        // The other parts hang from the top edge and keep their distance from it in both kinds.
        var card = Ui.Node(ad, "Card", Centre, new Vector2(940, rewarded ? 1480 : 1350), new Vector2(0, -20));
        Ui.Image(card, "Sprite/UI/Panel", sliced: true);
        AdTag(card, new Vector2(0f, 1f), new Vector2(100, -70), out var test);
        o.testLabel = test;
        Ui.Label(card, "Brand", rewarded ? "QUILLORA • REWARDED VIDEO" : "QUILLORA", 30, Ui.Amber, anchor: Top,
            box: new Vector2(600, 44), pos: new Vector2(60, -70));

        var badge = Ui.Node(card, "Badge", Top, new Vector2(150, 150), new Vector2(0, -200));
        Ui.Image(badge, "Sprite/UI/RoundOrange");
        o.icon = Ui.Image(Ui.Node(badge, "Icon", new Vector2(0.5f, 0.53f), new Vector2(84, 84)), "Sprite/Icon/Play");
        o.titleText = Ui.Label(card, "Title", "", 84, Ui.Bark, anchor: Top, box: new Vector2(880, 110), pos: new Vector2(0, -345));
        // At 190 a cell the board is 640 high and reaches from 380 to 1020 below the card's top,
        // just above the line text that starts at 1035. A larger cell means moving the texts
        // below.
        o.tiles = MiniBoard(card, new Vector2(0, -700), 190, rolling: true);
        o.lineText = Ui.Label(card, "Line", "", 46, Ui.Bark, bold: false, anchor: Top, box: new Vector2(860, 130), pos: new Vector2(0, -1100));
        o.detailText = Ui.Label(card, "Detail", "", 40, Ui.Amber, anchor: Top, box: new Vector2(860, 60), pos: new Vector2(0, -1205));

        // The countdown ring (and, on an interstitial, the close button that replaces it) at the screen's top right.
        var countdown = Ui.Node(ad, "Countdown", new Vector2(1f, 1f), new Vector2(116, 116), new Vector2(rewarded ? -220 : -84, -84));
        Ui.Image(countdown, "Sprite/Ads/RingBack");
        var ring = Ui.Image(Ui.Fill(countdown, "Ring"), "Sprite/Ads/Ring");
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillClockwise = false;
        o.countdownRing = ring;
        o.countdownText = Ui.Label(countdown, "Seconds", "", 46, Ui.Cream, box: new Vector2(110, 70), pos: new Vector2(0, 2));
        o.countdown = countdown;
        var close = Ui.RoundButton(ad, "AdCloseBtn", "Sprite/UI/RoundGrey", "Sprite/Icon/Close", "", new Vector2(1f, 1f),
            new Vector2(-84, -84), 116, () => o.Close_Btn());
        o.closeBtn = close.Button.gameObject;

        if (rewarded)
        {
            // A video's timeline along the bottom of the card, and what the video pays.
            var track = Ui.Node(card, "Timeline", Bottom, new Vector2(820, 34), new Vector2(0, 150));
            Ui.Image(track, "Sprite/UI/SliderTrack", sliced: true);
            var fill = Ui.Image(Ui.Fill(track, "Fill", 2, 2, 2, 2), "Sprite/UI/SliderFill", sliced: false);
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            o.progressFill = fill;
            o.statusText = Ui.Label(card, "Status", "", 38, Ui.Bark, anchor: Bottom, box: new Vector2(860, 60), pos: new Vector2(0, 82));
        }
        return ad;
    }

    /// <summary>
    /// Fills only the overlay's kind, tiles, titleText, lineText and testLabel; a banner has no
    /// countdown, close button, icon or detail text. Its tiles array holds a single image, not
    /// nine.
    /// </summary>
    static SceneObject BuildBanner(SceneObject parent)
    {
        var strip = Ui.Node(parent, "BannerAd", Bottom, new Vector2(1080, Banner_Height), new Vector2(0, Banner_Height / 2));
        Ui.Image(strip, "Sprite/UI/PackPlank", raycast: true, sliced: true);
        var o = strip.AddComponent<HouseAdOverlay>(x => x.kind = HouseAdOverlay.Kind.Banner);
        var tile = Ui.Node(strip, "Tile", new Vector2(0f, 0.5f), new Vector2(104, 104), new Vector2(96, 4));
        o.tiles = new[] { Ui.Image(tile, "Sprite/GamePlayScreen/Wood_BR") };
        o.titleText = Ui.Label(strip, "Title", "", 40, Ui.Bark, align: TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f),
            box: new Vector2(740, 50), pos: new Vector2(540, 26));
        o.lineText = Ui.Label(strip, "Line", "", 30, Ui.Bark, bold: false, align: TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f),
            box: new Vector2(740, 44), pos: new Vector2(540, -22));
        AdTag(strip, new Vector2(1f, 0.5f), new Vector2(-90, 4), out var test);
        // At its usual place right of the tag the note would run past the strip's 1080 width, from
        // 1056 to 1196. This moves it left and below the tag, to span 822 to 962.
        test.transform.anchoredPosition = new Vector2(-150, -40);
        o.testLabel = test;
        return strip;
    }
}
