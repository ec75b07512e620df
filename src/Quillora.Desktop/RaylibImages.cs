using System.Runtime.InteropServices;
using Quillora.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quillora.Desktop;

/// <summary>Moves pictures between the game's <see cref="PixelImage"/> and raylib images and files.</summary>
public static unsafe class RaylibImages
{
    /// <summary>A raylib image holding a copy of the picture; the caller unloads it.</summary>
    public static Image ToRaylib(PixelImage src)
    {
        var mem = Raylib.MemAlloc((uint)src.Rgba.Length);
        Marshal.Copy(src.Rgba, 0, (nint)mem, src.Rgba.Length);
        return new Image { Data = mem, Width = src.Width, Height = src.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public static PixelImage FromRaylib(Image img)
    {
        var copy = Raylib.ImageCopy(img);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[copy.Width * copy.Height * 4];
        Marshal.Copy((nint)copy.Data, bytes, 0, bytes.Length);
        Raylib.UnloadImage(copy);
        return new PixelImage(img.Width, img.Height, bytes);
    }

    /// <summary>Writes the picture as a PNG file; throws when it cannot be written.</summary>
    public static void SavePng(PixelImage pic, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = ToRaylib(pic);
        try
        {
            if (!Raylib.ExportImage(img, full)) throw new IOException($"could not write the picture {full}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public static PixelImage LoadPng(string path)
    {
        var img = Raylib.LoadImage(path);
        if (img.Data == null) throw new IOException($"could not read the picture {path}");
        try { return FromRaylib(img); }
        finally { Raylib.UnloadImage(img); }
    }
}
