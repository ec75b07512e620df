/*
 * Builds the play screen's object tree in code, and the GO! text that pops up and fades. Register
 * files both builders under their ScreenTemplates names. Build makes the root and its background,
 * then hands the new controller to Wire, which creates the bars, panels, board and focus ring and
 * stores the parts in the controller's fields as it goes. Presses travel back through small
 * lambdas that call the controller. Positions are offsets from an anchor in the parent, with y
 * growing upwards, and later siblings lie over earlier ones.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The play screen template and its start signal.</summary>
public static class PlayScreenTemplate
{
    public static void Register()
    {
        Templates.Register(ScreenTemplates.GamePlayScreen, Build);
        Templates.Register(ScreenTemplates.GoText, BuildGoText);
    }

    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    static SceneObject Build(SceneObject parent)
    {
        var screen = Ui.Fill(parent, "GamePlayScreen");
        Ui.Image(Ui.Fill(screen, "Background"), "Sprite/UI/Background", raycast: true);
        var play = screen.AddComponent<GamePlayScreenController>(c => Wire(c, screen));
        screen.AddComponent<LevelBlockAdder>();
        return screen;
    }

    static void Wire(GamePlayScreenController c, SceneObject screen)
    {
        // Top bar: back, pack name and level, hint.
        var bar = Ui.Node(screen, "TopBar", Top, new Vector2(1080, 200), new Vector2(0, -100));
        Ui.RoundButton(bar, "BackBtn", "Sprite/UI/RoundTeal", "Sprite/Icon/Back", "", new Vector2(0f, 0.5f),
            new Vector2(100, 0), 128, () => c.Back_Btn());
        // Made before the name so that it lies behind it, and shifted 2 right and 2 down from the
        // name's (0, 28).
        Ui.Label(bar, "PackShadow", "", 58, Ui.Shadow, pos: new Vector2(2, 28 - 2), box: new Vector2(640, 80));
        c.packNameText = Ui.Label(bar, "PackName", "", 58, Ui.Cream, pos: new Vector2(0, 28), box: new Vector2(640, 80));
        c.levelNumberText = Ui.Label(bar, "LevelNumber", "", 40, Ui.Sand, pos: new Vector2(0, -38), box: new Vector2(500, 56));
        var hint = Ui.Node(bar, "HintBtn", new Vector2(1f, 0.5f), new Vector2(230, 104), new Vector2(-140, 0));
        Ui.Button(hint, "Sprite/UI/ButtonOrange", () => c.Hint_Btn(), sliced: true);
        Ui.Image(Ui.Node(hint, "Icon", new Vector2(0f, 0.55f), new Vector2(60, 60), new Vector2(46, 0)), "Sprite/Icon/Hint");
        c.hintText = Ui.Label(hint, "HintText", "Hint(1)", 36, Ui.Cream, box: new Vector2(150, 60), pos: new Vector2(28, 4));

        // Star row (Classic, Advance, Extreme) and the moves/time panel (Target, Moving, Time).
        var band = Ui.Node(screen, "InfoBand", Top, new Vector2(1080, 135), new Vector2(0, -267));
        var stars = Ui.Node(band, "StarContent", Centre, new Vector2(420, 130));
        for (int i = 0; i < 3; i++)
        {
            // Slot centres fall at x = -136, 0 and 136; with slots 116 wide that leaves gaps of
            // 20. The middle one sits 12 higher than its neighbours, which gives the row a slight
            // arch.
            var slot = Ui.Node(stars, "Slot" + i, Centre, new Vector2(116, 116), new Vector2((i - 1) * 136, i == 1 ? 8 : -4));
            // The lit star is a child of the slot, so it covers the empty-slot picture although
            // that picture is added later. It starts hidden, so a new screen shows three empty
            // slots.
            var lit = Ui.Node(slot, "StarLit", Centre, new Vector2(116, 116));
            Ui.Image(lit, "Sprite/GamePlayScreen/StarLit");
            lit.SetActive(false);
            Ui.Image(slot, "Sprite/GamePlayScreen/StarSlot");
            ShownInHighContrast.Outline(slot);
            slot.AddComponent<StarSlot>();
        }
        c.starContent = stars;

        // Shares the band's centre with StarContent, so the two would overlap if shown together;
        // the controller holds each as its own object.
        var details = Ui.Node(band, "Details", Centre, new Vector2(980, 118));
        Ui.Image(details, "Sprite/UI/PanelDark", sliced: true);
        c.detailsObj = details;
        var moves = Ui.Fill(details, "MoveDetails");
        c.targetMoveText = Column(moves, "Target", "Target", -330);
        c.currentMoveText = Column(moves, "Current", "Moves", 0);
        c.bestMoveText = Column(moves, "Best", "Best", 330);
        // Column returns the value text, whose parent is the whole column. Hiding this object
        // therefore takes the caption and the number away together. It must be set before
        // PanelColumns below reads it.
        c.bestMoveObj = c.bestMoveText.gameObject.parent;
        c.moveDetailsObj = moves;
        moves.AddComponent<PanelColumns>(p => p.columns = new[]
            { c.targetMoveText.gameObject.parent!.transform, c.currentMoveText.gameObject.parent!.transform, c.bestMoveObj!.transform });
        var time = Ui.Fill(details, "TimeDetails");
        c.timeText = Column(time, "Time", "Time left", -200);
        Ui.Image(Ui.Node(time, "TimerIcon", new Vector2(0f, 0.5f), new Vector2(70, 70), new Vector2(70, 0)), "Sprite/Icon/Timer");
        c.bestTimeText = Column(time, "BestTime", "Best", 220);
        c.bestTimeObj = c.bestTimeText.gameObject.parent;
        time.AddComponent<PanelColumns>(p =>
        {
            p.columns = new[] { c.timeText.gameObject.parent!.transform, c.bestTimeObj!.transform };
            // The two time columns are built at -200 and 220, which are 420 apart, the same as
            // this step; change them together.
            p.step = 420f;
            p.centre = 40f;
        });
        c.timeDetailsObj = time;
        // Both detail panels fill the same box, so the time panel starts hidden and the moves
        // panel is the one first seen.
        time.SetActive(false);

        // The board: frame, then the grid of cells.
        var area = Ui.Fill(screen, "BoardArea", left: 40, bottom: 420, right: 40, top: 335);
        // Negative side insets widen the background past its parent: 40 - 14 leaves 26 to each
        // screen edge. The area's top inset of 335 just clears the info band, which ends at 267 +
        // 67.5 = 334.5.
        var bg = Ui.Fill(area, "GridBG", left: -14, bottom: 0, right: -14, top: 0);
        c.gridBGRt = bg;
        var frame = Ui.Node(bg, "BoardFrame", Centre, new Vector2(900, 900));
        Ui.Image(frame, "Sprite/GamePlayScreen/BoardFrame", sliced: true);
        var grid = Ui.Node(bg, "Grid", Centre, new Vector2(900, 900));
        // The layout group is added switched off, so it does not arrange the cells unless
        // something enables it.
        grid.AddComponent<GridLayoutGroup>(g => { g.enabled = false; g.childAlignment = TextAnchor.MiddleCenter; });
        c.gridRT = grid;
        // The frame is created before the grid to lie behind the cells, but it needs the grid's
        // transform, so this component can only be added once both exist.
        frame.AddComponent<BoardFrame>(f => f.grid = grid.transform);

        // Bottom bar: sound, undo, reset, fast.
        // Clear of the advert banner along the bottom edge.
        var bottom = Ui.Node(screen, "BottomBar", Bottom, new Vector2(1080, 260), new Vector2(0, 150 + AdTemplates.Banner_Height));
        // Button centres are 250 apart and even about the middle; at 150 wide they leave gaps of
        // 100.
        float[] xs = { -375, -125, 125, 375 };
        var sound = Ui.RoundButton(bottom, "SoundBtn", "Sprite/UI/RoundGrey", "Sprite/Icon/SoundOn", "Sound", Centre,
            new Vector2(xs[0], 10), 150, () => c.AudioButton());
        c.soundImg = sound.Icon;
        c.soundOnSprite = "Sprite/Icon/SoundOn";
        c.soundOffSprite = "Sprite/Icon/SoundOff";
        Ui.RoundButton(bottom, "UndoBtn", "Sprite/UI/RoundTeal", "Sprite/Icon/Undo", "Undo", Centre,
            new Vector2(xs[1], 10), 150, () => c.Undo_Btn());
        Ui.RoundButton(bottom, "ResetBtn", "Sprite/UI/RoundTeal", "Sprite/Icon/Reset", "Reset", Centre,
            new Vector2(xs[2], 10), 150, () => c.Reset_Btn());
        Ui.RoundButton(bottom, "FastBtn", "Sprite/UI/RoundOrange", "Sprite/Icon/Fast", "Fast", Centre,
            new Vector2(xs[3], 10), 150, () => c.Fast_Button());

        // The keyboard's focus ring, over the board and under whatever opens over the screen.
        var ring = Ui.Node(screen, "FocusRing", Centre, new Vector2(200, 200));
        // Keep the ring the last child made here, or later siblings will cover it.
        Ui.Image(ring, MenuFocus.Ring_Sprite, sliced: true);
        ring.SetActive(false);
        screen.AddComponent<BoardKeys>(k => k.ring = ring);
    }

    /// <summary>A caption over a value, centred at x in a details panel; returns the value text.</summary>
    static Text Column(SceneObject panel, string name, string caption, float x)
    {
        // The caption box spans 2 to 46 above the centre and the value box -48 to 12, so both stay
        // inside the 110 high column. Callers rely on the value being a direct child of this
        // column.
        var col = Ui.Node(panel, name, Centre, new Vector2(300, 110), new Vector2(x, 0));
        Ui.Label(col, "Caption", caption, 30, Ui.Sand, bold: false, pos: new Vector2(0, 24), box: new Vector2(300, 44));
        return Ui.Label(col, "Value", "0", 46, Ui.Cream, pos: new Vector2(0, -18), box: new Vector2(300, 60));
    }

    static SceneObject BuildGoText(SceneObject parent)
    {
        var go = Ui.Node(parent, "GoText", new Vector2(0.5f, 0.55f), new Vector2(700, 260));
        Ui.Label(go, "Shadow", "GO!", 190, Ui.Shadow, pos: new Vector2(5, -5), box: new Vector2(700, 260));
        Ui.Label(go, "Text", "GO!", 190, Ui.Hex("#FFC83D"), box: new Vector2(700, 260));
        // One group on the root lets a single opacity track fade the text and its shadow together.
        go.AddComponent<CanvasGroup>();
        var pop = new AnimationClip("Show")
            .Pop("", new Keyframe(0f, 0.3f), new Keyframe(0.25f, 1.1f, Ease.OutBack), new Keyframe(0.4f, 1f),
                new Keyframe(0.8f, 1f), new Keyframe(1f, 1.3f))
            .Track("", AnimProperty.Opacity, (0f, 0f), (0.15f, 1f), (0.75f, 1f), (1f, 0f));
        // The text overshoots to 1.1 at 0.25 s, settles at 1 by 0.4 s and holds until 0.8 s, then
        // grows to 1.3. Its opacity falls from 0.75 s to zero at 1 s, so it is still growing as it
        // vanishes. Show is the default state, so nothing has to trigger it.
        go.AddComponent<Animator>(a => a.controller = new AnimatorController("GoText").State("Show", pop).Default("Show"));
        go.AddComponent<GoTextController>();
        return go;
    }
}
