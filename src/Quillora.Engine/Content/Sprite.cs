namespace Quillora.Engine;

/// <summary>9-slice insets in pixels of the picture.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>A registered picture. <see cref="Id"/> is stable for the path; <see cref="Version"/> grows when the picture is replaced.</summary>
public sealed class Sprite
{
    public string Path { get; }
    public int Id { get; }
    public PixelImage Image { get; internal set; }
    public SpriteBorder Border { get; internal set; }
    public int Version { get; internal set; }

    internal Sprite(string path, int id, PixelImage image, SpriteBorder border)
    {
        Path = path;
        Id = id;
        Image = image;
        Border = border;
    }

    /// <summary>Last segment of the path ("Wood_H" for "Sprite/GamePlayScreen/Wood_H").</summary>
    public string name => Path[(Path.LastIndexOf('/') + 1)..];

    public int Width => Image.Width;
    public int Height => Image.Height;

    public override string ToString() => Path;
}
