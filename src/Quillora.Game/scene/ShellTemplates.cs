using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The shell's templates: the toast, and the menus' screens and pop-ups (registered from their own builders).</summary>
public static class ShellTemplates
{
    public const string Pack_Button = "Prefab/Button/LevelPack";
    public const string Level_Button = "Prefab/Button/Level";

    public static void Register()
    {
        Templates.Register(ScreenTemplates.Toast, BuildToast);
        HomeTemplates.Register();
        ChooserTemplates.Register();
        SettingsTemplates.Register();
        DailyTemplates.Register();
    }

    static SceneObject BuildToast(SceneObject parent)
    {
        var toast = Ui.Node(parent, "Toast", new Vector2(0.5f, 0f), new Vector2(860, 130), new Vector2(0, 520));
        Ui.Image(toast, "Sprite/UI/Toast", sliced: true);
        toast.AddComponent<CanvasGroup>();
        // Above the advert layer too: "+1 Hint Added!" is said while the video may still be on.
        toast.AddComponent<Canvas>(c => { c.overrideSorting = true; c.sortingOrder = AdTemplates.Ad_Layer_Order + 100; });
        var c = toast.AddComponent<Toast>();
        c.messageText = Ui.Label(toast, "Message", "", 40, Ui.Cream, box: new Vector2(800, 110));
        var show = new AnimationClip("Show")
            .Track("", AnimProperty.Opacity, (0f, 0f), (0.2f, 1f), (2.0f, 1f), (2.4f, 0f))
            .Pop("", new Keyframe(0f, 0.8f), new Keyframe(0.2f, 1f, Ease.OutBack))
            .Event(2.4f, nameof(Toast.Destroy_Me));
        // A message with more to read (what happened to the saved data) stays longer.
        var showLong = new AnimationClip(Toast.Long_State)
            .Track("", AnimProperty.Opacity, (0f, 0f), (0.2f, 1f), (Toast.Long_Seconds - 0.4f, 1f), (Toast.Long_Seconds, 0f))
            .Pop("", new Keyframe(0f, 0.8f), new Keyframe(0.2f, 1f, Ease.OutBack))
            .Event(Toast.Long_Seconds, nameof(Toast.Destroy_Me));
        toast.AddComponent<Animator>(a => a.controller = new AnimatorController("Toast").State("Show", show).State(Toast.Long_State, showLong).Default("Show"));
        return toast;
    }

    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The bar across the top of a menu screen, as on the play screen: the back button, a title with a
    /// line under it, and a star count on the right. Returns the title, subtitle and star count texts.
    /// </summary>
    public static (Text Title, Text Subtitle, Text Stars) Top_Bar(SceneObject screen, Action back)
    {
        var bar = Ui.Node(screen, "TopBar", Top, new Vector2(1080, 200), new Vector2(0, -100));
        Ui.RoundButton(bar, "BackBtn", "Sprite/UI/RoundTeal", "Sprite/Icon/Back", "", new Vector2(0f, 0.5f), new Vector2(100, 0), 128, back);
        var title = Ui.Title(bar, "Title", "", 62, Centre, new Vector2(620, 84), new Vector2(0, 24));
        var sub = Ui.Label(bar, "Subtitle", "", 36, Ui.Sand, box: new Vector2(560, 52), pos: new Vector2(0, -40));
        var pill = Ui.Node(bar, "StarCount", new Vector2(1f, 0.5f), new Vector2(220, 100), new Vector2(-140, 0));
        Ui.Image(pill, "Sprite/UI/PanelDark", sliced: true);
        Ui.Image(Ui.Node(pill, "Star", new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(54, 2)), "Sprite/GamePlayScreen/StarLit");
        var stars = Ui.Label(pill, "Count", "0", 46, Ui.Cream, box: new Vector2(130, 70), pos: new Vector2(38, 2));
        return (title, sub, stars);
    }

    /// <summary>A scrolling list under the top bar: a clipped viewport and the content it scrolls, as wide as the list.</summary>
    public static (ScrollRect Scroll, SceneObject Content) Scroll_List(SceneObject screen, float top, float bottom)
    {
        var list = Ui.Fill(screen, "List", left: 40, bottom: bottom, right: 40, top: top);
        // The whole list catches the wheel and drags, also between the buttons.
        var catcher = list.AddComponent<Image>();
        catcher.color = new Color(0, 0, 0, 0);
        list.AddComponent<RectMask2D>();
        var content = new SceneObject("Content", list);
        var t = content.transform;
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = new Vector2(0, 200);
        t.anchoredPosition = Vector2.Zero;
        var scroll = list.AddComponent<ScrollRect>(s =>
        {
            s.content = t;
            s.vertical = true;
            s.horizontal = false;
            s.scrollSensitivity = 90f;
        });
        return (scroll, content);
    }
}
