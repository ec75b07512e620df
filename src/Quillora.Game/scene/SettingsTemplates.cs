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
        ("Ctrl+Z", "Undo"), ("R", "Reset"),
        ("H", "Hint"), ("F", "Fast"),
        ("M", "Sound"), ("F11", "Full screen"),
        ("1-6", "Modes"), ("0-9", "Packs, levels"),
    ];

    public static void Register()
    {
        Templates.Register(ScreenTemplates.SettingScreen, BuildSettings);
        Templates.Register(ScreenTemplates.ExitScreen, BuildExit);
    }

    static SceneObject BuildSettings(SceneObject parent)
    {
        var (screen, panel, _) = Ui.PopUpScreen(parent, "SettingScreen", new Vector2(920, 1300), "SETTINGS", y: 60);
        var c = screen.AddComponent<SettingScreenController>();

        // The sound switch, wide, under the ribbon.
        var sound = Ui.Node(panel, "SoundBtn", Top, new Vector2(520, 130), new Vector2(0, -215));
        Ui.Button(sound, "Sprite/UI/ButtonTeal", () => c.AudioButton(), sliced: true);
        c.soundToggleImage = Ui.Image(Ui.Node(sound, "Icon", new Vector2(0f, 0.54f), new Vector2(76, 76), new Vector2(90, 0)), "Sprite/Icon/SoundOn");
        c.soundCaption = Ui.Label(sound, "Caption", "Sound On", 48, Ui.Cream, box: new Vector2(330, 70), pos: new Vector2(44, 5));

        // Share, rate, contact and the privacy policy.
        (string Name, string Round, string Icon, string Caption, Action Press)[] row =
        [
            ("ShareBtn", "RoundOrange", "Share", "Share", () => c.Share_Button()),
            ("RateBtn", "RoundOrange", "Rate", "Rate us", () => c.RateUs_Btn()),
            ("ContactBtn", "RoundTeal", "Mail", "Contact", () => c.Contact_Us_Btn()),
            ("PrivacyBtn", "RoundTeal", "Privacy", "Privacy", () => c.OpenPrivecyPolicy_Btn()),
        ];
        for (int i = 0; i < row.Length; i++)
        {
            var (n, round, icon, caption, press) = row[i];
            var b = Ui.RoundButton(panel, n, "Sprite/UI/" + round, "Sprite/Icon/" + icon, caption, Top, new Vector2(-300 + i * 200, -430), 140, press);
            b.Button.GetComponentInChildren<Text>()!.color = Ui.Bark;
        }

        // The keys of the desktop game.
        var card = Ui.Node(panel, "Keys", Top, new Vector2(800, 420), new Vector2(0, -800));
        Ui.Image(card, "Sprite/UI/PanelInset", sliced: true);
        Ui.Label(card, "Caption", "KEYS", 34, Ui.Sand, anchor: Top, box: new Vector2(400, 48), pos: new Vector2(0, -36));
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, does) = Keys[i];
            float x = i % 2 == 0 ? -380 : 20, y = -96 - (i / 2) * 62;
            Ui.Label(card, "Key" + i, key, 32, Ui.Hex("#FFC83D"), align: TextAnchor.MiddleRight, anchor: Top,
                box: new Vector2(170, 50), pos: new Vector2(x + 85, y));
            Ui.Label(card, "Does" + i, does, 32, Ui.Cream, bold: false, align: TextAnchor.MiddleLeft, anchor: Top,
                box: new Vector2(190, 50), pos: new Vector2(x + 285, y));
        }

        var version = Ui.Label(panel, "Version", "", 30, Ui.Amber, bold: false, anchor: Bottom, box: new Vector2(600, 44), pos: new Vector2(0, 210));
        version.gameObject.AddComponent<VersionText>();
        Ui.TextButton(panel, "CloseBtn", "Sprite/UI/ButtonOrange", "DONE", null, Bottom, new Vector2(340, 140), new Vector2(0, 100),
            () => c.Close_Btn(), fontSize: 56).gameObject.AddComponent<DefaultButton>();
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
        Ui.TextButton(panel, "YesBtn", "Sprite/UI/ButtonOrange", "YES", null, Bottom, new Vector2(320, 140), new Vector2(180, 100),
            () => c.Yes_Button_Click(), fontSize: 56).gameObject.AddComponent<DefaultButton>();
        Ui.PopUp(screen, "Panel");
        return screen;
    }
}
