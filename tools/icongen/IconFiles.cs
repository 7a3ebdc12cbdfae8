using System.Text;
using SkiaSharp;
using Svg.Skia;

namespace LittleBaker.IconGen;

/// <summary>The one icon picture, painted at any size.</summary>
public sealed class IconPainter
{
    private readonly SKSvg _svg = new();

    public IconPainter(string path)
    {
        if (_svg.Load(path) is null) throw new InvalidDataException($"{path} is not a picture");
    }

    /// <summary>Straight (not premultiplied) RGBA pixels, rows from the top.</summary>
    public byte[] Pixels(int size)
    {
        using var bitmap = Paint(size);
        using var straight = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.CopyTo(straight, SKColorType.Rgba8888);
        using var pixmap = straight.PeekPixels();
        return pixmap.GetPixelSpan().ToArray();
    }

    public byte[] Png(int size)
    {
        using var bitmap = Paint(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private SKBitmap Paint(int size)
    {
        var picture = _svg.Picture!;
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        float scale = size / Math.Max(picture.CullRect.Width, picture.CullRect.Height);
        canvas.Scale(scale);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }
}

/// <summary>The icon file formats of the three systems, written by hand: each is a small container of pictures.</summary>
public static class IconFiles
{
    public static readonly int[] LinuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>
    /// Each size at 1x and, for a Retina display, at 2x under its own type code (ic11 is 16 at 2x, ic10 512
    /// at 2x: the 1024-pixel picture the Finder and the Dock show on a Retina screen).
    /// </summary>
    public static readonly (string Type, int Size)[] MacSizes =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64), ("ic07", 128), ("ic13", 256),
        ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>The window's icon: large enough for any title bar or task switcher, small enough to carry.</summary>
    public const int WindowSize = 128;

    /// <summary>A 32-bit top-down bitmap with its alpha channel named (a V4 header), as SDL reads it for the window's icon.</summary>
    public static byte[] Bmp(byte[] rgba, int size)
    {
        const int fileHeader = 14, infoHeader = 108;
        int pixels = size * size * 4;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((byte)'B');
        w.Write((byte)'M');
        w.Write(fileHeader + infoHeader + pixels);
        w.Write(0);
        w.Write(fileHeader + infoHeader);
        w.Write(infoHeader);
        w.Write(size);
        w.Write(-size);          // rows from the top
        w.Write((short)1);
        w.Write((short)32);
        w.Write(3);              // bit fields
        w.Write(pixels);
        w.Write(2835);
        w.Write(2835);
        w.Write(0);
        w.Write(0);
        w.Write(0x00FF0000);     // red, green, blue and alpha masks over BGRA bytes
        w.Write(0x0000FF00);
        w.Write(0x000000FF);
        w.Write(unchecked((int)0xFF000000));
        w.Write(0x73524742);     // "sRGB"
        w.Write(new byte[36 + 12]);
        for (int i = 0; i < rgba.Length; i += 4)
        {
            w.Write(rgba[i + 2]);
            w.Write(rgba[i + 1]);
            w.Write(rgba[i]);
            w.Write(rgba[i + 3]);
        }
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>An .ico of PNG pictures, one a size.</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((short)0);
        w.Write((short)1);
        w.Write((short)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((short)1);
            w.Write((short)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>An .icns of PNG pictures under their type codes; lengths are big-endian.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        using var stream = new MemoryStream();
        void BigEndian(int value)
        {
            stream.WriteByte((byte)(value >> 24));
            stream.WriteByte((byte)(value >> 16));
            stream.WriteByte((byte)(value >> 8));
            stream.WriteByte((byte)value);
        }
        stream.Write(Encoding.ASCII.GetBytes("icns"));
        BigEndian(8 + list.Sum(i => 8 + i.Png.Length));
        foreach (var (type, png) in list)
        {
            stream.Write(Encoding.ASCII.GetBytes(type));
            BigEndian(8 + png.Length);
            stream.Write(png);
        }
        return stream.ToArray();
    }
}
