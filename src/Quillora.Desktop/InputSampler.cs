using System.Numerics;
using Quillora.Engine;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>
/// Reads the mouse and the back key after every poll of the window's events, so that a press and a
/// release that both land between two frames (a quick click, a touchpad tap) still reach the game as
/// two events. The loop polls several times while it waits for the next frame and hands the collected
/// events to the scene at the start of the frame, in the order they happened.
/// </summary>
sealed class InputSampler
{
    enum Kind : byte { Move, Down, Up }

    readonly List<(Kind kind, Vector2 at)> _events = new(16);
    Vector2 _last = new(float.NaN);
    bool _back;
    float _wheel;

    /// <summary>The window was asked to close at some poll since the start (raylib forgets it at the next poll).</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Reads what the last poll of the window's events brought.</summary>
    public void Sample()
    {
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        var m = Raylib.GetMousePosition();
        var at = new Vector2(m.X, m.Y);
        if (at != _last)
        {
            // Only the latest position between two presses matters.
            if (_events.Count > 0 && _events[^1].kind == Kind.Move) _events[^1] = (Kind.Move, at);
            else _events.Add((Kind.Move, at));
            _last = at;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _events.Add((Kind.Down, at));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _events.Add((Kind.Up, at));
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _back = true;
        _wheel += Raylib.GetMouseWheelMove();
    }

    /// <summary>Polls the window's events for a close request only (the window is minimised).</summary>
    public void PollForClose()
    {
        Raylib.PollInputEvents();
        if (Raylib.WindowShouldClose()) CloseRequested = true;
    }

    /// <summary>Polls the window's events and reads them.</summary>
    public void PollAndSample()
    {
        Raylib.PollInputEvents();
        Sample();
    }

    /// <summary>
    /// Gives the collected events to the scene (window pixels, y down, turned into world positions,
    /// y up) and starts collecting afresh. With <paramref name="pointer"/> false the mouse is dropped.
    /// </summary>
    public void Deliver(InputState input, int windowHeight, bool pointer)
    {
        if (pointer)
        {
            foreach (var (kind, at) in _events)
            {
                var world = new Vector2(at.X, windowHeight - at.Y);
                switch (kind)
                {
                    case Kind.Move: input.InjectPointerMove(world); break;
                    case Kind.Down: input.InjectPointerMove(world); input.InjectPointerDown(world); break;
                    case Kind.Up: input.InjectPointerMove(world); input.InjectPointerUp(world); break;
                }
            }
        }
        _events.Clear();
        if (_wheel != 0) input.InjectScroll(_wheel);
        if (_back) input.InjectBackKey();
        _wheel = 0;
        _back = false;
    }
}
