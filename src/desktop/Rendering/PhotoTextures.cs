using LittleBaker.Platform;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace LittleBaker.Desktop;

/// <summary>
/// The album's photos as textures of their own (they are PNG files of the player's, not the scene's
/// pictures): each is read and decoded on a worker thread the first time it is drawn and uploaded once
/// ready, a few a frame, so a wall of photos opens without a stall. One that cannot be decoded is told once
/// and drawn as nothing (its frame's empty print shows). A new scene lets them all go.
/// </summary>
public sealed class PhotoTextures(GraphicsDevice device, ILog? log) : IDisposable
{
    /// <summary>Photos uploaded in one frame at most; the rest follow in the next frames.</summary>
    public const int UploadsPerFrame = 8;

    private sealed class Entry
    {
        public Task<(byte[] Pixels, int W, int H)?>? Decoding;
        public Texture2D? Texture;
        public bool Failed;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private int _uploadsThisFrame;

    public void BeginFrame() => _uploadsThisFrame = 0;

    public bool TryGet(Sprite sprite, out AtlasRegion region)
    {
        region = default;
        if (!_entries.TryGetValue(sprite.Path, out var entry))
        {
            string path = sprite.Path;
            entry = new Entry { Decoding = Task.Run(() => Decode(path)) };
            _entries.Add(path, entry);
        }
        if (entry.Texture is null && !entry.Failed && entry.Decoding is { IsCompleted: true } done && _uploadsThisFrame < UploadsPerFrame)
        {
            entry.Decoding = null;
            if (done.Result is { } image)
            {
                _uploadsThisFrame++;
                var texture = new Texture2D(device, image.W, image.H, false, SurfaceFormat.Color);
                texture.SetData(image.Pixels);
                entry.Texture = texture;
            }
            else
            {
                entry.Failed = true;
                log?.Warning("album: " + LogText.Escape(Path.GetFileName(sprite.Path)) + " is not a picture that can be shown; it is left out");
            }
        }
        if (entry.Texture is not { } t) return false;
        region = new AtlasRegion(t, UvRect.Full);
        return true;
    }

    private static (byte[] Pixels, int W, int H)? Decode(string path)
    {
        if (DesktopAlbum.PngSize(path, DesktopAlbum.MaxPhotoBytes) is null) return null;
        if (!RegularFile.TryReadAll(path, DesktopAlbum.MaxPhotoBytes, out var bytes, out _)) return null;
        try
        {
            using var decoded = SKBitmap.Decode(bytes);
            if (decoded is null || decoded.Width > DesktopAlbum.PhotoPixels || decoded.Height > DesktopAlbum.PhotoPixels) return null;
            using var rgba = decoded.Copy(SKColorType.Rgba8888);
            return rgba is null ? null : (rgba.Bytes, rgba.Width, rgba.Height);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A new scene: the photos go (the album decodes them again when it opens again).</summary>
    public void Release()
    {
        foreach (var entry in _entries.Values) entry.Texture?.Dispose();
        _entries.Clear();
    }

    public void Dispose() => Release();
}
