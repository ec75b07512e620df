namespace Quillora.Engine;

/// <summary>
/// A drawing layer. With <see cref="overrideSorting"/> (and enabled) its subtree is drawn after the
/// base layer, with the other layers in <see cref="sortingOrder"/> (ties in tree order), and catches
/// the pointer above them. Disabled, or without override, the subtree draws in place.
/// </summary>
public sealed class Canvas : Component
{
    public bool overrideSorting { get; set; }
    public int sortingOrder { get; set; }
}
