using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Small builders for the widgets the templates are made of.</summary>
public static class Ui
{
    public static readonly Color Cream = Hex("#F7DCCA");
    public static readonly Color Sand = Hex("#E1AD7A");
    public static readonly Color Shadow = new(0.04f, 0.1f, 0.12f, 0.85f);
    /// <summary>Dark wood brown: text on the cream panels.</summary>
    public static readonly Color Bark = Hex("#5A3A1E");
    /// <summary>Warm amber: captions on the cream panels.</summary>
    public static readonly Color Amber = Hex("#B0652A");
    /// <summary>The veil laid over the game behind a pop-up or an end screen.</summary>
    public static readonly Color Veil = new(0.02f, 0.07f, 0.08f, 0.74f);

    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        int v = Convert.ToInt32(s[..6], 16);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
    }

    /// <summary>A child placed by anchor point, size and offset.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 pos = default)
    {
        var o = new SceneObject(name, parent);
        var t = o.transform;
        t.anchorMin = t.anchorMax = anchor;
        t.sizeDelta = size;
        t.anchoredPosition = pos;
        return o;
    }

    /// <summary>A child stretched over its parent, inset by the given offsets (left, bottom, right, top).</summary>
    public static SceneObject Fill(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = new SceneObject(name, parent);
        var t = o.transform;
        t.anchorMin = Vector2.Zero;
        t.anchorMax = Vector2.One;
        t.offsetMin = new Vector2(left, bottom);
        t.offsetMax = new Vector2(-right, -top);
        return o;
    }

    public static Image Image(SceneObject o, string sprite, bool raycast = false, bool sliced = false)
    {
        var img = o.AddComponent<Image>();
        img.spritePath = sprite;
        img.raycastTarget = raycast;
        if (sliced) img.type = ImageType.Sliced;
        return img;
    }

    public static Text Label(SceneObject parent, string name, string text, float size, Color color, bool bold = true,
        TextAnchor align = TextAnchor.MiddleCenter, Vector2 anchor = default, Vector2 box = default, Vector2 pos = default)
    {
        var o = Node(parent, name, anchor == default ? new Vector2(0.5f, 0.5f) : anchor, box == default ? new Vector2(600, size * 1.5f) : box, pos);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button with a background picture and an action.</summary>
    public static Button Button(SceneObject o, string background, Action onClick, bool sliced = false)
    {
        Image(o, background, raycast: true, sliced: sliced);
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        o.AddComponent<ButtonPress>();
        o.AddComponent<ButtonAnim>();
        return b;
    }

    /// <summary>A full-screen veil that dims what lies under a screen and catches every press meant for it.</summary>
    public static Image Dim(SceneObject parent, Color? colour = null)
    {
        var veil = Fill(parent, "Veil");
        var img = veil.AddComponent<Image>();
        img.color = colour ?? Veil;
        img.raycastTarget = true;
        return img;
    }

    /// <summary>A wide button with a caption (and an optional icon before it).</summary>
    public static Button TextButton(SceneObject parent, string name, string background, string caption, string? icon,
        Vector2 anchor, Vector2 size, Vector2 pos, Action onClick, float fontSize = 50)
    {
        var o = Node(parent, name, anchor, size, pos);
        var b = Button(o, background, onClick, sliced: true);
        if (icon != null)
        {
            float s = size.Y * 0.5f;
            Label(o, "Caption", caption, fontSize, Cream, box: new Vector2(size.X - s - 40, size.Y * 0.7f));
            Image(Node(o, "Icon", new Vector2(0.5f, 0.54f), new Vector2(s, s)), icon);
            Centre_Icon_And_Caption(o);
        }
        else
        {
            Label(o, "Caption", caption, fontSize, Cream, box: new Vector2(size.X - 40, size.Y * 0.7f), pos: new Vector2(0, 5));
        }
        return b;
    }

    /// <summary>
    /// Centres a text button's icon and caption together as one line; again whenever the caption
    /// changes, since a longer text would otherwise run under the icon.
    /// </summary>
    public static void Centre_Icon_And_Caption(SceneObject button)
    {
        if (button.Find("Caption")?.GetComponent<Text>() is not { } label || button.Find("Icon") is not { } icon) return;
        float s = icon.transform.sizeDelta.X;
        float text = label.preferredWidth;
        float w = s + 14 + text;
        icon.transform.anchoredPosition = new Vector2(-w / 2 + s / 2, 0);
        label.transform.anchoredPosition = new Vector2(-w / 2 + s + 14 + text / 2, 5);
    }

    /// <summary>
    /// The pop-up animation set "PopUp" on a screen: it fades in with its panel popping up, and its
    /// trigger "Close" fades it out within 0.2 s.
    /// </summary>
    public static Animator PopUp(SceneObject screen, string panelPath)
    {
        if (screen.GetComponent<CanvasGroup>() == null) screen.AddComponent<CanvasGroup>();
        return screen.AddComponent<Animator>(a => a.controller = PopUp_Set(panelPath, PlayerSettings.Reduce_Motion));
    }

    /// <summary>The "PopUp" set: the panel pops and shrinks, or with reduced motion only fades.</summary>
    public static AnimatorController PopUp_Set(string panelPath, bool calm)
    {
        var open = new AnimationClip("Open").Track("", AnimProperty.Opacity, (0f, 0f), (calm ? 0.2f : 0.14f, 1f));
        var close = new AnimationClip("Close").Track("", AnimProperty.Opacity, (0f, 1f), (0.18f, 0f));
        if (!calm)
        {
            open.Track(panelPath, AnimProperty.Scale, new Keyframe(0f, 0.72f), new Keyframe(0.2f, 1.04f, Ease.OutQuad), new Keyframe(0.3f, 1f, Ease.InOutQuad));
            close.Track(panelPath, AnimProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.18f, 0.84f, Ease.InQuad));
        }
        var shown = new AnimationClip("Shown");
        return new AnimatorController("PopUp")
            .State("Open", open, next: "Shown").State("Shown", shown).State("Close", close).Default("Open")
            .OnTrigger("*", "Close", "Close");
    }

    /// <summary>A title in cream over its own soft shadow; the shadow follows whatever the title is set to.</summary>
    public static Text Title(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 pos)
    {
        var shadow = Label(parent, name + "Shadow", text, size, Shadow, anchor: anchor, box: box, pos: pos + new Vector2(3, -3));
        var title = Label(parent, name, text, size, Cream, anchor: anchor, box: box, pos: pos);
        shadow.gameObject.AddComponent<ShadowText>(s => s.source = title);
        return title;
    }

    /// <summary>The title ribbon across the top of a panel; returns its text.</summary>
    public static Text Ribbon(SceneObject panel, string title, float size = 62)
    {
        var ribbon = Node(panel, "Ribbon", new Vector2(0.5f, 1f), new Vector2(780, 200), new Vector2(0, 14));
        Image(ribbon, "Sprite/UI/Ribbon", sliced: true);
        var shadow = Label(ribbon, "Shadow", title, size, Shadow, box: new Vector2(560, 90), pos: new Vector2(3, 17));
        var text = Label(ribbon, "Title", title, size, Cream, box: new Vector2(560, 90), pos: new Vector2(0, 20));
        shadow.gameObject.AddComponent<ShadowText>(s => s.source = text);
        return text;
    }

    /// <summary>
    /// A pop-up screen: the veil, a cream panel of the given size with its title ribbon, and the
    /// pop-up animation set. Returns the panel and the ribbon's text.
    /// </summary>
    public static (SceneObject Screen, SceneObject Panel, Text Title) PopUpScreen(SceneObject parent, string name, Vector2 size, string title,
        float y = 40, float titleSize = 62)
    {
        var screen = Fill(parent, name);
        Dim(screen);
        var panel = Node(screen, "Panel", new Vector2(0.5f, 0.5f), size, new Vector2(0, y));
        Image(panel, "Sprite/UI/Panel", sliced: true);
        var text = Ribbon(panel, title, titleSize);
        return (screen, panel, text);
    }

    /// <summary>A round button with an icon and a caption under it.</summary>
    public static (Button Button, Image Icon) RoundButton(SceneObject parent, string name, string round, string icon,
        string caption, Vector2 anchor, Vector2 pos, float size, Action onClick)
    {
        var o = Node(parent, name, anchor, new Vector2(size, size), pos);
        var b = Button(o, round, onClick);
        var ic = Node(o, "Icon", new Vector2(0.5f, 0.53f), new Vector2(size * 0.56f, size * 0.56f));
        var img = Image(ic, icon);
        if (caption.Length > 0)
            Label(o, "Caption", caption, 34, Cream, anchor: new Vector2(0.5f, 0f), box: new Vector2(size * 1.6f, 44), pos: new Vector2(0, -32));
        return (b, img);
    }
}
