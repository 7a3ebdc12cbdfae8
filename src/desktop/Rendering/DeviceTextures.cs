using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop;

/// <summary>The atlas's pages as textures of the window's graphics device.</summary>
public sealed class DeviceTextures(GraphicsDevice device) : IAtlasTextures
{
    public AtlasTexture Create(int width, int height) =>
        new(width, height) { Texture = new Texture2D(device, width, height, false, SurfaceFormat.Color) };

    public void Upload(AtlasTexture texture, int x, int y, int width, int height, byte[] pixels)
    {
        texture.Texture!.SetData(0, new Rectangle(x, y, width, height), pixels, 0, width * height * 4);
        // Uploading binds the texture behind the device's back: the next draw must bind its own again.
        device.Textures[0] = null;
    }

    public void Release(AtlasTexture texture) => texture.Texture?.Dispose();
}
