using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop;

/// <summary>
/// The atlas's pages as textures of the window's graphics device. A page's texture is made at its first
/// upload, not when the page is laid out: the driver keeps every texture's pixels in memory from the moment
/// it is made, and a scene's pages would otherwise all stand in memory beside the pictures still waiting to
/// be uploaded into them.
/// </summary>
public sealed class DeviceTextures(GraphicsDevice device) : IAtlasTextures
{
    public AtlasTexture Create(int width, int height) => new(width, height);

    /// <summary>The most bytes uploaded at once: a large picture goes up in bands of rows through one small array.</summary>
    private const int BandBytes = 1 << 20;
    private byte[]? _band;

    public void Upload(AtlasTexture texture, int x, int y, int width, int height, PixelBuffer buffer)
    {
        ReadOnlySpan<byte> pixels = buffer.Span;
        texture.Texture ??= new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        int rowBytes = width * 4, rows = Math.Max(1, BandBytes / rowBytes);
        _band ??= new byte[Math.Max(BandBytes, rowBytes)];
        for (int top = 0; top < height; top += rows)
        {
            int band = Math.Min(rows, height - top);
            pixels.Slice(top * rowBytes, band * rowBytes).CopyTo(_band);
            texture.Texture.SetData(0, new Rectangle(x, y + top, width, band), _band, 0, band * rowBytes);
        }
        // Uploading binds the texture behind the device's back: the next draw must bind its own again.
        device.Textures[0] = null;
    }

    public void Release(AtlasTexture texture) => texture.Texture?.Dispose();
}
