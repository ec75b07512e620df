using System.Numerics;

namespace Quillora.Engine;

/// <summary>What the pointer and keys did this frame (the current scene's input).</summary>
public static class Input
{
    private static InputState? S => Scene.Current?.Input;

    /// <summary>World position of the pointer (window pixels, y up).</summary>
    public static Vector2 PointerPosition => S?.PointerPosition ?? Vector2.Zero;
    public static Vector3 mousePosition => new(PointerPosition, 0);
    /// <summary>The pointer went down this frame.</summary>
    public static bool GetPointerDown() => S?.PointerDownThisFrame ?? false;
    /// <summary>The pointer is held.</summary>
    public static bool GetPointer() => S?.PointerHeld ?? false;
    /// <summary>The pointer went up this frame.</summary>
    public static bool GetPointerUp() => S?.PointerUpThisFrame ?? false;
    public static bool GetMouseButtonDown(int button) => button == 0 && GetPointerDown();
    public static bool GetMouseButton(int button) => button == 0 && GetPointer();
    public static bool GetMouseButtonUp(int button) => button == 0 && GetPointerUp();
    /// <summary>The back key was pressed this frame.</summary>
    public static bool GetBackKeyDown() => S?.BackThisFrame ?? false;
    /// <summary>Keys that went down this frame, in order, each with its modifiers.</summary>
    public static IReadOnlyList<KeyPress> KeysDown => S?.KeysThisFrame ?? Array.Empty<KeyPress>();
    /// <summary>The key went down this frame with exactly these modifiers.</summary>
    public static bool GetKeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        foreach (var k in KeysDown)
            if (k.Key == key && k.Modifiers == modifiers) return true;
        return false;
    }
    /// <summary>Wheel notches this frame.</summary>
    public static float ScrollDelta => S?.ScrollThisFrame ?? 0f;
    /// <summary>Only one pointer is ever tracked; the flag is kept for the game's settings.</summary>
    public static bool multiTouchEnabled { get; set; }
}
