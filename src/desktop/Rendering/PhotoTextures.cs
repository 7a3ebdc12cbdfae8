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
        /// <summary>The texture as the renderer draws from it: a page holding one picture, the whole of it.</summary>
        public AtlasTexture? Page;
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
                entry.Page = new AtlasTexture(image.W, image.H) { Texture = texture };
            }
            else
            {
                entry.Failed = true;
                log?.Warning("album: " + LogText.Escape(Path.GetFileName(sprite.Path)) + " is not a picture that can be shown; it is left out");
            }
        }
        if (entry.Page is not { } page) return false;
        // Drawn blended, as a picture with transparent parts: the same pixels for an opaque photo.
        region = new AtlasRegion(page, UvRect.Full, UvRect.Full, page.Width, page.Height, Opaque: false);
        return true;
    }

    /// <summary>
    /// A photo's pixels, straight RGBA; null for a file that is no whole photo. A file cut short (a full disk,
    /// a copy broken off) has a sound header and yet no pixels past the cut: it is refused, not shown blank.
    /// </summary>
    internal static (byte[] Pixels, int W, int H)? Decode(string path)
    {
        if (DesktopAlbum.PngSize(path, DesktopAlbum.MaxPhotoBytes) is null) return null;
        if (!RegularFile.TryReadAll(path, DesktopAlbum.MaxPhotoBytes, out var bytes, out _)) return null;
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec is null) return null;
            var info = codec.Info;
            if (info.Width > DesktopAlbum.PhotoPixels || info.Height > DesktopAlbum.PhotoPixels) return null;
            // Premultiplied, as the textures are drawn; a photo the album wrote is opaque anyway.
            var wanted = info.WithColorType(SKColorType.Rgba8888)
                .WithAlphaType(info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
            using var rgba = new SKBitmap(wanted);
            if (codec.GetPixels(wanted, rgba.GetPixels()) != SKCodecResult.Success) return null;
            return (rgba.Bytes, rgba.Width, rgba.Height);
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
