/*
 * Builds what appears when a level ends or is left: the complete and game-over screens, the leave
 * pop-up, and a short burst that removes itself. The two result screens share the helpers for
 * ribbon, level lines, result cards and score, and finish with Entrance, which animates the panel
 * by its name "BG". Their controllers are added early, so click handlers can capture them
 * directly, and their fields are filled as the widgets are made. Upper contents hang from the
 * panel's top and lower contents stand on its bottom, so a change in panel height opens or closes
 * the room between them.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The level-complete and game-over screens, the leave-level pop-up and the star burst.</summary>
public static class EndScreenTemplates
{
    public const string SmallStarParticle = "Prefab/Effect/StarBurst";

    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    public static void Register()
    {
        Templates.Register(ScreenTemplates.GameCompleteScreen, BuildComplete);
        Templates.Register(ScreenTemplates.GameOverScreen, BuildGameOver);
        Templates.Register(ScreenTemplates.GamePlayExitScreen, BuildExit);
        Templates.Register(SmallStarParticle, BuildBurst);
    }

    /// <summary>The screen's way in: the veil fades up and the panel pops.</summary>
    static void Entrance(SceneObject screen, string panelPath)
    {
        screen.AddComponent<CanvasGroup>();
        // The veil is opaque at 0.16 s, before the panel overshoots to 1.03 at 0.22 s and settles
        // at 1 by 0.32 s. The empty path means the screen itself, and panelPath must match the
        // name of the screen's panel or the pop has no target.
        var open = new AnimationClip("Open")
            .Track("", AnimProperty.Opacity, (0f, 0f), (0.16f, 1f))
            .Pop(panelPath, new Keyframe(0f, 0.8f), new Keyframe(0.22f, 1.03f, Ease.OutQuad), new Keyframe(0.32f, 1f, Ease.InOutQuad));
        screen.AddComponent<Animator>(a => a.controller = new AnimatorController("EndScreen").State("Open", open).Default("Open"));
    }

    static Text Ribbon(SceneObject panel, string title) => Ui.Ribbon(panel, title);

    /// <summary>A result card (caption over value) for the moves or time rows; returns the caption and value texts.</summary>
    static (SceneObject Row, Text Caption, Text Value) ResultCard(SceneObject parent, string name, string caption, float x)
    {
        // Cards are 340 wide and stand at x -185 and 185, which leaves 30 between them.
        var card = Ui.Node(parent, name, Centre, new Vector2(340, 122), new Vector2(x, 0));
        Ui.Image(card, "Sprite/UI/PanelDark", sliced: true);
        var cap = Ui.Label(card, "Caption", caption, 30, Ui.Sand, bold: false, box: new Vector2(320, 44), pos: new Vector2(0, 26));
        var val = Ui.Label(card, "Value", "0", 50, Ui.Cream, box: new Vector2(320, 64), pos: new Vector2(0, -18));
        return (card, cap, val);
    }

    /// <summary>The pack title (rich text) and the level line under it.</summary>
    static (Text Pack, Text Level) LevelLines(SceneObject panel, float y)
    {
        // Both texts start empty and are returned for the controller to fill. The level line hangs
        // 58 under the pack line, so y places the pair as one.
        var pack = Ui.Label(panel, "PackName", "", 50, Ui.Bark, anchor: Top, box: new Vector2(820, 70), pos: new Vector2(0, y));
        var level = Ui.Label(panel, "LevelNumber", "", 40, Ui.Amber, anchor: Top, box: new Vector2(600, 56), pos: new Vector2(0, y - 58));
        return (pack, level);
    }

    /// <summary>
    /// Here y counts up from the panel's bottom edge, unlike LevelLines, where it is a negative
    /// offset from the top.
    /// </summary>
    static (Text Value, SceneObject Block) ScoreBlock(SceneObject panel, float y)
    {
        var block = Ui.Node(panel, "Score", Bottom, new Vector2(600, 140), new Vector2(0, y));
        Ui.Label(block, "Caption", "SCORE", 32, Ui.Amber, box: new Vector2(400, 44), pos: new Vector2(0, 42));
        var value = Ui.Label(block, "ScoreText", "0", 76, Ui.Bark, box: new Vector2(600, 96), pos: new Vector2(0, -16));
        return (value, block);
    }

    // ---- level complete ----

    static SceneObject BuildComplete(SceneObject parent)
    {
        var screen = Ui.Fill(parent, "GameCompleteScreen");
        Ui.Dim(screen);
        var c = screen.AddComponent<GameCompleteScreenControll>();
        // The starting height is a constant of the controller, which also gets the panel and its
        // transform, so the height is not fixed by this layout.
        var bg = Ui.Node(screen, "BG", Centre, new Vector2(920, GameCompleteScreenControll.Panel_Height_Without_Details), new Vector2(0, 60));
        Ui.Image(bg, "Sprite/UI/Panel", sliced: true);
        c.BG = bg;
        c.bgRectTransform = bg.transform;
        Ribbon(bg, "LEVEL COMPLETE");

        // Sun rays behind the three star slots; each slot's first child is its star.
        var burst = Ui.Node(bg, "Burst", Top, new Vector2(640, 640), new Vector2(0, -262));
        Ui.Image(burst, "Sprite/UI/Burst");
        // One clockwise turn takes 24 s. The end angle of -360 looks the same as 0, so the loop
        // shows no seam.
        var spin = new AnimationClip("Spin", loop: true).Track("", AnimProperty.Angle, (0f, 0f), (24f, -360f));
        burst.AddComponent<Animator>(a => { a.controller = new AnimatorController("Burst").State("Spin", spin).Default("Spin"); CalmMotion.Hold(a); });
        var stars = Ui.Node(bg, "Stars", Top, new Vector2(620, 230), new Vector2(0, -262));
        // Slots stand at x -196, 0 and 196 and tilt by 12, 0 and -12 degrees, so the row fans
        // outwards. The middle one is 200 wide instead of 168 and sits higher.
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 200 : 168;
            var slot = Ui.Node(stars, "Slot" + i, Centre, new Vector2(size, size), new Vector2((i - 1) * 196, i == 1 ? 26 : -8));
            Ui.Image(slot, "Sprite/GamePlayScreen/StarSlot");
            slot.transform.localEulerZ = (1 - i) * 12f;
            // Slightly larger than its slot, 216 on 200 in the middle, so the lit star covers the
            // empty one completely.
            var star = Ui.Node(slot, "Star", Centre, new Vector2(size * 1.08f, size * 1.08f));
            Ui.Image(star, "Sprite/GamePlayScreen/StarLit");
            var idle = new AnimationClip("Idle");
            // CalmMotion.On is read while the screen is built, so a later change of the setting
            // does not alter these clips. With calm motion the star just fades in over 0.3 s.
            var pop = new AnimationClip("Pop").Track("", AnimProperty.Opacity, (0f, 0f), (CalmMotion.On ? 0.3f : 0.1f, 1f));
            // Without calm motion the star drops from 2.4 times its size, dips to 0.88, rebounds
            // to 1.1 and rests at 1, while turning from -40 degrees to upright. Both tracks end at
            // 0.4 s on the resting values.
            if (!CalmMotion.On)
                pop.Track("", AnimProperty.Scale, (0f, 2.4f), (0.18f, 0.88f), (0.28f, 1.1f), (0.4f, 1f))
                    .Track("", AnimProperty.Angle, (0f, -40f), (0.28f, 4f), (0.4f, 0f));
            star.AddComponent<CanvasGroup>();
            // The "*" lets Play start Pop from whichever state the star is in. Pop names no next
            // state, so the star does not go back to Idle.
            star.AddComponent<Animator>(a => a.controller = new AnimatorController("Star")
                .State("Idle", idle).State("Pop", pop).Default("Idle").OnTrigger("*", "Play", "Pop"));
            star.SetActive(false);
            // Comes after the star is added, since the star has to remain the slot's first child.
            ShownInHighContrast.Outline(slot);
        }
        c.starContainer = stars;

        var (pack, level) = LevelLines(bg, -430);
        c.levelPackNameTxt = pack;
        c.levelNumberTxt = level;

        var results = Ui.Node(bg, "Results", Top, new Vector2(760, 122), new Vector2(0, -600));
        var current = ResultCard(results, "CurrentMove", "Your Moves", -185);
        var best = ResultCard(results, "BestMove", "Best Moves", 185);
        c.currentMoveObj = current.Row;
        c.currentMoveNameTxt = current.Caption;
        c.currentMoveTxt = current.Value;
        c.bestMoveObj = best.Row;
        c.bestMoveNameTxt = best.Caption;
        c.bestMoveTxt = best.Value;
        // The step of 370 is the distance between the two cards as built, from -185 to 185. If the
        // card offsets change, this has to follow.
        results.AddComponent<PanelColumns>(p => { p.columns = new[] { current.Row.transform, best.Row.transform }; p.step = 370f; });

        c.scoreText = ScoreBlock(bg, 326).Value;

        // The free-hint bar: badge, bar and caption.
        var bar = Ui.Node(bg, "HintBar", Bottom, new Vector2(760, 110), new Vector2(0, 212));
        var badge = Ui.Node(bar, "HintBadge", Centre, new Vector2(112, 112), new Vector2(-320, 0));
        Ui.Image(badge, "Sprite/GameCompleteScreen/HintBadge");
        var plus = Ui.Label(badge, "PlusOne", "+1", 46, Ui.Hex("#F28C28"), box: new Vector2(120, 60), pos: new Vector2(0, 70));
        // Hidden at rest by alpha 0. The badge's Play clip shows it and takes its opacity back to
        // 0.
        plus.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        var badgeIdle = new AnimationClip("Idle");
        // The badge jumps and shakes for 0.45 s, while "+1" climbs from 60 to 120 and is gone at
        // 1.2 s. The "PlusOne" path is the label's object name, so renaming one means renaming the
        // other.
        var badgePlay = new AnimationClip("Play")
            .Track("", AnimProperty.Scale, (0f, 1f), (0.15f, 1.4f), (0.3f, 0.92f), (0.45f, 1f))
            .Track("", AnimProperty.Angle, (0f, 0f), (0.1f, -14f), (0.22f, 12f), (0.34f, -6f), (0.45f, 0f))
            .Track("PlusOne", AnimProperty.Opacity, (0f, 0f), (0.1f, 1f), (0.9f, 1f), (1.2f, 0f))
            .Track("PlusOne", AnimProperty.PositionY, (0f, 60f), (1.2f, 120f));
        badge.AddComponent<Animator>(a => a.controller = new AnimatorController("HintBadge")
            .State("Idle", badgeIdle).State("Play", badgePlay, next: "Idle").Default("Idle").OnTrigger("*", "Play", "Play"));
        c.hintObj = badge;
        // The bar covers x from -235 to 195, between the badge, which ends at -264, and the
        // caption, which starts at 205.
        var sliderObj = Ui.Node(bar, "HintProgress", Centre, new Vector2(430, 54), new Vector2(-20, 0));
        Ui.Image(sliderObj, "Sprite/UI/SliderTrack", sliced: true);
        var fill = Ui.Fill(sliderObj, "Fill", 2, 2, 2, 2);
        Ui.Image(fill, "Sprite/UI/SliderFill", sliced: true);
        var slider = sliderObj.AddComponent<Slider>();
        slider.fillRect = fill.transform;
        // The slider displays progress and takes no input from the player.
        slider.interactable = false;
        c.hintProgressSlider = slider;
        c.progressHintTxt = Ui.Label(bar, "Caption", "0/10", 44, Ui.Bark, box: new Vector2(160, 60), pos: new Vector2(285, 2));

        var free = Ui.TextButton(bg, "FreeHintBtn", "Sprite/UI/ButtonTeal", "Free Hint", "Sprite/Icon/Video", Bottom,
            new Vector2(380, 104), new Vector2(0, 108), () => c.Free_Hint_Button(), fontSize: 40);
        c.rewardVideoBtn = free.gameObject;

        // Retry, Next and Level along the panel's bottom edge.
        var row = Ui.Node(bg, "Buttons", Bottom, new Vector2(900, 180), new Vector2(0, -36));
        var retry = Ui.RoundButton(row, "RetryBtn", "Sprite/UI/RoundTeal", "Sprite/Icon/Reset", "Retry", Centre, new Vector2(-300, 0), 150, () => c.Retry_Btn());
        c.retryBtn = retry.Button;
        c.nextBtn = Ui.TextButton(row, "NextBtn", "Sprite/UI/ButtonOrange", "NEXT", "Sprite/Icon/Next", Centre,
            new Vector2(330, 150), new Vector2(0, 4), () => c.Next_Btn(), fontSize: 58);
        c.nextBtn.gameObject.AddComponent<DefaultButton>();
        Ui.RoundButton(row, "LevelBtn", "Sprite/UI/RoundTeal", "Sprite/Icon/Levels", "Levels", Centre, new Vector2(300, 0), 150, () => c.Level_Btn());

        // Called last, when "BG" and its contents exist.
        Entrance(screen, "BG");
        return screen;
    }

    // ---- game over ----

    static SceneObject BuildGameOver(SceneObject parent)
    {
        var screen = Ui.Fill(parent, "GameOverScreen");
        Ui.Dim(screen);
        var c = screen.AddComponent<GameOverScreenControll>();
        // Starts at the controller's height for a panel with a best result; the controller gets
        // the transform and can change it.
        var bg = Ui.Node(screen, "BG", Centre, new Vector2(920, GameOverScreenControll.Panel_Height_With_Best), new Vector2(0, 60));
        Ui.Image(bg, "Sprite/UI/Panel", sliced: true);
        c.bgRect = bg.transform;
        // The ribbon text and the header picture below are both handed over, so the controller can
        // replace the default "GAME OVER" look.
        c.headerText = Ribbon(bg, "GAME OVER");

        var header = Ui.Node(bg, "Header", Top, new Vector2(230, 230), new Vector2(0, -228));
        c.headerImage = Ui.Image(header, "Sprite/GameOverScreen/GameOver");
        // Swings between -4 and 4 degrees and ends where it began, so the loop is smooth.
        var wobble = new AnimationClip("Wobble", loop: true).Track("", AnimProperty.Angle, (0f, -4f), (1.2f, 4f), (2.4f, -4f));
        header.AddComponent<Animator>(a => { a.controller = new AnimatorController("Header").State("Wobble", wobble).Default("Wobble"); CalmMotion.Hold(a); });

        var (pack, level) = LevelLines(bg, -380);
        c.levelPackNameTxt = pack;
        c.levelNumberTxt = level;

        var results = Ui.Node(bg, "Results", Top, new Vector2(760, 122), new Vector2(0, -540));
        var current = ResultCard(results, "CurrentMove", "Your Moves", -185);
        var best = ResultCard(results, "BestMove", "Best Moves", 185);
        c.currentMoveObj = current.Row;
        c.currentMoveNameTxt = current.Caption;
        c.currentMoveText = current.Value;
        c.bestMoveObj = best.Row;
        c.bestMoveNameTxt = best.Caption;
        c.bestMoveText = best.Value;
        results.AddComponent<PanelColumns>(p => { p.columns = new[] { current.Row.transform, best.Row.transform }; p.step = 370f; });

        c.scoreText = ScoreBlock(bg, 250).Value;

        // Stands at 112 from the bottom with the score at 250. The hint row's top edge is at 167
        // and the score block's lower edge at 180, so 13 units separate them.
        var hints = Ui.Node(bg, "Hints", Bottom, new Vector2(760, 110), new Vector2(0, 112));
        var hint = Ui.TextButton(hints, "HintBtn", "Sprite/UI/ButtonOrange", "Use Hint", "Sprite/Icon/Hint", Centre,
            new Vector2(330, 104), new Vector2(-175, 0), () => c.Hint_Btn(), fontSize: 40);
        var free = Ui.TextButton(hints, "FreeHintBtn", "Sprite/UI/ButtonTeal", "Free Hint", "Sprite/Icon/Video", Centre,
            new Vector2(330, 104), new Vector2(175, 0), () => c.Free_Hint_Button(), fontSize: 40);
        c.hintBtn = hint.gameObject;
        c.rewardVideoBtn = free.gameObject;
        // The step of 350 matches the button centres at -175 and 175, which leaves 20 between the
        // two 330-wide buttons.
        hints.AddComponent<PanelColumns>(p => { p.columns = new[] { hint.transform, free.transform }; p.step = 350f; });

        var row = Ui.Node(bg, "Buttons", Bottom, new Vector2(900, 180), new Vector2(0, -36));
        Ui.RoundButton(row, "LevelBtn", "Sprite/UI/RoundTeal", "Sprite/Icon/Levels", "Levels", Centre, new Vector2(-230, 0), 150, () => c.Level_Btn());
        Ui.TextButton(row, "RetryBtn", "Sprite/UI/ButtonOrange", "RETRY", "Sprite/Icon/Reset", Centre,
            new Vector2(340, 150), new Vector2(90, 4), () => c.Retry_Btn(), fontSize: 58).gameObject.AddComponent<DefaultButton>();

        Entrance(screen, "BG");
        return screen;
    }

    // ---- leave level ----

    static SceneObject BuildExit(SceneObject parent)
    {
        // Leaving asks for a choice, so both buttons go to the controller, and YES is the one
        // marked as default. Ui.PopUp is used here in place of Entrance, with the panel's name
        // "Panel".
        var screen = Ui.Fill(parent, "GamePlayExitScreen");
        Ui.Dim(screen);
        var c = screen.AddComponent<GamePlayExitScreenController>();
        var panel = Ui.Node(screen, "Panel", Centre, new Vector2(860, 660), new Vector2(0, 40));
        Ui.Image(panel, "Sprite/UI/Panel", sliced: true);
        Ribbon(panel, "LEAVE LEVEL?");
        var icon = Ui.Node(panel, "Icon", Top, new Vector2(150, 150), new Vector2(0, -215));
        Ui.Image(icon, "Sprite/UI/RoundTeal");
        Ui.Image(Ui.Node(icon, "Glyph", new Vector2(0.5f, 0.53f), new Vector2(86, 86)), "Sprite/Icon/Home");
        Ui.Label(panel, "Body", "Go back home? This level's\nprogress will be lost.", 44, Ui.Bark, bold: false,
            anchor: Top, box: new Vector2(760, 130), pos: new Vector2(0, -380));
        Ui.TextButton(panel, "NoBtn", "Sprite/UI/ButtonTeal", "NO", null, Bottom, new Vector2(320, 140), new Vector2(-180, 100),
            () => c.No_Button_Click(), fontSize: 56);
        Ui.TextButton(panel, "YesBtn", "Sprite/UI/ButtonOrange", "YES", null, Bottom, new Vector2(320, 140), new Vector2(180, 100),
            () => c.Yes_Button_Click(), fontSize: 56).gameObject.AddComponent<DefaultButton>();
        Ui.PopUp(screen, "Panel");
        return screen;
    }

    // ---- the burst where a star lands ----

    static SceneObject BuildBurst(SceneObject parent)
    {
        var burst = new SceneObject("StarBurst", parent);
        burst.transform.sizeDelta = new Vector2(300, 300);
        // Put on the root so that one opacity track fades the glow and the sparks together.
        burst.AddComponent<CanvasGroup>();
        Ui.Image(Ui.Fill(burst, "Glow"), "Sprite/UI/Glow").color = new Color(1f, 0.9f, 0.55f, 0.9f);
        // Opacity reaches 0 at 0.6 s, the moment the event asks for the object's removal. An
        // earlier event would cut the fade short, and a longer fade needs a later event.
        var clip = new AnimationClip("Burst")
            .Track("", AnimProperty.Opacity, (0f, 1f), (0.35f, 1f), (0.6f, 0f))
            .Track("Glow", AnimProperty.Scale, (0f, 0.3f), (0.25f, 1.2f), (0.6f, 0.8f))
            .Event(0.6f, nameof(GeneralAnimationEvents.DestroyMe_OnAnimation_Complete));
        for (int i = 0; i < 8; i++)
        {
            // Directions are 45 degrees apart, and the added 0.2 radians, about 11 degrees, keeps
            // the sparks off the straight axes.
            float a = i * MathF.PI / 4 + 0.2f;
            var s = Ui.Node(burst, "Spark" + i, new Vector2(0.5f, 0.5f), new Vector2(i % 2 == 0 ? 64 : 44, i % 2 == 0 ? 64 : 44));
            Ui.Image(s, "Sprite/UI/Sparkle");
            // Large sparks fly 150 and small ones 110, in turn. Spark0 ends near (147, 30) and
            // Spark1 near (61, 92).
            float r = i % 2 == 0 ? 150 : 110;
            // Tracks find their spark by name, so the index in the name must keep the names
            // distinct. The flight ends at 0.55 s, just before the burst is removed.
            clip.Track(s.name, AnimProperty.PositionX, new Keyframe(0f, 0f), new Keyframe(0.55f, MathF.Cos(a) * r, Ease.OutCubic))
                .Track(s.name, AnimProperty.PositionY, new Keyframe(0f, 0f), new Keyframe(0.55f, MathF.Sin(a) * r, Ease.OutCubic))
                .Track(s.name, AnimProperty.Angle, (0f, 0f), (0.55f, 90f));
        }
        burst.AddComponent<Animator>(a => a.controller = new AnimatorController("StarBurst").State("Burst", clip).Default("Burst"));
        // Supplies the DestroyMe_OnAnimation_Complete method that the clip's event names.
        burst.AddComponent<GeneralAnimationEvents>();
        return burst;
    }
}
