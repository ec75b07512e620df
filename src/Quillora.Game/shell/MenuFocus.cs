using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The keyboard's way through the menus: the arrow keys move a focus ring from button to button of
/// the screen or pop-up in front (to the nearest one that way), Tab and Shift+Tab go through them in
/// reading order, and Enter presses the one in the ring. The first arrow shows the ring on the
/// screen's default button (or its first); a press of the pointer hides it again. A list scrolls to
/// keep the button in the ring in view. It owns the ring and nothing else: the buttons are pressed
/// as a click would press them.
/// </summary>
public class MenuFocus : Component
{
    public const string Ring_Sprite = "Sprite/UI/FocusRing";
    public const string Round_Ring_Sprite = "Sprite/UI/FocusRingRound";
    /// <summary>The ring's drawing order: over the screens and pop-ups, under the splash and the adverts.</summary>
    public const int Ring_Order = 50;

    public SceneObject? ring;
    Image? ringImage;

    /// <summary>The button in the ring, and the screen it belongs to.</summary>
    public Button? focused { get; private set; }
    SceneObject? screen;

    public bool Showing => focused != null && ring != null && ring.activeSelf;

    protected override void Awake() => ringImage = ring?.GetComponent<Image>();

    /// <summary>The ring's button, when it is still one to press on the screen in front.</summary>
    public Button? Focused_On(SceneObject front)
    {
        if (focused == null || !ReferenceEquals(screen, front) || !Usable(focused, front)) return null;
        return focused;
    }

    /// <summary>An arrow or Tab on a menu screen: true when used.</summary>
    public bool On_Key(SceneObject front, KeyPress key)
    {
        bool shift = key.Modifiers == KeyModifiers.Shift;
        if (key.Modifiers != KeyModifiers.None && !(shift && key.Key == Key.Tab)) return false;
        Vector2 d;
        switch (key.Key)
        {
            case Key.Left: d = new Vector2(-1, 0); break;
            case Key.Right: d = new Vector2(1, 0); break;
            case Key.Up: d = new Vector2(0, 1); break;
            case Key.Down: d = new Vector2(0, -1); break;
            case Key.Tab: d = Vector2.Zero; break;
            default: return false;
        }
        var all = Buttons(front);
        if (all.Count == 0) return true;
        var current = Focused_On(front);
        if (current == null)
        {
            // The first key shows where the ring is: on the button Enter would press, else the first.
            Set(front, all.FirstOrDefault(b => b.GetComponent<DefaultButton>() != null) ?? Reading_Order(all)[0]);
            return true;
        }
        Button? next;
        if (key.Key == Key.Tab)
        {
            var order = Reading_Order(all);
            int at = order.IndexOf(current);
            next = order[((at + (shift ? -1 : 1)) % order.Count + order.Count) % order.Count];
        }
        else next = Nearest(current, all, d);
        if (next != null) Set(front, next);
        return true;
    }

    /// <summary>Enter with the ring showing on the front screen: presses the button in it.</summary>
    public bool Press(SceneObject front)
    {
        if (!Showing || Focused_On(front) is not { } b) return false;
        GameManager.Press_Button(b);
        return true;
    }

    public void Hide()
    {
        focused = null;
        screen = null;
        ring?.SetActive(false);
    }

    void Set(SceneObject front, Button b)
    {
        focused = b;
        screen = front;
        Scroll_Into_View(b);
        ring?.SetActive(true);
        Place();
    }

    protected override void LateUpdate()
    {
        if (focused == null) return;
        // The pointer in use again: the ring goes until the keys come back.
        if (Input.GetPointerDown()) { Hide(); return; }
        var front = GameManager.inst?.Front_Screen();
        if (front == null || !ReferenceEquals(front, screen) || !Usable(focused, front)) { Hide(); return; }
        Place();
    }

    /// <summary>The ring around its button as it is drawn now (grown on hover, squashed while pressed), a little outside it.</summary>
    void Place()
    {
        if (ring == null || focused == null) return;
        var r = focused.transform.worldRect;
        float scale = Scene.Current?.CanvasScale ?? 1f;
        bool round = focused.GetComponent<Image>()?.spritePath?.Contains("Round", StringComparison.Ordinal) == true;
        if (ringImage != null)
        {
            ringImage.spritePath = round ? Round_Ring_Sprite : Ring_Sprite;
            ringImage.type = round ? ImageType.Simple : ImageType.Sliced;
        }
        float pad = round ? 1.22f : 1f;
        var size = new Vector2(r.width, r.height) / MathF.Max(scale, 1e-6f);
        ring.transform.sizeDelta = round ? new Vector2(MathF.Max(size.X, size.Y) * pad) : size + new Vector2(34, 34);
        ring.transform.position = new Vector3(r.center.X, r.center.Y, 0f);
    }

    /// <summary>The buttons of a screen that can be pressed now, in the order they are drawn.</summary>
    public static List<Button> Buttons(SceneObject front)
    {
        var list = new List<Button>();
        foreach (var b in front.GetComponentsInChildren<Button>())
            if (Usable(b, front)) list.Add(b);
        return list;
    }

    static bool Usable(Button b, SceneObject front)
    {
        if (b == null || !b.exists || b.gameObject.isDestroying || !b.isActiveAndEnabled || !b.IsInteractable()) return false;
        if (!b.gameObject.IsChildOf(front) && !ReferenceEquals(b.gameObject, front)) return false;
        var r = b.transform.worldRect;
        if (r.width < 1f || r.height < 1f) return false;
        // Faded out (a card on its way in, say) counts as not there.
        for (var o = b.gameObject; o != null; o = o.parent)
            if (o.GetComponent<CanvasGroup>() is { } g && g.alpha <= 0.01f) return false;
        return true;
    }

    /// <summary>Top to bottom in rows (centres within half a button's height make a row), left to right in a row.</summary>
    static List<Button> Reading_Order(List<Button> all)
    {
        var sorted = all.OrderByDescending(b => b.transform.worldRect.center.Y).ToList();
        var rows = new List<List<Button>>();
        foreach (var b in sorted)
        {
            var c = b.transform.worldRect;
            var row = rows.LastOrDefault();
            if (row != null && MathF.Abs(row[0].transform.worldRect.center.Y - c.center.Y) < c.height * 0.5f) row.Add(b);
            else rows.Add(new List<Button> { b });
        }
        return rows.SelectMany(r => r.OrderBy(b => b.transform.worldRect.center.X)).ToList();
    }

    /// <summary>The nearest button the way of the arrow: closest along it, with a sideways offset counting double.</summary>
    static Button? Nearest(Button from, List<Button> all, Vector2 d)
    {
        var a = from.transform.worldRect;
        var c = new Vector2(a.center.X, a.center.Y);
        Button? best = null;
        float score = float.MaxValue;
        foreach (var b in all)
        {
            if (ReferenceEquals(b, from)) continue;
            var r = b.transform.worldRect;
            var v = new Vector2(r.center.X, r.center.Y) - c;
            float along = Vector2.Dot(v, d);
            // Only buttons that lie that way beyond this one's own edge, not those beside it.
            float half = d.X != 0 ? (a.width + r.width) * 0.25f : (a.height + r.height) * 0.25f;
            if (along <= half) continue;
            float side = MathF.Abs(d.X != 0 ? v.Y : v.X);
            float s = along + 2f * side;
            if (s < score) { score = s; best = b; }
        }
        return best;
    }

    /// <summary>Scrolls the list the button is in so that it is wholly in view, with half a row to spare.</summary>
    static void Scroll_Into_View(Button b)
    {
        ScrollRect? scroll = null;
        for (var o = b.gameObject.parent; o != null && scroll == null; o = o.parent) scroll = o.GetComponent<ScrollRect>();
        if (scroll?.content == null) return;
        var view = (scroll.viewport ?? scroll.transform).worldRect;
        var content = scroll.content.worldRect;
        var cell = b.transform.worldRect;
        float room = content.height - view.height;
        if (room <= 0) return;
        float scrolled = (1f - scroll.verticalNormalizedPosition) * room;
        if (cell.yMin < view.yMin) scrolled += view.yMin - cell.yMin + cell.height * 0.5f;
        else if (cell.yMax > view.yMax) scrolled -= cell.yMax - view.yMax + cell.height * 0.5f;
        else return;
        scroll.StopMovement();
        scroll.verticalNormalizedPosition = 1f - Math.Clamp(scrolled, 0f, room) / room;
    }
}
