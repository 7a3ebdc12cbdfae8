using System.Buffers.Binary;

namespace LittleBaker.Platform;

/// <summary>
/// The pixel size an image file declares, read from its header without decoding it: what a decoder would
/// allocate for it. The kind is told by the bytes, not by the type a data address claims, because the
/// decoder tells it that way too. PNG, JPEG, GIF and WebP: the kinds a picture may embed.
/// </summary>
public static class ImageHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TrySize(ReadOnlySpan<byte> image, out int width, out int height)
    {
        width = height = 0;
        if (image.StartsWith(PngSignature)) return Png(image, out width, out height);
        if (image.Length >= 3 && image[0] == 0xFF && image[1] == 0xD8 && image[2] == 0xFF) return Jpeg(image, out width, out height);
        if (image.StartsWith("GIF87a"u8) || image.StartsWith("GIF89a"u8)) return Gif(image, out width, out height);
        if (image.Length >= 12 && image.StartsWith("RIFF"u8) && image[8..12].SequenceEqual("WEBP"u8)) return WebP(image, out width, out height);
        return false;
    }

    private static bool Png(ReadOnlySpan<byte> f, out int width, out int height)
    {
        width = height = 0;
        // The first chunk is always IHDR: length 13, then width and height as 32-bit big-endian numbers.
        if (f.Length < 24 || !f[12..16].SequenceEqual("IHDR"u8)) return false;
        return Positive(BinaryPrimitives.ReadUInt32BigEndian(f[16..]), BinaryPrimitives.ReadUInt32BigEndian(f[20..]), out width, out height);
    }

    private static bool Jpeg(ReadOnlySpan<byte> f, out int width, out int height)
    {
        width = height = 0;
        int at = 2;
        while (at + 4 <= f.Length)
        {
            if (f[at] != 0xFF) return false;
            byte marker = f[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker is 0xD8 or 0x01 or >= 0xD0 and <= 0xD7) { at += 2; continue; }
            if (marker is 0xD9 or 0xDA) return false;
            int length = BinaryPrimitives.ReadUInt16BigEndian(f[(at + 2)..]);
            if (length < 2) return false;
            // Start of frame (any kind but the Huffman, arithmetic-coding and JPEG-extension tables).
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (at + 9 > f.Length) return false;
                return Positive(BinaryPrimitives.ReadUInt16BigEndian(f[(at + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(f[(at + 5)..]), out width, out height);
            }
            at += 2 + length;
        }
        return false;
    }

    private static bool Gif(ReadOnlySpan<byte> f, out int width, out int height)
    {
        width = height = 0;
        if (f.Length < 10) return false;
        return Positive(BinaryPrimitives.ReadUInt16LittleEndian(f[6..]), BinaryPrimitives.ReadUInt16LittleEndian(f[8..]), out width, out height);
    }

    private static bool WebP(ReadOnlySpan<byte> f, out int width, out int height)
    {
        width = height = 0;
        if (f.Length < 30) return false;
        var chunk = f[12..16];
        var body = f[20..];
        if (chunk.SequenceEqual("VP8X"u8))
            return Positive(1u + Read24(body[4..]), 1u + Read24(body[7..]), out width, out height);
        if (chunk.SequenceEqual("VP8L"u8))
        {
            if (body[0] != 0x2F) return false;
            uint bits = BinaryPrimitives.ReadUInt32LittleEndian(body[1..]);
            return Positive(1u + (bits & 0x3FFF), 1u + ((bits >> 14) & 0x3FFF), out width, out height);
        }
        if (chunk.SequenceEqual("VP8 "u8))
        {
            if (body.Length < 10 || body[3] != 0x9D || body[4] != 0x01 || body[5] != 0x2A) return false;
            return Positive(BinaryPrimitives.ReadUInt16LittleEndian(body[6..]) & 0x3FFFu, BinaryPrimitives.ReadUInt16LittleEndian(body[8..]) & 0x3FFFu, out width, out height);
        }
        return false;
    }

    private static uint Read24(ReadOnlySpan<byte> b) => b[0] | (uint)b[1] << 8 | (uint)b[2] << 16;

    private static bool Positive(uint w, uint h, out int width, out int height)
    {
        width = (int)Math.Min(w, int.MaxValue);
        height = (int)Math.Min(h, int.MaxValue);
        return w > 0 && h > 0;
    }
}
