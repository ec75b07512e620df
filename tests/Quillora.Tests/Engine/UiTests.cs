/*
 * Checks the UI layer without a window: pointer routing, clicks, layout, text, draw commands,
 * transforms, scrolling and sliders. Each test builds its objects in the callback given to
 * HeadlessHost, which runs before the constructor returns, so locals filled there can be used
 * straight after. Layout and drawing results are read after host.Tick, while raycasts and pointer
 * calls act on the scene directly. Positions are in screen units with y pointing up, and (540,
 * 960) is the centre of the default screen.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Engine;

public class UiTests
{
    /// <summary>
    /// Writes the pointer events it receives, with the object's name, to a list that several
    /// objects share, so the order of events across objects can be checked. The list must be set in
    /// the AddComponent callback.
    /// </summary>
    private sealed class Presses : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log = null!;
        public void OnPointerDown(PointerEventData e) => Log.Add("down:" + name);
        public void OnPointerUp(PointerEventData e) => Log.Add("up:" + name);
        public void OnPointerClick(PointerEventData e) => Log.Add("click:" + name);
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter:" + name);
        public void OnPointerExit(PointerEventData e) => Log.Add("exit:" + name);
    }

    [Fact]
    public void Pointer_goes_to_the_topmost_target_and_the_release_to_the_pressed_object()
    {
        var log = new List<string>();
        using var host = new HeadlessHost(_ =>
        {
            // later siblings draw on top; a layer with override sorting draws above all of them
            foreach (var (n, x) in new[] { ("under", 500f), ("over", 520f) })
                Build.ImageBox(n, null, new Vector2(x, 500), new Vector2(200, 200)).gameObject.AddComponent<Presses>(p => p.Log = log);
            // Sits at the same place as cover and is moved to the first sibling slot, so only its
            // sorting order can put it in front.
            var layered = Build.ImageBox("layered", null, new Vector2(900, 500), new Vector2(100, 100)).gameObject;
            layered.AddComponent<Presses>(p => p.Log = log);
            layered.AddComponent<Canvas>(c => { c.overrideSorting = true; c.sortingOrder = 1; });
            layered.transform.SetAsFirstSibling();
            var cover = Build.ImageBox("cover", null, new Vector2(900, 500), new Vector2(100, 100)).gameObject;
            cover.AddComponent<Presses>(p => p.Log = log);
            // The last sibling at (500, 500), so it would take the press there if raycastTarget
            // did not leave it out.
            var ghost = Build.ImageBox("ghost", null, new Vector2(500, 500), new Vector2(100, 100));
            ghost.raycastTarget = false;
        });
        // under spans x 400 to 600 and over 420 to 620: both contain 500, where the later sibling
        // wins, but 405 lies in under alone.
        Assert.Equal("over", host.Scene.Raycast(new Vector2(500, 500))?.name);
        Assert.Equal("under", host.Scene.Raycast(new Vector2(405, 500))?.name);
        Assert.Equal("layered", host.Scene.Raycast(new Vector2(900, 500))?.name);
        Assert.Null(host.Scene.Raycast(new Vector2(50, 50)));

        host.PointerDown(new Vector2(500, 500));
        host.PointerMove(new Vector2(405, 500));
        host.PointerUp(new Vector2(405, 500));
        // The release goes to over, which took the press, although the pointer has moved on to
        // under. No click follows, since press and release hit different objects.
        Assert.Equal(new[] { "enter:over", "down:over", "exit:over", "enter:under", "up:over", }, log);
        log.Clear();
        host.Click(new Vector2(405, 500));
        Assert.Equal(new[] { "down:under", "up:under", "click:under" }, log);
    }

    [Fact]
    public void Buttons_click_when_interactable_and_groups_can_let_the_pointer_through()
    {
        int clicks = 0;
        Button button = null!;
        CanvasGroup group = null!;
        using var host = new HeadlessHost(_ =>
        {
            var img = Build.ImageBox("Play", null, new Vector2(540, 960), new Vector2(300, 120));
            button = img.gameObject.AddComponent<Button>();
            var overlay = Build.ImageBox("overlay", null, new Vector2(540, 960), new Vector2(1080, 1920));
            group = overlay.gameObject.AddComponent<CanvasGroup>();
        });
        button.onClick.AddListener(() => clicks++);
        host.Click("Play");
        Assert.Equal(0, clicks); // the overlay is on top
        // The overlay still covers the button, but with blocksRaycasts off the search skips it and
        // the click reaches what lies beneath.
        group.blocksRaycasts = false;
        host.Click("Play");
        Assert.Equal(1, clicks);
        // The click made while disabled must add nothing and the first listener must be gone
        // before the last click: 1 + 10 = 11. Either one going wrong would give 12.
        button.interactable = false;
        host.Click("Play");
        button.interactable = true;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => clicks += 10);
        host.Click("Play");
        Assert.Equal(11, clicks);
        // pressed on the button, released elsewhere: no click
        host.Drag(new Vector2(540, 960), new Vector2(100, 100), 3);
        Assert.Equal(11, clicks);
    }

    [Fact]
    public void Grid_layout_places_cells_from_the_top_left_with_negative_spacing()
    {
        GridLayoutGroup grid = null!;
        using var host = new HeadlessHost(_ =>
        {
            var g = new SceneObject("grid");
            // Room for four columns: 4 x 250 - 3 x 12 = 964 fits in 1000, while a fifth would need
            // 1202.
            g.transform.sizeDelta = new Vector2(1000, 1000);
            grid = g.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(250, 250);
            grid.spacing = new Vector2(-12, -12); // 2n - 20 on a 4 x 4 board
            for (int k = 0; k < 16; k++) new SceneObject(k.ToString(), g);
        });
        host.Tick();
        var g = grid.gameObject;
        // the grid's centre is at (540, 960): its top-left corner at (40, 1460)
        Vector2 Center(int k) => HeadlessHost.CenterOf(g.GetChild(k));
        // A cell's centre is 125 in from its edges and neighbours are 250 - 12 = 238 apart. Rows
        // fill first: child 4 is back at the left, 238 lower.
        Assert.Equal(new Vector2(40 + 125, 1460 - 125), Center(0));
        Assert.Equal(new Vector2(40 + 125 + 238, 1460 - 125), Center(1));
        Assert.Equal(new Vector2(40 + 125 + 3 * 238, 1460 - 125), Center(3));
        Assert.Equal(new Vector2(40 + 125, 1460 - 125 - 238), Center(4));
        Assert.Equal(new Vector2(40 + 125 + 3 * 238, 1460 - 125 - 3 * 238), Center(15));
        Assert.Equal(new Vector2(250, 250), g.GetChild(5).transform.rect.size);
        // a child made later is placed in the next layout step
        var extra = new SceneObject("16", g);
        host.Tick();
        // Child 16 opens a fifth row (16 / 4 = 4) at y 1460 - 125 - 952 = 383 and reaches below
        // the grid's bottom edge at 460, so the grid's height does not limit the rows.
        Assert.Equal(new Vector2(40 + 125, 1460 - 125 - 4 * 238), HeadlessHost.CenterOf(extra));
    }

    [Fact]
    public void Rich_text_parses_into_runs_and_lays_out_in_lines()
    {
        // 40, false and white apply wherever no tag sets something else, and a closing tag goes
        // back to them. An unknown tag, or a closing tag with nothing open, stays in the text as
        // written.
        var runs = RichText.Parse("Get <b>3</b> <size=20>stars</size><color=#FF8000>!</color> a<c> </b>", 40, false, Color.white);
        Assert.Equal(new[] { "Get ", "3", " ", "stars", "!", " a<c> </b>" }, runs.Select(r => r.Text));
        Assert.Equal(new[] { false, true, false, false, false, false }, runs.Select(r => r.Bold));
        Assert.Equal(new[] { 40f, 40, 40, 20, 40, 40 }, runs.Select(r => r.Size));
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), runs[4].Color);
        Assert.Equal(Color.white, runs[5].Color);

        Text text = null!;
        using var host = new HeadlessHost(_ =>
        {
            var o = new SceneObject("caption");
            o.transform.sizeDelta = new Vector2(100, 200);
            text = o.AddComponent<Text>();
            text.fontSize = 20; // headless metrics: 10 units a character
            text.alignment = TextAnchor.UpperCenter;
            text.text = "one two three\n<b>four</b>";
        });
        host.Tick();
        // At 10 units a character the first line would be 13 x 10 = 130 wide, over the box's 100,
        // so it breaks at a space. That space stays in the line's text but is left out when the
        // line is centred.
        Assert.Equal(new[] { "one two ", "three", "four" }, text.lines);
        var cmd = host.DrawList.Commands.ToArray().Single(c => c.Kind == DrawKind.Text);
        var drawn = host.DrawList.RunsOf(cmd).ToArray();
        Assert.Equal(new[] { "one two ", "three", "four" }, drawn.Select(r => r.Text));
        // centred: "one two" is 70 wide in a 100-wide box centred at 540; the box top is at 960 + 100
        Assert.Equal(new Vector2(540 - 35, 1060), drawn[0].Position);
        Assert.Equal(new Vector2(540 - 25, 1060 - 24), drawn[1].Position);
        Assert.True(drawn[2].Bold);
        Assert.Equal("one two three\nfour", text.plainText);
        // Metrics that come after the text was first laid out (the window's fonts) lay it out again.
        host.Scene.FontMetrics = new NarrowMetrics();
        host.Tick();
        // Now a character is 20 / 4 = 5 wide: 13 x 5 = 65 fits in 100, and only the written
        // newline still breaks the text.
        Assert.Equal(new[] { "one two three", "four" }, text.lines);
    }

    /// <summary>Each character a quarter of the font size wide.</summary>
    private sealed class NarrowMetrics : IFontMetrics
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize / 4;
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    [Fact]
    public void Draw_list_multiplies_opacity_intersects_clips_and_orders_layers()
    {
        using var host = new HeadlessHost(_ =>
        {
            Sprites.Register("Sprite/Test/Panel", new PixelImage(30, 30), new SpriteBorder(10, 10, 10, 10));
            var panel = Build.ImageBox("panel", null, new Vector2(540, 960), new Vector2(400, 400));
            panel.spritePath = "Sprite/Test/Panel";
            panel.type = ImageType.Sliced;
            panel.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
            panel.gameObject.AddComponent<RectMask2D>();
            // The position is in screen space, not relative to the parent: inner spans x 440 to
            // 840 and sticks out of the panel, which ends at 740.
            var inner = Build.Box("inner", panel.gameObject, new Vector2(640, 960), new Vector2(400, 100));
            inner.AddComponent<RectMask2D>();
            var item = Build.ImageBox("item", inner, new Vector2(640, 960), new Vector2(50, 50));
            item.color = new Color(1, 0, 0, 0.5f);
            // A child of item, but its sorting order of 2 draws it after last. It lies outside the
            // inherited clip and still gets its draw command.
            var top = Build.ImageBox("top", item.gameObject, new Vector2(100, 100), new Vector2(10, 10));
            top.gameObject.AddComponent<Canvas>(c => { c.overrideSorting = true; c.sortingOrder = 2; });
            Build.ImageBox("last", null, new Vector2(10, 10), new Vector2(10, 10));
        });
        host.Tick();
        var cmds = host.DrawList.Commands.ToArray();
        // The panel's own sprite comes before its clip is pushed, so a mask cuts the children and
        // not its own image. The layer at the end pushes the clip it inherits in a single step,
        // already intersected.
        Assert.Equal(new[] { DrawKind.Sprite, DrawKind.PushClip, DrawKind.PushClip, DrawKind.Rect, DrawKind.PopClip, DrawKind.PopClip, DrawKind.Rect, DrawKind.PushClip, DrawKind.Rect, DrawKind.PopClip },
            cmds.Select(c => c.Kind));
        Assert.Equal(new[] { "panel", "panel", "inner", "item", "inner", "panel", "last", null, "top", null }, cmds.Select(c => c.Source?.name));
        var panelCmd = cmds[0];
        Assert.Equal(new Vector2(540, 960), panelCmd.Center);
        Assert.Equal(new Vector2(400, 400), panelCmd.Size);
        Assert.Equal(128, panelCmd.Color.A);
        Assert.True(panelCmd.Sliced);
        Assert.Equal(new Vector4(10, 10, 10, 10), panelCmd.SliceWorld);
        Assert.Equal(Rect.MinMax(340, 760, 740, 1160), cmds[1].Clip);
        Assert.Equal(Rect.MinMax(440, 910, 740, 1010), cmds[2].Clip); // inner box cut by the panel
        // Colour alpha and group alpha multiply: 0.5 x 0.5 x 255 = 63.75, rounded to 64.
        Assert.Equal(new Color32(255, 0, 0, 64), cmds[3].Color);
        Assert.Equal(Rect.MinMax(340, 760, 740, 1160), cmds[4].Clip); // the pop restores the outer clip
        Assert.Equal(Rect.MinMax(440, 910, 740, 1010), cmds[7].Clip); // a layer keeps its ancestors' clip
        // The panel group's 0.5 reaches this layer, but item's red and its own alpha of 0.5 do not
        // pass to a child.
        Assert.Equal(new Color32(255, 255, 255, 128), cmds[8].Color);
    }

    [Fact]
    public void Rect_transforms_anchor_offset_rotate_and_keep_world_position_when_reparented()
    {
        SceneObject a = null!, b = null!, child = null!;
        using var host = new HeadlessHost(_ =>
        {
            a = new SceneObject("a");
            a.transform.sizeDelta = new Vector2(400, 200);
            child = new SceneObject("child", a);
            // Anchors on opposite corners tie the child to a's size, so the offsets work as
            // insets: width 400 - 10 - 30 = 360, height 200 - 20 - 40 = 140.
            child.transform.anchorMin = new Vector2(0, 0);
            child.transform.anchorMax = new Vector2(1, 1);
            child.transform.offsetMin = new Vector2(10, 20);
            child.transform.offsetMax = new Vector2(-30, -40);
            b = new SceneObject("b");
            b.transform.anchoredPosition = new Vector2(100, -100);
            b.transform.localEulerZ = 90;
            b.transform.localScale = new Vector3(2, 2, 1);
        }, screenSize: new Vector2(540, 960));
        var r = child.transform.rect;
        Assert.Equal(new Vector2(360, 140), r.size);
        // half-size window: canvas scale 0.5, child centre is (-10, -10) from a's centre in canvas units
        Assert.Equal(new Vector2(270 - 5, 480 - 5), HeadlessHost.CenterOf(child));
        var before = child.transform.position;
        // The child keeps its place, angle and size on screen, so its new local values must undo
        // b's: 0 - 90 = -90 degrees and 1 / 2 = 0.5.
        child.SetParent(b);
        Assert.Equal(before.X, child.transform.position.X, 3);
        Assert.Equal(before.Y, child.transform.position.Y, 3);
        Assert.Equal(-90f, child.transform.localEulerZ, 3);
        Assert.Equal(0.5f, child.transform.localScale.X, 4);
        child.transform.position = new Vector3(10, 20, 0);
        Assert.Equal(new Vector3(10, 20, 0), child.transform.position);
    }

    [Fact]
    public void Scroll_view_moves_with_the_wheel_and_a_drag_inside_it_is_not_a_click()
    {
        ScrollRect scroll = null!;
        RectTransform content = null!;
        int clicks = 0;
        using var host = new HeadlessHost(_ =>
        {
            var view = Build.ImageBox("view", null, new Vector2(540, 960), new Vector2(600, 400)).gameObject;
            view.AddComponent<RectMask2D>();
            scroll = view.AddComponent<ScrollRect>();
            var c = new SceneObject("content", view);
            content = c.transform;
            // With anchors and pivot at the top centre, anchoredPosition.Y is the distance
            // scrolled: 0 at the top and 1000 - 400 = 600 at the bottom. The normalized position
            // runs the other way, from 1 down to 0.
            content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(600, 1000);
            scroll.content = content;
            var b = Build.ImageBox("item", c, new Vector2(540, 1100), new Vector2(200, 100)).gameObject.AddComponent<Button>();
            b.onClick.AddListener(() => clicks++);
        });
        host.Tick();
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        // Two notches move 120 units, so 60 each; the 100 notches that follow would ask for 6000
        // and are held at 600.
        host.Scroll(new Vector2(540, 960), -2);
        Assert.Equal(120f, content.anchoredPosition.Y, 3);
        host.Scroll(new Vector2(540, 960), -100);
        Assert.Equal(600f, content.anchoredPosition.Y, 3); // stops at the bottom
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 1;
        host.Tick();
        // Starts on the button and ends above the view's top edge at 1160, only 60 units away. To
        // get past 90 the movement outside the view must count too.
        host.Drag(new Vector2(540, 1100), new Vector2(540, 1200), 5);
        Assert.Equal(0, clicks);
        Assert.True(content.anchoredPosition.Y > 90);
        host.Tick(60);
        // Brings the item back to (540, 1100). After the drag it sits more than 90 units higher,
        // and the click below would miss it.
        scroll.verticalNormalizedPosition = 1;
        host.Tick();
        host.Click(new Vector2(540, 1100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_reports_changes()
    {
        Slider slider = null!;
        var values = new List<float>();
        using var host = new HeadlessHost(_ =>
        {
            var s = Build.ImageBox("slider", null, new Vector2(540, 500), new Vector2(400, 40)).gameObject;
            var fill = new SceneObject("fill", s);
            fill.AddComponent<Image>();
            slider = s.AddComponent<Slider>(x => x.fillRect = fill.transform);
        });
        slider.onValueChanged.AddListener(values.Add);
        slider.value = 0.25f;
        Assert.Equal(0.25f, slider.fillRect!.anchorMax.X);
        // The slider spans x 340 to 740, so 440 stands for 0.25 and 640 for (640 - 340) / 400 =
        // 0.75.
        host.Drag(new Vector2(440, 500), new Vector2(640, 500), 2);
        Assert.Equal(0.75f, slider.value, 4);
        Assert.Equal(0.25f, values[0]);
        Assert.Equal(0.75f, values[^1], 4);
    }
}
