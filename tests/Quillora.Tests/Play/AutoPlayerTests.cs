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
}
