using Quillora.Engine;

namespace Quillora.Tests.Play;

public class AutoPlayerTests
{
    [Fact]
    public void Turns_the_solver_puts_before_the_slide_are_played_before_it()
    {
        // The short track through the two turnable corners is already laid: sliding first would end the
        // level on it without the star, so both corners must be turned away before the slide.
        using var p = new PlayHost("X SD X X / BR TR@ BL@ BL / . V FU V / TR H* H TL");
        var input = p.Host.Scene.Input;
        var bot = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp);
        for (int f = 0; f < 60 * 40 && !bot.Finished; f++)
        {
            bot.Step();
            p.Host.Tick();
        }
        Assert.True(bot.Finished && !bot.Failed, bot.FailReason);
        Assert.Equal(0, bot.Solution!.TurnsAfterSlide);
        Assert.True(bot.Result().complete);
        Assert.Equal(1, p.Play.collectedStar);
    }

    [Fact]
    public void A_hint_press_that_starts_nothing_is_reported_not_read_from_an_earlier_drawing()
    {
        // One hint drawn to its end and reset away, then an advert's loading veil over the Hint button: the
        // finished flag of the old drawing still stands, but this press has drawn nothing to follow.
        var level = PlayHost.Board("SR . FL / X H X / X X X");
        level.completePath = [new(0, "StartRight"), new(1, "Wood_H"), new(2, "FinishLeft")];
        using var p = new PlayHost(level, GameDataManager.Mode.ClassicMode, settings: PlayHost.Ads(fill: 1, load: 60));
        p.Record.totalHint = 1;
        p.Play.Set_Hint_Text();
        p.Host.Advance(2f);
        p.Press("HintBtn");
        p.Host.Advance(3f);
        Assert.True(p.Play.is_Hint_Path_Complete);
        p.Host.PressKey(Key.R);
        p.Press("HintBtn");
        Assert.True(GameManager.inst!.adLoaderPanel!.activeSelf, "no hints left: the press should load a video");

        var input = p.Host.Scene.Input;
        var bot = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp, withHint: true);
        for (int f = 0; f < 60 * 20 && !bot.Finished; f++)
        {
            bot.Step();
            p.Host.Tick();
        }
        Assert.True(bot.Failed, "the bot went on as if the hint had shown");
        Assert.Equal("the Hint button showed no hint", bot.FailReason);
    }
}
