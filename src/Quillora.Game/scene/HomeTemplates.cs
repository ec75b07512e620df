/*
 * Builds three object trees in code: the splash, the home screen and the pop-up for a locked mode.
 * MainScene calls the home and splash builders directly, while the pop-up's builder is registered
 * as a template. Each builder lays out its nodes, attaches a controller and, where the controller
 * has to change something later, hands it references to those texts and objects. Home buttons are
 * made before their controller exists, so their actions look it up when pressed, and the
 * controller must be added last.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The splash, the home screen with its mode buttons, and the mode lock pop-up.</summary>
public static class HomeTemplates
{
    /// <summary>
    /// Anchors are fractions of the parent, with y running from 0 at the bottom to 1 at the top.
    /// Offsets from Top are therefore negative to go down, and offsets from Bottom positive to go
    /// up.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>The splash's drawing order: over the home screen and the screens, under the advert that may show on it.</summary>
    public const int Splash_Order = 80;

    /// <summary>The mode buttons in the order they are shown (and numbered for the keys 1 to 6).</summary>
    public static readonly (GameDataManager.Mode Mode, string Caption, string Colour, string Icon)[] Mode_Buttons =
    [
        (GameDataManager.Mode.ClassicMode, "CLASSIC", "Teal", "ModeClassic"),
        (GameDataManager.Mode.AdvanceMode, "ADVANCE", "Blue", "ModeAdvance"),
        (GameDataManager.Mode.ExtremeMode, "EXTREME", "Red", "ModeExtreme"),
        (GameDataManager.Mode.TargetMode, "TARGET", "Purple", "ModeTarget"),
        (GameDataManager.Mode.TimeMode, "TIME", "Amber", "Timer"),
        (GameDataManager.Mode.MovingMode, "MOVING", "Green", "ModeMoving"),
    ];

    public static void Register() => Templates.Register(ScreenTemplates.ModeLockPopUp, BuildModeLock);

    // ---- splash ----

    /// <summary>The start-up splash, over everything but the adverts; a press on it goes nowhere.</summary>
    public static SceneObject Build_Splash(SceneObject root)
    {
        var splash = Ui.Fill(root, "SplashScreen");
        // The override makes the splash take its layer from Splash_Order rather than from its
        // place among root's children.
        splash.AddComponent<Canvas>(c => { c.overrideSorting = true; c.sortingOrder = Splash_Order; });
        splash.AddComponent<CanvasGroup>();
        // The background is the part that takes presses, which keeps them from reaching the home
        // screen underneath.
        Ui.Image(Ui.Fill(splash, "Background"), "Sprite/UI/Background", raycast: true);
        // The rays share the logo's anchor and offset, so they turn around its centre. They are
        // made first so that the logo is drawn over them.
        var rays = Ui.Node(splash, "Rays", Centre, new Vector2(1000, 1000), new Vector2(0, 170));
        Ui.Image(rays, "Sprite/UI/Burst").color = new Color(1, 1, 1, 0.8f);
        rays.AddComponent<RotateZ>(r => r.speed = 9f);
        Ui.Image(Ui.Node(splash, "Logo", Centre, new Vector2(470, 470), new Vector2(0, 170)), "Sprite/UI/Logo");
        Ui.Title(splash, "Title", "QUILLORA", 150, Centre, new Vector2(1000, 190), new Vector2(0, -170));
        Ui.Label(splash, "Tagline", "Slide the tiles. Join the track.", 46, Ui.Sand, bold: false, box: new Vector2(900, 70), pos: new Vector2(0, -290));
        var ring = Ui.Node(splash, "Loader", Bottom, new Vector2(120, 120), new Vector2(0, 300));
        Ui.Image(ring, "Sprite/UI/Loader");
        // The opposite sign to the rays' speed makes the loader turn the other way.
        ring.AddComponent<RotateZ>(r => r.speed = -300f);
        splash.AddComponent<SplashScreenController>();
        return splash;
    }

    // ---- home ----

    /// <summary>Fills the permanent home screen object and returns its controller.</summary>
    public static HomeScreenController Build_Home(SceneObject home)
    {
        // The background hangs on the home object and not on SafeArea, so it still covers the
        // whole screen when the safe area is narrower.
        Ui.Image(Ui.Fill(home, "Background"), "Sprite/UI/Background", raycast: true);
        var area = Ui.Fill(home, "SafeArea");
        area.AddComponent<SafeAreaPanel>();
        // Stays null until the last step of this method. Do's lambdas capture the variable and not
        // its value, so buttons built now reach the controller assigned later. An action run
        // before that assignment would be handed null.
        HomeScreenController c = null!;
        Action Do(Action<HomeScreenController> act) => () => act(c);

        // Top bar: the player's name (the leaderboard button) and the total score.
        var bar = Ui.Node(area, "TopBar", Top, new Vector2(1080, 200), new Vector2(0, -110));
        // The x offset is a margin of 40 plus half the width of 480, which puts the button's left
        // edge 40 in from the bar's left end. Change the width and the 240 must follow.
        var profile = Ui.Node(bar, "ProfileBtn", new Vector2(0f, 0.5f), new Vector2(480, 124), new Vector2(40 + 240, 0));
        Ui.Button(profile, "Sprite/UI/PanelDark", Do(h => h.On_Profile_Btn_Click()), sliced: true);
        var avatar = Ui.Node(profile, "Avatar", new Vector2(0f, 0.5f), new Vector2(100, 100), new Vector2(64, 0));
        Ui.Image(avatar, "Sprite/UI/RoundTeal");
        Ui.Image(Ui.Node(avatar, "Icon", new Vector2(0.5f, 0.53f), new Vector2(58, 58)), "Sprite/Icon/Leaderboard");
        var name = Ui.Label(profile, "ProfileName", "PLAYER", 40, Ui.Cream, align: TextAnchor.MiddleLeft,
            box: new Vector2(330, 56), pos: new Vector2(60, 16));
        Ui.Label(profile, "Caption", "Leaderboard", 28, Ui.Sand, bold: false, align: TextAnchor.MiddleLeft,
            box: new Vector2(330, 40), pos: new Vector2(60, -28));
        // Mirrors the profile button: 40 of margin plus half of 400, negative because it is
        // measured from the right end.
        var score = Ui.Node(bar, "Score", new Vector2(1f, 0.5f), new Vector2(400, 124), new Vector2(-40 - 200, 0));
        Ui.Image(score, "Sprite/UI/PanelDark", sliced: true);
        Ui.Image(Ui.Node(score, "Star", new Vector2(0f, 0.5f), new Vector2(104, 104), new Vector2(66, 2)), "Sprite/GamePlayScreen/StarLit");
        Ui.Label(score, "Caption", "SCORE", 28, Ui.Sand, align: TextAnchor.MiddleLeft, box: new Vector2(260, 40), pos: new Vector2(50, 28));
        var scoreText = Ui.Label(score, "ScoreText", "0", 52, Ui.Cream, align: TextAnchor.MiddleLeft, box: new Vector2(260, 66), pos: new Vector2(50, -16));

        // The emblem, the name and the button that continues the last level.
        var rays = Ui.Node(area, "Rays", Top, new Vector2(620, 620), new Vector2(0, -370));
        Ui.Image(rays, "Sprite/UI/Burst").color = new Color(1, 1, 1, 0.7f);
        rays.AddComponent<RotateZ>(r => r.speed = 8f);
        Ui.Image(Ui.Node(area, "Logo", Top, new Vector2(330, 330), new Vector2(0, -370)), "Sprite/UI/Logo");
        Ui.Title(area, "Title", "QUILLORA", 116, Top, new Vector2(900, 140), new Vector2(0, -590));
        // Centred at -120 and 560 wide, this spans -400 to 160. The daily button spans 190 to 410,
        // which leaves a gap of 30, so widening either one means moving the other.
        var play = Ui.TextButton(area, "PlayBtn", "Sprite/UI/ButtonOrange", "PLAY", "Sprite/Icon/Play", Top,
            new Vector2(560, 176), new Vector2(-120, -785), Do(h => h.Play_Btn()), fontSize: 78);
        play.gameObject.AddComponent<DefaultButton>();
        // Beside it, today's puzzle, with the streak of days solved on its corner.
        var daily = Ui.Node(area, "DailyBtn", Top, new Vector2(220, 176), new Vector2(300, -785));
        Ui.Button(daily, "Sprite/UI/ButtonTeal", Do(h => h.Daily_Btn()), sliced: true);
        Ui.Image(Ui.Node(daily, "Icon", Centre, new Vector2(74, 74), new Vector2(0, 26)), "Sprite/Icon/Calendar");
        Ui.Label(daily, "Caption", "DAILY", 40, Ui.Cream, box: new Vector2(200, 52), pos: new Vector2(0, -42));
        // The centre sits 8 inside the corner, so a badge of 92 sticks out 38 beyond the button on
        // both sides.
        var streakBadge = Ui.Node(daily, "StreakBadge", new Vector2(1f, 1f), new Vector2(92, 92), new Vector2(-8, -8));
        Ui.Image(streakBadge, "Sprite/Icon/Badge");
        var streakCount = Ui.Label(streakBadge, "Count", "0", 38, Ui.Cream, box: new Vector2(88, 56), pos: new Vector2(0, 3));
        // Starts hidden with a count of 0; the controller is given both the badge and its text
        // below.
        streakBadge.SetActive(false);
        var caption = Ui.Node(area, "LevelDetail", Top, new Vector2(820, 74), new Vector2(0, -935));
        Ui.Image(caption, "Sprite/UI/PanelDark", sliced: true);
        var detail = Ui.Label(caption, "LevelDetailText", "", 36, Ui.Cream, bold: false, box: new Vector2(790, 60), pos: new Vector2(0, 2));

        // The bottom bar: the six modes and the round buttons under them, scaled with the bar's height.
        var bottom = Ui.Node(area, "BottomBar", Bottom, new Vector2(1000, HomeScreenController.Bottom_Bar_Design_Height), new Vector2(0, 160));
        // With the pivot on the bottom edge, the offset of 160 places that edge, and a change of
        // height or scale grows the bar upwards instead of pushing it off the bottom.
        bottom.transform.pivot = new Vector2(0.5f, 0f);
        Ui.Label(bottom, "ModesCaption", "GAME MODES", 38, Ui.Sand, anchor: Bottom, box: new Vector2(600, 56), pos: new Vector2(0, 725));
        // Filled in the loop for the modes that can be locked, then read by key when the
        // controller is wired.
        var badges = new Dictionary<GameDataManager.Mode, SceneObject>();
        for (int i = 0; i < Mode_Buttons.Length; i++)
        {
            var (mode, label, colour, icon) = Mode_Buttons[i];
            // Three columns and two rows: i % 3 - 1 gives -1, 0 or 1. TIME, at i = 4, lands at x
            // 0, y 330. Cards of 300 by 215 leave gaps of 30 both ways. A seventh entry would fall
            // on top of the fourth.
            float x = (i % 3 - 1) * 330, y = i < 3 ? 575 : 330;
            var card = Ui.Node(bottom, mode + "Btn", Bottom, new Vector2(300, 215), new Vector2(x, y));
            // Moving mode is the default arm, so a mode added to Mode_Buttons needs its own arm or
            // its card will start Moving mode.
            Action press = mode switch
            {
                GameDataManager.Mode.ClassicMode => Do(h => h.Classic_Mode_Btn()),
                GameDataManager.Mode.AdvanceMode => Do(h => h.Advance_Mode_Btn()),
                GameDataManager.Mode.ExtremeMode => Do(h => h.Extreme_Mode_Btn()),
                GameDataManager.Mode.TargetMode => Do(h => h.Target_Move_Mode_Btn()),
                GameDataManager.Mode.TimeMode => Do(h => h.Time_Mode_Btn()),
                _ => Do(h => h.Moving_Mode_Btn()),
            };
            Ui.Button(card, "Sprite/UI/Button" + colour, press, sliced: true);
            var modeIcon = Ui.Node(card, "Icon", Centre, new Vector2(112, 112), new Vector2(0, 34));
            Ui.Image(modeIcon, "Sprite/Icon/" + icon);
            // These three modes get a badge and a ModeLockController. The same three keys are read
            // from badges at the end, and a missing one would throw there.
            if (mode is GameDataManager.Mode.TargetMode or GameDataManager.Mode.TimeMode or GameDataManager.Mode.MovingMode)
            {
                var badge = Ui.Fill(card, "LockBadge", 8, 20, 8, 8);
                Ui.Image(badge, "Sprite/UI/PanelDark", sliced: true);
                Ui.Image(Ui.Node(badge, "Lock", Centre, new Vector2(80, 80), new Vector2(0, 42)), "Sprite/Icon/Lock");
                // The enum member's number is the score itself, hence the cast. The lookup goes by
                // the mode's name, so renaming a mode affects it.
                var need = (int)ModeLockController.Get_ModeUnlockScore_Enum_From_String(mode.ToString());
                Ui.Label(badge, "Score", GameManager.Return_String_In_Currency_Formate(need), 32, Ui.Sand,
                    box: new Vector2(260, 44), pos: new Vector2(0, -4));
                card.AddComponent<ModeLockController>(m =>
                {
                    m.mode = ModeLockController.Get_ModeUnlockScore_Enum_From_String(mode.ToString());
                    m.lockImageObject = badge;
                    m.modeIconObject = modeIcon;
                });
                badges[mode] = badge;
            }
            // Made after the badge so that the mode's name is drawn over it and can be read on a
            // locked card.
            Ui.Title(card, "Caption", label, 42, Centre, new Vector2(280, 56), new Vector2(0, -62));
        }
        // The five arrays from here to names are read with one index, so their entries must stay
        // in step. Index 1 is the leaderboard: a teal button that runs the same action as the
        // profile button.
        string[] icons = ["MoreGames", "Leaderboard", "Settings", "Quit"];
        string[] captions = ["More Games", "Leaderboard", "Settings", "Quit"];
        string[] rounds = ["RoundOrange", "RoundTeal", "RoundTeal", "RoundGrey"];
        Action[] actions =
        [
            Do(h => h.More_Games_Btn()), Do(h => h.On_Profile_Btn_Click()), Do(h => h.Setting_Btn()), Do(h => h.Quit_Btn()),
        ];
        string[] names = ["MoreGamesBtn", "LeaderboardBtn", "SettingsBtn", "QuitBtn"];
        // The centres run -375, -125, 125 and 375, evenly spaced about the middle of the bar.
        for (int i = 0; i < 4; i++)
            Ui.RoundButton(bottom, names[i], "Sprite/UI/" + rounds[i], "Sprite/Icon/" + icons[i], captions[i], Bottom,
                new Vector2(-375 + i * 250, 120), 140, actions[i]);

        // Comes last because it needs the objects built above, and because this assignment is what
        // the button actions rely on.
        c = home.AddComponent<HomeScreenController>(h =>
        {
            h.levelDetailText = detail;
            h.profileNameText = name;
            h.scoreText = scoreText;
            h.bottomBarRect = bottom.transform;
            h.streakBadgeObj = streakBadge;
            h.streakCountText = streakCount;
            h.targetModeLockImageObj = badges[GameDataManager.Mode.TargetMode];
            h.timeModeLockImageObj = badges[GameDataManager.Mode.TimeMode];
            h.movingModeLockImageObj = badges[GameDataManager.Mode.MovingMode];
        });
        return c;
    }

    // ---- mode lock pop-up ----

    static SceneObject BuildModeLock(SceneObject parent)
    {
        var (screen, panel, title) = Ui.PopUpScreen(parent, "ModeLockPopUp", new Vector2(860, 700), "LOCKED");
        // Added before the close button, so here the click lambda captures a controller that is
        // already set.
        var c = screen.AddComponent<ModeLockPopUpController>();
        c.titelText = title;
        c.descriptionText = Lock_Body(panel);
        Ui.TextButton(panel, "CloseBtn", "Sprite/UI/ButtonOrange", "OK", null, Bottom, new Vector2(320, 140), new Vector2(0, 95),
            () => c.Close_Btn(), fontSize: 56).gameObject.AddComponent<DefaultButton>();
        Ui.PopUp(screen, "Panel");
        return screen;
    }

    /// <summary>The lock pop-ups' middle: the lock, and the line that says what opens it on a dark card (its highlight is cream).</summary>
    public static Text Lock_Body(SceneObject panel)
    {
        // Measured down from the panel's top, the icon covers 130 to 280 and the card 310 to 480.
        // In the mode lock's panel of 700 the OK button starts at 535, so a taller card has 55 to
        // spare.
        var icon = Ui.Node(panel, "Icon", Top, new Vector2(150, 150), new Vector2(0, -205));
        Ui.Image(icon, "Sprite/UI/RoundGrey");
        // The 0.53 anchor lifts the glyph 4.5 above the middle of its 150 disc.
        Ui.Image(Ui.Node(icon, "Glyph", new Vector2(0.5f, 0.53f), new Vector2(84, 84)), "Sprite/Icon/Lock");
        var card = Ui.Node(panel, "Card", Top, new Vector2(740, 170), new Vector2(0, -395));
        Ui.Image(card, "Sprite/UI/PanelInset", sliced: true);
        // Returned blank for the caller to hand to its controller, which supplies the wording.
        return Ui.Label(card, "Description", "", 40, Ui.Sand, bold: false, box: new Vector2(700, 150));
    }
}
