using Quillora.Engine;

namespace Quillora;

/// <summary>
/// A baked picture with its resource path and its 9-slice insets in pixels (0 for a picture that
/// is drawn stretched as a whole).
/// </summary>
public sealed record ArtPicture(string Path, PixelImage Image, int Left = 0, int Bottom = 0, int Right = 0, int Top = 0)
{
    public bool Sliced => Left + Bottom + Right + Top > 0;
}
