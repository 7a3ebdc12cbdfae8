using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop;

/// <summary>
/// The atlas's textures from the device, noting which were written into since the last frame: a region is
/// handed out as soon as it is laid out, and its pixels may arrive a frame or more later, so a quad that did
/// not change may still show something new.
/// </summary>
public sealed class WatchedTextures(IAtlasTextures textures) : IAtlasTextures
{
    /// <summary>More written textures than this between two frames are not told apart: any counts as written.</summary>
    public const int MaxNoted = 16;

    private readonly Texture2D?[] _written = new Texture2D?[MaxNoted];
    private int _count;
    private bool _overflow;

    public AtlasTexture Create(int width, int height) => textures.Create(width, height);

    public void Upload(AtlasTexture texture, int x, int y, int width, int height, PixelBuffer pixels)
    {
        textures.Upload(texture, x, y, width, height, pixels);
        Note(texture.Texture);
    }

    public void Release(AtlasTexture texture) => textures.Release(texture);

    private void Note(Texture2D? texture)
    {
        if (texture is null) return;
        for (int k = 0; k < _count; k++)
            if (ReferenceEquals(_written[k], texture)) return;
        if (_count == MaxNoted) _overflow = true;
        else _written[_count++] = texture;
    }

    /// <summary>True when anything was written since <see cref="Forget"/>, into <paramref name="texture"/> or into more textures than are noted.</summary>
    public bool Written(object? texture)
    {
        if (_overflow) return _count > 0;
        for (int k = 0; k < _count; k++)
            if (ReferenceEquals(_written[k], texture)) return true;
        return false;
    }

    public bool Any => _count > 0;

    public void Forget()
    {
        Array.Clear(_written);
        _count = 0;
        _overflow = false;
    }
}
