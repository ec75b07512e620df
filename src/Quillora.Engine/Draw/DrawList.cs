using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// What the renderer draws, in order: a flat list of value-type commands and the text runs they
/// refer to. Rebuilt each frame into the same arrays (no allocation once they have grown).
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private DrawTextRun[] _runs = new DrawTextRun[64];

    public int Count { get; private set; }
    public int RunCount { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => new(_commands, 0, Count);
    public ReadOnlySpan<DrawTextRun> Runs => new(_runs, 0, RunCount);
    public ref readonly DrawCommand this[int i] => ref _commands[(uint)i < (uint)Count ? i : throw new IndexOutOfRangeException()];

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize;
    /// <summary>World rectangle of the letterboxed canvas (the bars around it are the backdrop's).</summary>
    public Rect CanvasRect;
    /// <summary>Frame the list was built in.</summary>
    public int Frame;

    public void Clear()
    {
        Array.Clear(_commands, 0, Count);
        Array.Clear(_runs, 0, RunCount);
        Count = 0;
        RunCount = 0;
    }

    internal ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    internal int AddRun(in DrawTextRun run)
    {
        if (RunCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[RunCount] = run;
        return RunCount++;
    }

    /// <summary>The runs of a text command.</summary>
    public ReadOnlySpan<DrawTextRun> RunsOf(in DrawCommand c) => new(_runs, c.RunStart, c.RunCount);

    /// <summary>The text of a text command's runs joined (tests and tools).</summary>
    public string TextOf(in DrawCommand c)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in RunsOf(c)) sb.Append(r.Text);
        return sb.ToString();
    }
}
