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
    readonly List<KeyPress> _keys = new(8);
    Vector2 _last = new(float.NaN);
    bool _back;
    float _wheel;

    /// <summary>F11 went down since the last delivery: the window's full screen is to be switched.</summary>
    public bool FullScreenToggled { get; private set; }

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
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = Map((KeyboardKey)code);
            if (key == Key.F11) FullScreenToggled = true;
            else if (key != Key.None) _keys.Add(new KeyPress(key, Modifiers()));
        }
    }

    static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) m |= KeyModifiers.Ctrl;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }

    /// <summary>The game's name for a window key; None for the keys it does not listen to (Escape is the back key).</summary>
    public static Key Map(KeyboardKey k) => k switch
    {
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.D0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.D0 + (k - KeyboardKey.Kp0),
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (k - KeyboardKey.A),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (k - KeyboardKey.F1),
        _ => Key.None,
    };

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
    /// y up) and starts collecting afresh. With <paramref name="pointer"/> false the mouse and the keys
    /// are dropped (something else is playing).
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
        if (pointer)
            foreach (var k in _keys) input.InjectKey(k.Key, k.Modifiers);
        _keys.Clear();
        _wheel = 0;
        _back = false;
        FullScreenToggled = false;
    }
}
