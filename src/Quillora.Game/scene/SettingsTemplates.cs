/*
 * Builds the settings pop-up and the quit pop-up, and holds the table of keys that the settings
 * list. Register files both builders by name. Each builder makes the pop-up frame, adds its
 * controller at once, then creates the children; in the settings, the parts that change are stored
 * in the controller's fields along the way. Button lambdas call that controller, and Ui.PopUp is
 * applied last, when the panel is complete. Several rows are laid out by index, so their spacing
 * limits how many entries fit.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The settings pop-up and the quit pop-up.</summary>
public static class SettingsTemplates
{
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>The desktop's keys, as the settings pop-up lists them: key, what it does.</summary>
    public static readonly (string Key, string Does)[] Keys =
    [
        ("Esc", "Back"), ("Enter", "OK / Next"),
        ("Arrows", "Slide, menus"), ("Shift+Arrow", "2nd free cell"),
        ("Tab", "Next turnable"), ("Shift+Tab", "Previous"),
        ("Space", "Turn"), ("Ctrl+Z", "Undo"),
        ("R", "Reset"), ("H", "Hint"),
        ("F", "Fast"), ("M", "Sound"),
        ("1-6", "Modes"), ("0-9", "Packs, levels"),
        ("F11", "Full screen"),
    ];

    public static void Register()
    {
        Templates.Register(ScreenTemplates.SettingScreen, BuildSettings);
        Templates.Register(ScreenTemplates.ExitScreen, BuildExit);
    }

    static SceneObject BuildSettings(SceneObject parent)
    {
        var (screen, panel, _) = Ui.PopUpScreen(parent, "SettingScreen", new Vector2(940, 1600), "SETTINGS", y: 20);
        var c = screen.AddComponent<SettingScreenController>();

        // The sound switch, wide, under the ribbon.
        var sound = Ui.Node(panel, "SoundBtn", Top, new Vector2(520, 120), new Vector2(0, -195));
        Ui.Button(sound, "Sprite/UI/ButtonTeal", () => c.AudioButton(), sliced: true);
        // The icon and the caption start in the "on" look; both are kept in the controller so that
        // they can follow the sound setting.
        c.soundToggleImage = Ui.Image(Ui.Node(sound, "Icon", new Vector2(0f, 0.54f), new Vector2(72, 72), new Vector2(90, 0)), "Sprite/Icon/SoundOn");
        c.soundCaption = Ui.Label(sound, "Caption", "Sound On", 46, Ui.Cream, box: new Vector2(330, 66), pos: new Vector2(44, 5));

        // Share, rate, contact and the privacy policy.
        (string Name, string Round, string Icon, string Caption, Action Press)[] row =
        [
            ("ShareBtn", "RoundOrange", "Share", "Share", () => c.Share_Button()),
            ("RateBtn", "RoundOrange", "Rate", "Rate us", () => c.RateUs_Btn()),
            ("ContactBtn", "RoundTeal", "Mail", "Contact", () => c.Contact_Us_Btn()),
            ("PrivacyBtn", "RoundTeal", "Privacy", "Privacy", () => c.OpenPrivecyPolicy_Btn()),
        ];
        // Centres fall at x = -300, -100, 100 and 300; at 124 wide the buttons leave gaps of 76.
        for (int i = 0; i < row.Length; i++)
        {
            var (n, round, icon, caption, press) = row[i];
            var b = Ui.RoundButton(panel, n, "Sprite/UI/" + round, "Sprite/Icon/" + icon, caption, Top, new Vector2(-300 + i * 200, -365), 124, press);
            // Recolours the first text found in the button. The null-forgiving mark relies on
            // RoundButton having made a caption; without one this line throws.
            b.Button.GetComponentInChildren<Text>()!.color = Ui.Bark;
        }

        // For every player: the size of text and buttons, calmer motion, and marks that do not rely on colour.
        var access = Ui.Node(panel, "Access", Top, new Vector2(860, 300), new Vector2(0, -660));
        Ui.Image(access, "Sprite/UI/PanelInset", sliced: true);
        c.scaleCaption = Ui.Label(access, "ScaleCaption", "", 36, Ui.Cream, align: TextAnchor.MiddleLeft, anchor: Top,
            box: new Vector2(300, 60), pos: new Vector2(-250, -62));
        // Button i belongs to PlayerSettings.Scales[i]; the two arrays must keep the same length
        // and order.
        c.scaleButtons = new Button[PlayerSettings.Scales.Length];
        for (int i = 0; i < PlayerSettings.Scales.Length; i++)
        {
            // A fresh variable for each pass, so that each lambda keeps its own percentage.
            // Capturing i would give all of them the value it has after the loop.
            int percent = PlayerSettings.Scales[i];
            // Buttons stand 160 apart from x = 24. The third ends at 344 + 75 = 419, inside the
            // card's half width of 430; a fourth would stick out.
            c.scaleButtons[i] = Ui.TextButton(access, "Scale" + percent + "Btn", "Sprite/UI/ButtonGrey", percent + "%", null, Top,
                new Vector2(150, 90), new Vector2(24 + i * 160, -62), () => c.Scale_Btn(percent), fontSize: 38);
        }
        // This switch and the next are built without words, so their captions have to be set
        // through the controller. At 400 wide and 206 either side of the middle they leave a gap
        // of 12.
        c.motionBtn = Ui.TextButton(access, "MotionBtn", "Sprite/UI/ButtonGrey", "", null, Top,
            new Vector2(400, 100), new Vector2(-206, -200), () => c.Motion_Btn(), fontSize: 34);
        c.contrastBtn = Ui.TextButton(access, "ContrastBtn", "Sprite/UI/ButtonGrey", "", null, Top,
            new Vector2(400, 100), new Vector2(206, -200), () => c.Contrast_Btn(), fontSize: 34);

        // The keys of the desktop game.
        var card = Ui.Node(panel, "Keys", Top, new Vector2(860, 470), new Vector2(0, -1070));
        Ui.Image(card, "Sprite/UI/PanelInset", sliced: true);
        Ui.Label(card, "Caption", "KEYS", 32, Ui.Sand, anchor: Top, box: new Vector2(400, 44), pos: new Vector2(0, -32));
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, does) = Keys[i];
            // Even entries go left and odd ones right, two to a line: entry 5 lands at x = 20, y =
            // -84 - 2 * 48 = -180. The 15 keys take eight lines, the last at -420; a ninth line
            // would cross the bottom of the 470 high card.
            float x = i % 2 == 0 ? -410 : 20, y = -84 - (i / 2) * 48;
            // The key's box runs from x to x + 190, aligned right, and its meaning from x + 205 to
            // x + 405, aligned left, so each pair meets across a gap of 15.
            Ui.Label(card, "Key" + i, key, 29, Ui.Hex("#FFC83D"), align: TextAnchor.MiddleRight, anchor: Top,
                box: new Vector2(190, 44), pos: new Vector2(x + 95, y));
            Ui.Label(card, "Does" + i, does, 29, Ui.Cream, bold: false, align: TextAnchor.MiddleLeft, anchor: Top,
                box: new Vector2(200, 44), pos: new Vector2(x + 305, y));
        }

        // Measured from the bottom edge: the label spans 174 to 218, just above the close button,
        // which ends at 157.
        var version = Ui.Label(panel, "Version", "", 30, Ui.Amber, bold: false, anchor: Bottom, box: new Vector2(600, 44), pos: new Vector2(0, 196));
        version.gameObject.AddComponent<VersionText>();
        Ui.TextButton(panel, "CloseBtn", "Sprite/UI/ButtonOrange", "DONE", null, Bottom, new Vector2(340, 130), new Vector2(0, 92),
            () => c.Close_Btn(), fontSize: 54).gameObject.AddComponent<DefaultButton>();
        Ui.PopUp(screen, "Panel");
        return screen;
    }

    static SceneObject BuildExit(SceneObject parent)
    {
        var (screen, panel, _) = Ui.PopUpScreen(parent, "ExitScreen", new Vector2(860, 660), "QUIT GAME?");
        var c = screen.AddComponent<ExitScreenController>();
        var icon = Ui.Node(panel, "Icon", Top, new Vector2(150, 150), new Vector2(0, -215));
        Ui.Image(icon, "Sprite/UI/RoundGrey");
        Ui.Image(Ui.Node(icon, "Glyph", new Vector2(0.5f, 0.53f), new Vector2(86, 86)), "Sprite/Icon/Quit");
        Ui.Label(panel, "Body", "Leave the game now?\nYour progress is saved.", 44, Ui.Bark, bold: false,
            anchor: Top, box: new Vector2(760, 130), pos: new Vector2(0, -380));
        Ui.TextButton(panel, "NoBtn", "Sprite/UI/ButtonTeal", "NO", null, Bottom, new Vector2(320, 140), new Vector2(-180, 100),
            () => c.No_Button_Click(), fontSize: 56);
        // Yes, and not No, carries the DefaultButton here.
        Ui.TextButton(panel, "YesBtn", "Sprite/UI/ButtonOrange", "YES", null, Bottom, new Vector2(320, 140), new Vector2(180, 100),
            () => c.Yes_Button_Click(), fontSize: 56).gameObject.AddComponent<DefaultButton>();
        Ui.PopUp(screen, "Panel");
        return screen;
    }
}
