using LittleBaker.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop;

public readonly record struct AtlasRegion(Texture2D Texture, UvRect Uv);

/// <summary>
/// The current scene's pictures, rasterised from their SVGs at the view's pixels per world unit and packed
/// onto a few texture pages, so a scene draws in a handful of draw calls and stays sharp at any window
/// size. A picture is rasterised the first time it is drawn; <see cref="Reset"/> starts afresh for a new
/// view size, <see cref="SceneChanged"/> for a new scene. A picture larger than a page gets a texture of its own.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>Transparent border around each picture, so filtering never reaches a neighbour.</summary>
    private const int Padding = 2;
    /// <summary>A white block on every page: plain rectangles draw from it without changing texture.</summary>
    private const int WhiteBlock = 4;
    /// <summary>The largest texture side the HiDef profile promises.</summary>
    public const int MaxTextureSize = 4096;

    private readonly GraphicsDevice _device;
    private readonly SvgRasterizer _rasterizer;
    private readonly List<Page> _pages = new();
    private readonly List<Texture2D> _ownTextures = new();
    private readonly Dictionary<Sprite, Entry> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);

    private sealed record Page(Texture2D Texture, ShelfPacker Packer, UvRect White);

    /// <summary>One picture: where it lies and how many times its natural size it was rasterised at.</summary>
    private sealed class Entry
    {
        public AtlasRegion? Region;
        public float Stretch;
    }

    /// <summary>A picture drawn this much larger than it was rasterised is rasterised again, with room to grow.</summary>
    private const float RegrowAt = 1.25f, RegrowHeadroom = 1.1f;

    public SpriteAtlas(GraphicsDevice device, SvgRasterizer rasterizer)
    {
        _device = device;
        _rasterizer = rasterizer;
    }

    /// <summary>The scale the pictures are rasterised at; none until the first frame sets it.</summary>
    public float PixelsPerUnit { get; private set; }
    public int PageSize { get; private set; } = 2048;
    public int PageCount => _pages.Count;
    public int TextureCount => _pages.Count + _ownTextures.Count;

    /// <summary>Pages of 2048 px hold a scene at ordinary window sizes; a large view's bigger pictures want 4096.</summary>
    public static int PageSizeFor(float pixelsPerUnit) => pixelsPerUnit * 2f * 5f <= 1200f ? 2048 : MaxTextureSize;

    /// <summary>Pixel size of a picture rasterised at <paramref name="pixelsPerUnit"/>, within the largest texture.</summary>
    public static (int Width, int Height) RasterSize(float width, float height, float pixelsPerUnit)
    {
        float w = MathF.Max(1f, MathF.Ceiling(width * pixelsPerUnit));
        float h = MathF.Max(1f, MathF.Ceiling(height * pixelsPerUnit));
        float fit = MathF.Min(1f, (MaxTextureSize - 2 * Padding) / MathF.Max(w, h));
        return ((int)MathF.Max(1f, MathF.Floor(w * fit)), (int)MathF.Max(1f, MathF.Floor(h * fit)));
    }

    /// <summary>Drops every texture; the next draws rasterise at <paramref name="pixelsPerUnit"/>.</summary>
    public void Reset(float pixelsPerUnit)
    {
        ReleaseTextures();
        PixelsPerUnit = pixelsPerUnit;
        PageSize = PageSizeFor(pixelsPerUnit);
    }

    /// <summary>
    /// A new scene: its own pictures replace the old ones. What the rasteriser painted ahead for it stays,
    /// so the scene's first frame only uploads those pictures.
    /// </summary>
    public void SceneChanged()
    {
        ReleaseTextures();
        _rasterizer.ForgetParsed();
    }

    /// <summary>
    /// Where the sprite's picture lies, rasterised sharp enough for drawing it <paramref name="stretch"/> times
    /// its natural size; false for a picture that could not be made (logged once). A picture drawn much
    /// larger than before is rasterised again (its old place stays unused until the next reset).
    /// </summary>
    public bool TryGet(Sprite sprite, float stretch, out AtlasRegion region)
    {
        if (!_bySprite.TryGetValue(sprite, out var entry))
        {
            if (!_byPath.TryGetValue(sprite.Path, out entry))
            {
                entry = new Entry();
                _byPath.Add(sprite.Path, entry);
                Rasterize(sprite, entry, MathF.Max(1f, stretch));
            }
            _bySprite.Add(sprite, entry);
        }
        if (entry.Region.HasValue && stretch > entry.Stretch * RegrowAt && !AtLargestSize(sprite, entry.Stretch))
            Rasterize(sprite, entry, stretch * RegrowHeadroom);
        region = entry.Region.GetValueOrDefault();
        return entry.Region.HasValue;
    }

    private bool AtLargestSize(Sprite sprite, float stretch)
    {
        var (w, h) = RasterSize(sprite.Width * stretch, sprite.Height * stretch, PixelsPerUnit);
        return MathF.Max(w, h) >= MaxTextureSize - 2 * Padding;
    }

    /// <summary>A white texel region on <paramref name="current"/> if it is a page, so a plain rectangle does not break the batch.</summary>
    public AtlasRegion WhiteOn(Texture2D? current)
    {
        foreach (var page in _pages)
            if (page.Texture == current) return new AtlasRegion(page.Texture, page.White);
        var first = _pages.Count > 0 ? _pages[0] : AddPage();
        return new AtlasRegion(first.Texture, first.White);
    }

    private void Rasterize(Sprite sprite, Entry entry, float stretch)
    {
        var region = Rasterize(sprite, stretch);
        // A failed regrow keeps the smaller picture.
        if (region.HasValue || !entry.Region.HasValue)
        {
            entry.Region = region;
            entry.Stretch = stretch;
        }
    }

    /// <summary>What painting the sprite's picture drawn at <paramref name="stretch"/> times its natural size takes.</summary>
    public static PaintRequest RequestFor(Sprite sprite, float stretch, float pixelsPerUnit)
    {
        var (w, h) = RasterSize(sprite.Width * stretch, sprite.Height * stretch, pixelsPerUnit);
        return new PaintRequest(sprite.Path, sprite.Width * Sprite.PixelsPerUnit, sprite.Height * Sprite.PixelsPerUnit, w, h, Padding);
    }

    /// <summary>
    /// The pictures a frame will ask for, at the sizes it will ask for them (each picture once, at the
    /// stretch of its first draw in drawing order), so they can be painted ahead.
    /// </summary>
    public static List<PaintRequest> RequestsFor(RenderList list, float pixelsPerUnit)
    {
        var requests = new List<PaintRequest>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(Sprite? sprite, float stretch)
        {
            if (sprite is { Path.Length: > 0 } && seen.Add(sprite.Path)) requests.Add(RequestFor(sprite, MathF.Max(1f, stretch), pixelsPerUnit));
        }
        foreach (var mask in list.Masks) Add(mask.Sprite, QuadMath.Stretch(mask.Sprite.Size, mask.Sprite.Size, mask.Transform));
        foreach (var draw in list.World) Add(draw.Sprite, QuadMath.Stretch(draw.Sprite.Size, draw.Sprite.Size, draw.Transform));
        foreach (var ui in list.Ui)
            if (ui is { Kind: UiDrawKind.Image, Sprite: { } sprite }) Add(sprite, QuadMath.Stretch(ui.Size, sprite.Size, ui.Transform));
        return requests;
    }

    private AtlasRegion? Rasterize(Sprite sprite, float stretch)
    {
        if (sprite.Path.Length == 0) return null;
        var request = RequestFor(sprite, stretch, PixelsPerUnit);
        int w = request.PixelWidth, h = request.PixelHeight;
        // A picture that cannot be drawn is left out; the rasterizer has said so once.
        if (_rasterizer.Rasterize(request) is not { } pixels) return null;
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        if (pw > PageSize || ph > PageSize)
        {
            var own = new Texture2D(_device, pw, ph, false, SurfaceFormat.Color);
            own.SetData(pixels);
            _ownTextures.Add(own);
            return new AtlasRegion(own, Inner(0, 0, w, h, pw, ph));
        }
        foreach (var page in _pages)
            if (page.Packer.TryPack(pw, ph, out int x, out int y)) return Upload(page, x, y, w, h, pixels);
        var fresh = AddPage();
        if (!fresh.Packer.TryPack(pw, ph, out int fx, out int fy)) return null;
        return Upload(fresh, fx, fy, w, h, pixels);
    }

    private static AtlasRegion Upload(Page page, int x, int y, int w, int h, byte[] pixels)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        page.Texture.SetData(0, new Rectangle(x, y, pw, ph), pixels, 0, pixels.Length);
        return new AtlasRegion(page.Texture, Inner(x, y, w, h, page.Texture.Width, page.Texture.Height));
    }

    private static UvRect Inner(int x, int y, int w, int h, int textureWidth, int textureHeight) => new(
        (x + Padding) / (float)textureWidth, (y + Padding) / (float)textureHeight,
        (x + Padding + w) / (float)textureWidth, (y + Padding + h) / (float)textureHeight);

    private Page AddPage()
    {
        var texture = new Texture2D(_device, PageSize, PageSize, false, SurfaceFormat.Color);
        var packer = new ShelfPacker(PageSize, PageSize);
        packer.TryPack(WhiteBlock, WhiteBlock, out int x, out int y);
        var white = new byte[WhiteBlock * WhiteBlock * 4];
        Array.Fill(white, (byte)255);
        texture.SetData(0, new Rectangle(x, y, WhiteBlock, WhiteBlock), white, 0, white.Length);
        float u = (x + WhiteBlock / 2f) / PageSize, v = (y + WhiteBlock / 2f) / PageSize;
        var page = new Page(texture, packer, new UvRect(u, v, u, v));
        _pages.Add(page);
        return page;
    }

    private void ReleaseTextures()
    {
        foreach (var page in _pages) page.Texture.Dispose();
        foreach (var texture in _ownTextures) texture.Dispose();
        _pages.Clear();
        _ownTextures.Clear();
        _bySprite.Clear();
        _byPath.Clear();
    }

    public void Dispose() => ReleaseTextures();
}
