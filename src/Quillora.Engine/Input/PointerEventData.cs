using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// The one pointer's state handed to handlers. The scene reuses one instance: read it during the
/// call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>World position now (window pixels, y up).</summary>
    public Vector2 position { get; internal set; }
    /// <summary>World position of the press.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Object receiving the press (its release goes there too).</summary>
    public SceneObject? pointerPress { get; internal set; }
    /// <summary>Topmost raycast target under the pointer.</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>Object that got the pointer-enter last.</summary>
    public SceneObject? pointerEnter { get; internal set; }
    public SceneObject? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>Set false in OnInitializePotentialDrag to start dragging on the first move.</summary>
    public bool useDragThreshold { get; set; } = true;
    /// <summary>Wheel notches this event (positive away from the player).</summary>
    public float scrollDelta { get; internal set; }
    public bool pressed { get; internal set; }
}
