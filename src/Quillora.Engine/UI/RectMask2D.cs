namespace Quillora.Engine;

/// <summary>Clips its subtree to its rectangle (the axis-aligned world box of it), for drawing and for the pointer.</summary>
public sealed class RectMask2D : Component
{
}
