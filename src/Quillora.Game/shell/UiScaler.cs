using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The UI scale (the player's 100, 125 or 150 %) applied to the home screen and every open screen:
/// each button grows by the scale, or by less where it would otherwise leave the screen or run into
/// a neighbour (another button, a label, a panel beside it, the advert banner; in a list only the
/// other buttons of the list), and each label's text grows by the scale as far as its neighbours
/// allow and its box's width (so that it keeps its lines). A title's shadow follows its title.
/// Nothing ever shrinks below its designed size, and nothing is moved: the layout stays as designed,
/// only larger where there is room. It is worked out again when screens come or go, when the window
/// changes, when a label's text changes, and once more a moment later (after a pop-up has settled).
/// </summary>
public sealed class UiScaler : Component
{
    public SceneObject? home, screens;
    /// <summary>The advert layer: the banner along the bottom is in the way of whatever would grow over it.</summary>
    public SceneObject? adLayer;

    float applied = 1f;
    long hierarchy = -1;
    Rect canvas;
    double again = -1;

    /// <summary>The labels made larger, with their designed sizes and the text they were fitted for.</summary>
    readonly Dictionary<Text, (float Size, string Text)> labels = new();
    /// <summary>The buttons made larger.</summary>
    readonly List<SceneObject> grown = new();

    /// <summary>Seconds after a change at which the scale is worked out once more.</summary>
    public const float Settle_Seconds = 0.4f;

    protected override void LateUpdate()
    {
        var scene = Scene.Current;
        if (scene == null) return;
        float s = PlayerSettings.Ui_Scale;
        bool changed = s != applied || scene.HierarchyVersion != hierarchy || scene.CanvasRect != canvas;
        bool due = changed || (again >= 0 && Time.time >= again) || Text_Changed();
        if (!due) return;
        again = changed ? Time.time + Settle_Seconds : -1;
        Apply(s);
        applied = s;
        hierarchy = scene.HierarchyVersion;
        canvas = scene.CanvasRect;
    }

    bool Text_Changed()
    {
        foreach (var (t, was) in labels)
            if (t.exists && !ReferenceEquals(t.text, was.Text) && t.text != was.Text) return true;
        return false;
    }

    /// <summary>Puts everything back to its designed size, then grows it by <paramref name="s"/> where there is room.</summary>
    public void Apply(float s)
    {
        foreach (var (t, was) in labels)
            if (t.exists) t.fontSize = was.Size;
        labels.Clear();
        foreach (var o in grown)
            if (o.exists) ButtonScale.Set_Rest(o, 1f);
        grown.Clear();
        if (s <= 1.0001f) return;
        if (home != null && home.activeInHierarchy) Scale_Screen(home, s);
        if (screens != null)
            for (int i = 0; i < screens.childCount; i++)
                if (screens.GetChild(i) is { activeInHierarchy: true, isDestroying: false } screen) Scale_Screen(screen, s);
    }

    sealed class Item
    {
        public required SceneObject Obj;
        public Rect Box;          // what it covers at its designed size (world)
        public Vector2 Pivot;     // the point it grows about (world)
        public Rect? Within;      // a list's viewport it must stay inside across; null: the screen
        public bool InList;
        public float K;
    }

    void Scale_Screen(SceneObject root, float s)
    {
        var canvasRect = Scene.Current!.CanvasRect;
        var buttons = new List<Item>();
        foreach (var b in root.GetComponentsInChildren<Button>())
        {
            if (!b.isActiveAndEnabled || Inside_Button(b.gameObject, root)) continue;
            var scroll = List_Of(b.gameObject, root);
            buttons.Add(new Item
            {
                Obj = b.gameObject, Box = Footprint(b.gameObject), Pivot = Pivot_Of(b.transform),
                Within = scroll != null ? (scroll.viewport ?? scroll.transform).worldRect : null, InList = scroll != null,
            });
        }
        var fixedThings = new List<Rect>();
        if (adLayer != null && adLayer.activeInHierarchy)
            foreach (var g in adLayer.GetComponentsInChildren<Graphic>())
                if (g.isActiveAndEnabled && g.color.a > 0.01f) fixedThings.Add(g.transform.worldRect);
        var texts = new List<(Text T, Item I)>();
        foreach (var g in root.GetComponentsInChildren<Graphic>())
        {
            if (!g.isActiveAndEnabled || Inside_Button(g.gameObject, root) || g.GetComponent<Button>() != null) continue;
            if (g is Text t)
            {
                if (string.IsNullOrWhiteSpace(t.text) || t.GetComponent<ShadowText>() != null) continue;
                texts.Add((t, new Item { Obj = t.gameObject, Box = Text_Extent(t), Pivot = Text_Anchor(t), InList = List_Of(t.gameObject, root) != null }));
            }
            else if (g.color.a > 0.01f) fixedThings.Add(g.transform.worldRect);
        }
        float screenArea = canvasRect.width * canvasRect.height;

        foreach (var a in buttons)
        {
            float k = s;
            k = MathF.Min(k, Inside(a.Box, a.Pivot, a.Within ?? canvasRect, horizontalOnly: a.Within != null));
            if (!a.InList && Container(a.Box, fixedThings, screenArea) is { } card) k = MathF.Min(k, Inside(a.Box, a.Pivot, card, false));
            foreach (var b in buttons)
                if (!ReferenceEquals(a, b) && a.InList == b.InList) k = MathF.Min(k, Apart(a.Box, a.Pivot, b.Box, b.Pivot));
            if (!a.InList)
            {
                foreach (var r in fixedThings) k = MathF.Min(k, Apart(a.Box, a.Pivot, r, null));
                foreach (var (_, ti) in texts) if (!ti.InList) k = MathF.Min(k, Apart(a.Box, a.Pivot, ti.Box, null));
            }
            a.K = MathF.Max(1f, k);
        }
        foreach (var a in buttons)
        {
            if (a.K <= 1.0001f) continue;
            ButtonScale.Set_Rest(a.Obj, a.K);
            grown.Add(a.Obj);
        }

        foreach (var (t, a) in texts)
        {
            // Within its own box, clear of the buttons as they now are and of the other labels as they grow.
            float k = MathF.Min(s, Fit_In_Box(t));
            foreach (var b in buttons)
                if (a.InList == b.InList) k = MathF.Min(k, Apart(a.Box, a.Pivot, Grown(b), null));
            foreach (var (u, b) in texts)
                if (!ReferenceEquals(t, u) && a.InList == b.InList) k = MathF.Min(k, Apart(a.Box, a.Pivot, b.Box, b.Pivot));
            if (!a.InList)
            {
                foreach (var r in fixedThings) k = MathF.Min(k, Apart(a.Box, a.Pivot, r, null));
                if (Container(a.Box, fixedThings, screenArea) is { } card) k = MathF.Min(k, Inside(a.Box, a.Pivot, card, false));
            }
            k = MathF.Max(1f, k);
            labels[t] = (t.fontSize, t.text);
            if (k > 1.0001f) t.fontSize *= k;
        }
    }

    /// <summary>
    /// The smallest panel or card that holds the whole of a thing as designed (not a full-screen
    /// background): the thing stays inside it, clear of its rim by a small margin (or as close as it was).
    /// </summary>
    static Rect? Container(Rect box, List<Rect> pictures, float screenArea)
    {
        float margin = Card_Margin * (Scene.Current?.CanvasScale ?? 1f);
        Rect? best = null;
        foreach (var r in pictures)
        {
            if (r.xMin > box.xMin || r.yMin > box.yMin || r.xMax < box.xMax || r.yMax < box.yMax) continue;
            float area = r.width * r.height;
            if (area >= screenArea * 0.9f) continue;
            if (best is not { } b || area < b.width * b.height) best = r;
        }
        if (best is not { } c) return null;
        return Rect.MinMax(MathF.Min(c.xMin + margin, box.xMin), MathF.Min(c.yMin + margin, box.yMin),
            MathF.Max(c.xMax - margin, box.xMax), MathF.Max(c.yMax - margin, box.yMax));
    }

    /// <summary>How far inside a card's edge what grows in it stays, in canvas units.</summary>
    const float Card_Margin = 8f;

    static Rect Grown(Item b) => Scaled(b.Box, b.Pivot, b.K);

    static Rect Scaled(Rect r, Vector2 p, float k) =>
        Rect.MinMax(p.X + (r.xMin - p.X) * k, p.Y + (r.yMin - p.Y) * k, p.X + (r.xMax - p.X) * k, p.Y + (r.yMax - p.Y) * k);

    static bool Inside_Button(SceneObject o, SceneObject root)
    {
        for (var p = o.parent; p != null && !ReferenceEquals(p, root.parent); p = p.parent)
            if (p.GetComponent<Button>() != null) return true;
        return false;
    }

    static ScrollRect? List_Of(SceneObject o, SceneObject root)
    {
        for (var p = o.parent; p != null && !ReferenceEquals(p, root.parent); p = p.parent)
            if (p.GetComponent<ScrollRect>() is { } s) return s;
        return null;
    }

    static Vector2 Pivot_Of(RectTransform t)
    {
        var p = t.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>What a button covers: its own rectangle and every picture and caption of it (a round button's caption hangs below it).</summary>
    static Rect Footprint(SceneObject button)
    {
        var r = button.transform.worldRect;
        foreach (var g in button.GetComponentsInChildren<Graphic>())
        {
            if (!g.isActiveAndEnabled) continue;
            var e = g is Text t ? Text_Extent(t) : g.transform.worldRect;
            if (e.width <= 0 || e.height <= 0) continue;
            r = Rect.MinMax(MathF.Min(r.xMin, e.xMin), MathF.Min(r.yMin, e.yMin), MathF.Max(r.xMax, e.xMax), MathF.Max(r.yMax, e.yMax));
        }
        return r;
    }

    /// <summary>
    /// Where a label's letters are drawn: its lines' width, and their height without the spacing
    /// between lines (most of a line's height is ink), placed in its box by its alignment.
    /// </summary>
    static Rect Text_Extent(Text t)
    {
        var box = t.transform.worldRect;
        float scale = t.transform.lossyScale.X;
        float w = MathF.Min(box.width, t.preferredWidth * scale), h = t.preferredHeight * scale * Ink_Share;
        var a = Text_Anchor(t);
        float x0 = Column(t.alignment) switch { 0 => box.xMin, 2 => box.xMax - w, _ => a.X - w / 2 };
        float y0 = Row(t.alignment) switch { 0 => box.yMax - h, 2 => box.yMin, _ => a.Y - h / 2 };
        return new Rect(x0, y0, w, h);
    }

    /// <summary>The point a label grows from: the side or the middle of its box that it is aligned to.</summary>
    static Vector2 Text_Anchor(Text t)
    {
        var box = t.transform.worldRect;
        float x = Column(t.alignment) switch { 0 => box.xMin, 2 => box.xMax, _ => box.center.X };
        float y = Row(t.alignment) switch { 0 => box.yMax, 2 => box.yMin, _ => box.center.Y };
        return new Vector2(x, y);
    }

    /// <summary>The share of a line's height its letters take up.</summary>
    const float Ink_Share = 0.72f;

    static int Column(TextAnchor a) => (int)a % 3;
    static int Row(TextAnchor a) => (int)a / 3;

    /// <summary>How much larger a label's text can be and keep its lines within its box's width.</summary>
    static float Fit_In_Box(Text t)
    {
        float w = t.preferredWidth;
        return w > 0 && t.horizontalOverflow == HorizontalWrapMode.Wrap ? t.transform.rect.width / w : float.MaxValue;
    }

    /// <summary>The largest growth about <paramref name="p"/> that keeps <paramref name="r"/> inside <paramref name="e"/> (across only, for a list).</summary>
    static float Inside(Rect r, Vector2 p, Rect e, bool horizontalOnly)
    {
        float k = float.MaxValue;
        if (r.xMin < p.X) k = MathF.Min(k, (p.X - e.xMin) / (p.X - r.xMin));
        if (r.xMax > p.X) k = MathF.Min(k, (e.xMax - p.X) / (r.xMax - p.X));
        if (!horizontalOnly)
        {
            if (r.yMin < p.Y) k = MathF.Min(k, (p.Y - e.yMin) / (p.Y - r.yMin));
            if (r.yMax > p.Y) k = MathF.Min(k, (e.yMax - p.Y) / (r.yMax - p.Y));
        }
        return k;
    }

    /// <summary>
    /// The largest growth that keeps two things apart: <paramref name="a"/> about <paramref name="p"/>,
    /// and <paramref name="b"/> about <paramref name="q"/> by as much (or not at all when q is null).
    /// Things that already overlap as designed (a panel and what lies on it) set no limit.
    /// </summary>
    static float Apart(Rect a, Vector2 p, Rect b, Vector2? q)
    {
        if (a.Overlaps(b)) return float.MaxValue;
        float best = 0f;
        // Each side b can lie beyond: a's edge towards it and b's edge towards a must not cross.
        if (b.xMin >= a.xMax) best = MathF.Max(best, Bound(a.xMax - p.X, p.X, b.xMin, q?.X, +1));
        if (b.xMax <= a.xMin) best = MathF.Max(best, Bound(a.xMin - p.X, p.X, b.xMax, q?.X, -1));
        if (b.yMin >= a.yMax) best = MathF.Max(best, Bound(a.yMax - p.Y, p.Y, b.yMin, q?.Y, +1));
        if (b.yMax <= a.yMin) best = MathF.Max(best, Bound(a.yMin - p.Y, p.Y, b.yMax, q?.Y, -1));
        return best;
    }

    /// <summary>
    /// For one axis: a's edge at p + da·k, b's facing edge at q + (eb - q)·k (or eb fixed); the largest k
    /// with a's edge not past b's (dir +1: a's edge must stay at or below b's; -1: at or above).
    /// </summary>
    static float Bound(float da, float p, float eb, float? q, int dir)
    {
        float db = q is { } qq ? eb - qq : 0f;
        float b0 = q ?? eb;
        // dir·(p + da·k) <= dir·(b0 + db·k)  =>  k·dir·(da - db) <= dir·(b0 - p)
        float slope = dir * (da - db), room = dir * (b0 - p);
        if (slope <= 0f) return float.MaxValue;
        return room / slope;
    }
}
