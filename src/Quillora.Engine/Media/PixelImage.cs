namespace Quillora.Engine;

/// <summary>
/// An RGBA8 picture held in memory (row 0 at the top), as drawn by the art code and
/// uploaded by the backend. Pixels are straight (not premultiplied) alpha.
/// </summary>
public sealed class PixelImage
{
    public int Width { get; }
    public int Height { get; }

    byte[]? _rgba;
    Func<byte[]>? _make;
    readonly object? _gate;

    /// <summary>Width * Height * 4 bytes, R G B A per pixel (made now if the picture was made to be drawn later).</summary>
    public byte[] Rgba => Volatile.Read(ref _rgba) ?? Make();

    /// <summary>Whether the pixels are in memory (always, unless they are made when first asked for).</summary>
    public bool HasPixels => Volatile.Read(ref _rgba) != null;

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "picture size must be positive");
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
    }

    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "picture size must be positive");
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <summary>
    /// A picture of known size whose pixels are made only when first asked for: one the backend
    /// already holds elsewhere (on the graphics card), which most runs never read back.
    /// </summary>
    public PixelImage(int width, int height, Func<byte[]> make)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "picture size must be positive");
        ArgumentNullException.ThrowIfNull(make);
        Width = width;
        Height = height;
        _make = make;
        _gate = new object();
    }

    byte[] Make()
    {
        lock (_gate!)
        {
            if (_rgba != null) return _rgba;
            var rgba = _make!();
            if (rgba.Length != Width * Height * 4)
                throw new InvalidDataException($"the pixels made for a {Width}x{Height} picture are {rgba.Length} bytes, not {Width * Height * 4}");
            Volatile.Write(ref _rgba, rgba);
            _make = null;
            return rgba;
        }
    }
}
