/*
 * Builds the screens on which a player picks a pack and then a level, together with the buttons
 * that fill their lists. The pack and level buttons are registered as templates of their own, so
 * the two screens are built with empty grids and hand the scroll content to their controllers. The
 * builders lay out the widgets first and add the controller near the end, when the references it
 * takes exist; the lock pop-up adds its controller earlier and fills in the fields afterwards.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The mode screen with its pack buttons, the pack lock pop-up, and the level selection screen with its level buttons.</summary>
public static class ChooserTemplates
{
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>The list's room: under the top bar, over the advert banner.</summary>
    const float List_Top = 230, List_Bottom = AdTemplates.Banner_Height + 24;

    /// <summary>
    /// Grid and button template both use these sizes, so a cell and its button stay equal. Five
    /// level cells with four gaps of 30 take 5 * 176 + 4 * 30 = 1000 units across, and one row to
    /// the next is 204 + 28 = 232.
    /// </summary>
    public const float Pack_Height = 250, Level_Cell_Width = 176, Level_Cell_Height = 204;

    public static void Register()
    {
        Templates.Register(ScreenTemplates.ModeScreen, BuildModeScreen);
        Templates.Register(ShellTemplates.Pack_Button, BuildPackButton);
        Templates.Register(ScreenTemplates.LevelPackLockPopUp, BuildPackLock);
        Templates.Register(ScreenTemplates.LevelSelectionScreen, BuildLevelScreen);
        Templates.Register(ShellTemplates.Level_Button, BuildLevelButton);
    }

    // ---- mode screen ----

    static SceneObject BuildModeScreen(SceneObject parent)
    {
        var screen = Ui.Fill(parent, "ModeScreen");
        Ui.Image(Ui.Fill(screen, "Background"), "Sprite/UI/Background", raycast: true);
        // The top bar needs its handler before the controller exists. The lambda captures the
        // variable, not its present null, and reads it when the button is pressed, by which time
        // it has been assigned below. The other builders that start with a null controller work
        // the same way.
        ModeScreenController c = null!;
        var (title, sub, stars) = ShellTemplates.Top_Bar(screen, () => c.Back_Button());
        sub.text = "Choose a pack";
        var (scroll, content) = ShellTemplates.Scroll_List(screen, List_Top, List_Bottom);
        var grid = content.AddComponent<GridLayoutGroup>(g =>
        {
            // The width 480 is written again in BuildPackButton, so change the two together. Rows
            // are 250 + 34 = 284 apart.
            g.cellSize = new Vector2(480, Pack_Height);
            g.spacing = new Vector2(ModeScreenController.Column_Gap, 34);
            g.padding = new RectOffset(0, 0, 18, 30);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 2;
        });
        c = screen.AddComponent<ModeScreenController>(m =>
        {
            m.gridLayoutGroup = grid;
            m.titelText = title;
            m.totalStarCountText = stars;
            m.contentRT = content.transform;
        });
        return screen;
    }

    /// <summary>
    /// Plate, lock and "LOCKED" text share the lower half of the plank: the plate covers x from
    /// -115 to 115, and the lock is centred at -82. They would overlap if shown together, so the
    /// controller gets each as a separate object to switch.
    /// </summary>
    static SceneObject BuildPackButton(SceneObject parent)
    {
        var o = Ui.Node(parent, "LevelPack", new Vector2(0, 1), new Vector2(480, Pack_Height));
        LevelPackController c = null!;
        var b = Ui.Button(o, "Sprite/UI/PackPlank", () => c.On_Click(), sliced: true);
        var header = Ui.Title(o, "Header", "", 44, Top, new Vector2(420, 60), new Vector2(0, -64));
        var detail = Ui.Node(o, "LevelDetail", Centre, new Vector2(230, 88), new Vector2(0, -38));
        Ui.Image(detail, "Sprite/UI/PanelDark", sliced: true);
        var detailText = Ui.Label(detail, "Text", "", 60, Ui.Cream, box: new Vector2(220, 80), pos: new Vector2(0, 2));
        var lockImg = Ui.Node(o, "Lock", Centre, new Vector2(76, 76), new Vector2(-82, -36));
        Ui.Image(lockImg, "Sprite/Icon/Lock");
        var lockedText = Ui.Label(o, "LockedText", "LOCKED", 40, Ui.Cream, box: new Vector2(220, 60), pos: new Vector2(42, -34));
        var badge = Ui.Node(o, "Badge", Centre, new Vector2(92, 92), new Vector2(150, -38));
        Ui.Image(badge, "Sprite/UI/PackBadge");
        badge.transform.localEulerZ = -12f;
        c = o.AddComponent<LevelPackController>(p =>
        {
            p.button = b;
            // This is the plank image that Ui.Button was given for the same object, so the button
            // has to be made before this lookup.
            p.bgImg = o.GetComponent<Image>();
            p.headerText = header;
            p.levelDetailObj = detail;
            p.levelDetailText = detailText;
            p.lockImgObj = lockImg;
            p.lockedTextObj = lockedText.gameObject;
            p.badgeImgObj = badge;
        });
        return o;
    }

    /// <summary>
    /// The controller is added before the button here, so the click handler captures one that is
    /// already set. Ui.PopUp gets the panel by name and comes last, once the contents are in place.
    /// </summary>
    static SceneObject BuildPackLock(SceneObject parent)
    {
        var (screen, panel, title) = Ui.PopUpScreen(parent, "LevelPackLockPopUp", new Vector2(860, 700), "LOCKED", titleSize: 54);
        var c = screen.AddComponent<LevelPackLockPopUpController>();
        c.titelText = title;
        c.descriptionText = HomeTemplates.Lock_Body(panel);
        Ui.TextButton(panel, "CloseBtn", "Sprite/UI/ButtonOrange", "OK", null, Bottom, new Vector2(320, 140), new Vector2(0, 95),
            () => c.Close_Btn(), fontSize: 56).gameObject.AddComponent<DefaultButton>();
        Ui.PopUp(screen, "Panel");
        return screen;
    }

    // ---- level selection ----

    static SceneObject BuildLevelScreen(SceneObject parent)
    {
        var screen = Ui.Fill(parent, "LevelSelectionScreen");
        Ui.Image(Ui.Fill(screen, "Background"), "Sprite/UI/Background", raycast: true);
        LevelSelectionScreenController c = null!;
        var (title, sub, stars) = ShellTemplates.Top_Bar(screen, () => c.Back_Button());
        sub.text = "Choose a level";
        var typing = Ui.Node(screen, "Typed", Bottom, new Vector2(300, 84), new Vector2(0, List_Bottom + 60));
        // The typed-number box is added before the list, so its own canvas with overridden sorting
        // is what keeps it above the level buttons. It sits 60 units over the list's lower edge.
        typing.AddComponent<Canvas>(k => { k.overrideSorting = true; k.sortingOrder = 10; });
        Ui.Image(typing, "Sprite/UI/Toast", sliced: true);
        var typed = Ui.Label(typing, "Text", "", 42, Ui.Cream, box: new Vector2(280, 70), pos: new Vector2(0, 2));
        typing.SetActive(false);
        var (scroll, content) = ShellTemplates.Scroll_List(screen, List_Top, List_Bottom);
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(Level_Cell_Width, Level_Cell_Height);
            g.spacing = new Vector2(30, 28);
            g.padding = new RectOffset(0, 0, 18, 30);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 5;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        // The scroll view is passed on as well as its content, which the mode screen's controller
        // does without.
        c = screen.AddComponent<LevelSelectionScreenController>(l =>
        {
            l.titelText = title;
            l.totalStarCountText = stars;
            l.contentRT = content.transform;
            l.scrollRect = scroll;
            l.typedText = typed;
            l.typedObj = typing;
        });
        return screen;
    }

    /// <summary>
    /// Number, stars and lock are separate children that start active, and the lock overlaps the
    /// number's room in the middle of the tile. The controller receives each of them, so it can
    /// choose what a tile shows.
    /// </summary>
    static SceneObject BuildLevelButton(SceneObject parent)
    {
        var o = Ui.Node(parent, "Level", new Vector2(0, 1), new Vector2(Level_Cell_Width, Level_Cell_Height));
        LevelButtonController c = null!;
        var b = Ui.Button(o, "Sprite/UI/LevelTile", () => c.On_Click(), sliced: true);
        // The level to play next wears a softly pulsing ring.
        var ring = Ui.Fill(o, "Current", -12, -10, -12, -14);
        // The negative insets above push the ring 10 to 14 units beyond the tile, which still fits
        // in the grid's gaps of 30 and 28.
        Ui.Image(ring, "Sprite/UI/TileRing", sliced: true);
        ring.AddComponent<CanvasGroup>();
        // Opacity goes from 1 to 0.55 and back to 1 over 1.4 s, so the loop closes without a jump.
        var pulse = new AnimationClip("Pulse", loop: true).Track("", AnimProperty.Opacity, (0f, 1f), (0.7f, 0.55f), (1.4f, 1f));
        ring.AddComponent<Animator>(a => a.controller = new AnimatorController("Current").State("Pulse", pulse).Default("Pulse"));
        ring.SetActive(false);
        var number = Ui.Fill(o, "LevelNumber");
        var title = Ui.Title(number, "Number", "", 68, Centre, new Vector2(170, 84), new Vector2(0, 24));
        var starRow = Ui.Node(o, "Stars", Centre, new Vector2(170, 60), new Vector2(0, -56));
        // The offsets come out as -48, 0 and 48, with the middle star raised by 6 to form a
        // shallow arch.
        for (int i = 0; i < 3; i++)
            Ui.Image(Ui.Node(starRow, "Star" + i, Centre, new Vector2(52, 52), new Vector2((i - 1) * 48, i == 1 ? 6 : 0)), "Sprite/GamePlayScreen/StarSlot");
        var lockImg = Ui.Node(o, "Lock", Centre, new Vector2(84, 84), new Vector2(0, 6));
        Ui.Image(lockImg, "Sprite/Icon/Lock");
        c = o.AddComponent<LevelButtonController>(l =>
        {
            l.button = b;
            l.bgImg = o.GetComponent<Image>();
            l.titleText = title;
            l.levelNumberObj = number;
            l.starContainerObj = starRow;
            l.lockImgObj = lockImg;
            l.currentMarkObj = ring;
        });
        return o;
    }
}
