/*
 * Guards the fingerprint that decides whether a frame needs drawing. Signature builds one fixed
 * list, a sprite and a line of text, lets a single edit loose on it and returns DrawSignature.Of
 * the result. The table of edits names one field per entry, and the theory runs once per name,
 * comparing the edited list with the untouched one. A newly drawn field needs an entry here to be
 * covered.
 */
using System.Numerics;
using Quillora.Desktop;
using Quillora.Engine;

namespace Quillora.Tests.Desktop;

/// <summary>An unchanged frame is not drawn again, so every change the renderer would show must change the fingerprint.</summary>
public sealed class DrawSignatureTests
{
    /// <summary>
    /// Both parameters are by ref so that a lambda edits the caller's own command and run, not
    /// copies.
    /// </summary>
    delegate void Change(ref DrawCommand c, ref DrawTextRun run);

    static long Signature(Change? change)
    {
        var list = new DrawList { ScreenSize = new Vector2(540, 960) };
        ref var c = ref list.Add(DrawKind.Sprite);
        c.SpriteId = 3; c.Center = new(100, 200); c.Size = new(50, 60); c.Color = new Color32(255, 255, 255, 255);
        c.Uv = new(0, 0, 1, 1); c.SliceSource = new(4, 4, 4, 4); c.SliceWorld = new(2, 2, 2, 2);
        c.FillAmount = 0.5f; c.FillOrigin = 2; c.Clip = new Rect(0, 0, 540, 960);
        var run = new DrawTextRun { Text = "Level 1", Position = new(10, 900), FontSize = 40, Color = new Color32(247, 220, 202, 255), Width = 120 };
        // The edit must come before AddRun, which is only then given the run, and before the
        // second Add, while c still refers to the sprite just added.
        change?.Invoke(ref c, ref run);
        ref var t = ref list.Add(DrawKind.Text);
        t.RunStart = list.AddRun(run);
        t.RunCount = 1;
        return DrawSignature.Of(list);
    }

    /// <summary>
    /// Computed on each read, so it does not matter that Changes is initialised further down.
    /// </summary>
    public static TheoryData<string> Fields => new(Changes.Keys);

    /// <summary>
    /// Each edit must set a value different from the one Signature starts with, such as a fill
    /// amount of 0.75 against 0.5; an equal value would leave the list unchanged and fail the test.
    /// </summary>
    static readonly Dictionary<string, Change> Changes = new()
    {
        ["position"] = (ref DrawCommand c, ref DrawTextRun r) => c.Center.X += 1,
        ["size"] = (ref DrawCommand c, ref DrawTextRun r) => c.Size.Y += 1,
        ["turn"] = (ref DrawCommand c, ref DrawTextRun r) => c.Rotation = 90,
        ["colour"] = (ref DrawCommand c, ref DrawTextRun r) => c.Color = new Color32(255, 255, 255, 128),
        ["uv"] = (ref DrawCommand c, ref DrawTextRun r) => c.Uv = new(1, 0, 0, 1),
        ["sliced"] = (ref DrawCommand c, ref DrawTextRun r) => c.Sliced = true,
        ["slice insets"] = (ref DrawCommand c, ref DrawTextRun r) => c.SliceSource = new(8, 4, 4, 4),
        ["slice on screen"] = (ref DrawCommand c, ref DrawTextRun r) => c.SliceWorld = new(2, 2, 2, 6),
        ["radial fill"] = (ref DrawCommand c, ref DrawTextRun r) => c.RadialFill = true,
        ["fill amount"] = (ref DrawCommand c, ref DrawTextRun r) => c.FillAmount = 0.75f,
        ["fill origin"] = (ref DrawCommand c, ref DrawTextRun r) => c.FillOrigin = 3,
        ["fill direction"] = (ref DrawCommand c, ref DrawTextRun r) => c.FillClockwise = !c.FillClockwise,
        ["clip"] = (ref DrawCommand c, ref DrawTextRun r) => c.Clip = new Rect(0, 10, 540, 950),
        ["clip on"] = (ref DrawCommand c, ref DrawTextRun r) => c.HasClip = true,
        ["text"] = (ref DrawCommand c, ref DrawTextRun r) => r.Text = "Level 2",
        ["text bold"] = (ref DrawCommand c, ref DrawTextRun r) => r.Bold = true,
        ["text italic"] = (ref DrawCommand c, ref DrawTextRun r) => r.Italic = true,
        ["text colour"] = (ref DrawCommand c, ref DrawTextRun r) => r.Color = new Color32(0, 0, 0, 255),
        ["text size"] = (ref DrawCommand c, ref DrawTextRun r) => r.FontSize = 41,
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_change_to_any_field_the_renderer_draws_changes_the_signature(string field)
    {
        // Two equal lists must agree first: a signature that varied from call to call would
        // otherwise pass the check below.
        Assert.Equal(Signature(null), Signature(null));
        Assert.NotEqual(Signature(null), Signature(Changes[field]));
    }
}
