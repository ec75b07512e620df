/*
 * Checks the hint by running the real main scene in a headless host and pressing its buttons. Each
 * test writes a small board together with the solved path that the hint should draw, opens both
 * through PlayHost and waits in Ready until blocks may be moved. The clock is then stepped by the
 * host, so the waits are chosen to land inside one phase: drawing, holding bright or fading.
 * Results are read back from the live scene objects, the game record and the sounds played.
 */
using Quillora.Engine;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Play;

/// <summary>The Hint button: the solved track drawn piece by piece, the faint guide, crossings, and the advert when no hint is left.</summary>
public class PathHintTests
{
    /// <summary>
    /// The path is given apart from the board because Board fills in only the shuffled layout. The
    /// order of the entries matters, since the hint is drawn in that order, and a name here is the
    /// solved piece, so cell 6 in Row is free on the board but Wood_H in the path.
    /// </summary>
    static CurrentLevelLoader.Level_Data With_Path(string rows, params (int Cell, string Name)[] path)
    {
        var level = PlayHost.Board(rows);
        foreach (var (cell, name) in path) level.completePath.Add(new CurrentLevelLoader.Block_Data(cell, name));
        return level;
    }

    /// <summary>Start, two straights and the finish in the second row; the free cell is elsewhere.</summary>
    static CurrentLevelLoader.Level_Data Row() => With_Path("X X X X / SR V . FL / X H X X / X X X X",
        (4, "StartRight"), (5, "Wood_H"), (6, "Wood_H"), (7, "FinishLeft"));

    /// <summary>
    /// Searches the scene afresh on every call, so a list taken before a wait can be out of date.
    /// The start and finish lights carry the same component and are left out by tag.
    /// </summary>
    static List<HintController> Pieces(PlayHost p) =>
        p.Host.FindComponents<HintController>().Where(h => !h.CompareTag(HintController.Start_Tag) && !h.CompareTag(HintController.Finish_Tag)).ToList();

    /// <summary>
    /// Brings any turn into 0 up to 360, as % keeps the sign in C#: -90 gives -90, then 270, then
    /// 270.
    /// </summary>
    static float Angle(HintController h) => ((h.transform.localEulerZ % 360) + 360) % 360;

    [Fact]
    public void The_track_is_drawn_a_piece_every_tenth_of_a_second_then_fades_to_a_faint_guide()
    {
        using var p = new PlayHost(Row(), Mode.ClassicMode).Ready();
        int ticks() => p.Host.Audio.Played.Count(x => x.Clip == "Tick");
        int before = ticks();
        p.Press("HintBtn");
        Assert.True(p.Playing("Hint"));
        Assert.Equal("Hint(Ad)", p.Play.hintText!.text);
        // A new record holds one hint, so this press spends the last one and the label turns to
        // the advert form.
        Assert.Equal(0, p.Record.totalHint);
        // At once: the start light and the first piece; the second 0.1 s later, the finish light 0.1 s after that.
        var first = Pieces(p);
        Assert.Single(first);
        Assert.Same(p.CellObj(5), first[0].gameObject.parent);
        Assert.Equal(90f, Angle(first[0]));
        var light = p.Host.FindComponents<HintController>().Single(h => h.CompareTag(HintController.Start_Tag));
        Assert.Same(p.Play.gameObject, light.gameObject.parent);
        p.Host.Advance(0.1f);
        Assert.Equal(2, Pieces(p).Count);
        Assert.Same(p.CellObj(6), Pieces(p)[1].gameObject.parent);
        Assert.False(p.Play.is_Hint_Path_Complete);
        p.Host.Advance(0.1f);
        Assert.True(p.Play.is_Hint_Path_Complete);
        // One tick for each of the four path entries: start, two straights, finish.
        Assert.Equal(4, ticks() - before);

        // Bright for a second, then the pieces leave their cells and fade to 0.4 in about 0.6 s.
        p.Host.Advance(0.95f);
        // The bright second runs from the end of the drawing, so 0.95 s falls just inside it and
        // the next 0.1 s just past it.
        Assert.All(Pieces(p), h => Assert.Equal(1f, h.alpha));
        p.Host.Advance(0.1f);
        Assert.All(Pieces(p), h => Assert.Same(p.Play.gameObject, h.gameObject.parent));
        // Cell 6 is free on the board, so once its piece has moved to the screen nothing is left
        // in it; cell 5 would still hold its block.
        Assert.Equal(0, p.CellObj(6).childCount);
        p.Host.Advance(0.7f);
        Assert.All(p.Host.FindComponents<HintController>(), h => Assert.InRange(h.alpha, 0.38f, 0.41f));
    }

    [Fact]
    public void Pressing_again_leaves_a_bright_hint_and_brightens_a_faint_one_without_spending()
    {
        using var p = new PlayHost(Row(), Mode.ClassicMode).Ready();
        p.Record.totalHint = 3;
        // Writing the record directly does not refresh the label, hence this call.
        p.Play.Set_Hint_Text();
        p.Press("HintBtn");
        p.Host.Advance(0.5f);
        p.Press("HintBtn");
        Assert.Equal(2, p.Record.totalHint);
        Assert.Equal(2, Pieces(p).Count);

        // 2.5 s after the first press, past the drawing (0.2 s), the bright second and the fade
        // (about 0.6 s).
        p.Host.Advance(2f);
        Assert.All(Pieces(p), h => Assert.True(h.alpha <= 0.42f));
        int hintSounds = p.Host.Audio.Played.Count(x => x.Clip == "Hint");
        p.Press("HintBtn");
        Assert.Equal(2, p.Record.totalHint);
        Assert.Equal(hintSounds, p.Host.Audio.Played.Count(x => x.Clip == "Hint"));
        p.Host.Advance(0.55f);
        Assert.All(Pieces(p), h => Assert.True(h.alpha > 0.95f, $"alpha {h.alpha}"));
        p.Host.Advance(0.8f);
        // The upper bound is loose because the second fade may still be running here; the check
        // after the next 0.5 s is the tight one.
        Assert.All(Pieces(p), h => Assert.InRange(h.alpha, 0.38f, 0.6f));
        p.Host.Advance(0.5f);
        Assert.All(Pieces(p), h => Assert.True(h.alpha <= 0.41f));
        Assert.Equal("Hint(2)", p.Play.hintText!.text);
    }

    // A figure of eight through a crossing: start, crossing (across), up, left, down through the crossing again, finish.
    const string Eight = "X BR BL X / SR P TL X / X FU X X / X X X .";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crossing_gets_both_bars_whether_listed_twice_or_jumped_over(bool listedTwice)
    {
        var path = new List<(int, string)> { (4, "StartRight"), (5, "Wood_Plus"), (6, "Wood_TL"), (2, "Wood_BL"), (1, "Wood_BR") };
        // Without this entry the path goes from cell 1 straight to cell 9, two rows down on a
        // board four cells wide, and the crossing at 5 lies between them. The upright bar must be
        // drawn there all the same.
        if (listedTwice) path.Add((5, "Wood_Plus"));
        path.Add((9, "FinishUp"));
        using var p = new PlayHost(With_Path(Eight, path.ToArray()), Mode.ClassicMode).Ready();
        p.Press("HintBtn");
        // The longer path needs about 0.5 s to draw. Waiting much beyond a second more would move
        // the pieces out of their cells, and the parent checks below would fail.
        p.Host.Advance(0.6f);
        var inCrossing = Pieces(p).Where(h => h.gameObject.parent == p.CellObj(5)).Select(Angle).OrderBy(a => a).ToList();
        // Sorted, so the order of drawing does not matter: 0 is the upright bar, 90 the one
        // across.
        Assert.Equal(new[] { 0f, 90f }, inCrossing);
        Assert.Equal(90f, Angle(Pieces(p).Single(h => h.gameObject.parent == p.CellObj(6))));
        Assert.Equal(180f, Angle(Pieces(p).Single(h => h.gameObject.parent == p.CellObj(2))));
        Assert.Equal(270f, Angle(Pieces(p).Single(h => h.gameObject.parent == p.CellObj(1))));
        // The "?" matches no piece name, so a piece in any other cell fails the test.
        Assert.All(Pieces(p), h => Assert.Equal(h.gameObject.parent == p.CellObj(5) ? "HintStraight" : h.gameObject.parent == p.CellObj(6) || h.gameObject.parent == p.CellObj(2) || h.gameObject.parent == p.CellObj(1) ? "HintCurve" : "?", h.name));
    }

    [Fact]
    public void A_reset_removes_the_pieces_and_keeps_the_lights_for_the_next_hint()
    {
        using var p = new PlayHost(Row(), Mode.ClassicMode).Ready();
        p.Record.totalHint = 2;
        p.Play.Set_Hint_Text();
        p.Press("HintBtn");
        p.Host.Advance(2f);
        p.Press("ResetBtn");
        p.Host.Tick();
        Assert.Empty(Pieces(p));
        Assert.False(p.Data.is_Hint_Showing);
        var start = p.BlockAt(4)!;
        // The light returns to its block as the last child, switched off, and the same object is
        // shown again by the next hint.
        var light = start.GetChild(start.childCount - 1);
        Assert.Equal("Hint", light.name);
        Assert.False(light.activeSelf);
        Assert.Equal("Hint", p.BlockAt(7)!.GetChild(p.BlockAt(7)!.childCount - 1).name);

        p.Press("HintBtn");
        Assert.True(light.activeSelf);
        Assert.Same(p.Play.gameObject, light.parent);
        // After a reset a hint is paid for anew: 2, then 1, then 0.
        Assert.Equal(0, p.Record.totalHint);
    }

    [Fact]
    public void The_hint_button_does_nothing_once_the_level_has_ended()
    {
        using var p = new PlayHost(With_Path("X H X / SR . FL / X X X", (3, "StartRight"), (4, "Wood_H"), (5, "FinishLeft")), Mode.ClassicMode).Ready();
        // Moves the block from cell 1 down into the gap at cell 4, which completes the track;
        // Slide also waits past the track check.
        p.Slide(1, 0, -1);
        Assert.True(p.Data.is_Game_Complete);
        p.Press("HintBtn");
        Assert.Equal(1, p.Record.totalHint);
        Assert.False(p.Data.is_Hint_Showing);
    }

    [Fact]
    public void With_no_hint_left_the_button_offers_a_video_that_pays_one()
    {
        using var p = new PlayHost(Row(), Mode.ClassicMode, settings: PlayHost.Ads(fill: 1, load: 0.5, video: 2)).Ready();
        p.Record.totalHint = 0;
        p.Play.Set_Hint_Text();
        Assert.Equal("Hint(Ad)", p.Play.hintText!.text);
        p.Press("HintBtn");
        var panel = GameManager.inst!.adLoaderPanel!;
        Assert.True(panel.activeSelf);
        Assert.False(p.Data.is_Hint_Showing);
        // Just past the 0.5 s load time, so the video is up; the 2.1 s below outlasts its 2 s
        // length.
        p.Host.Advance(0.55f);
        Assert.NotNull(p.Host.Scene.Find("RewardedVideoAd"));
        p.Host.Advance(2.1f);
        Assert.Equal(1, p.Record.totalHint);
        Assert.Equal("Hint(1)", p.Play.hintText.text);
        Assert.Equal(AdsManager.Hint_Added_Message, p.Toast);
        // Read from the store before the advert is closed, so the reward must already be saved by
        // then.
        Assert.Equal(1, p.Stored_Record().totalHint);
        p.Click("AdCloseBtn");
        p.Host.Tick();
        Assert.False(panel.activeSelf);
        Assert.Null(p.Host.Scene.Find("RewardedVideoAd"));
    }
}
