using LittleBaker.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop;

public readonly record struct AtlasRegion(Texture2D Texture, UvRect Uv);

/// <summary>
/// The scene's pictures, rasterised from their SVGs at the view's pixels per world unit and packed onto a
/// few texture pages, so a scene draws in a handful of draw calls and stays sharp at any window size.
/// Pictures live in three sets: the current scene's; the next scene's, uploaded a few at a time while the
/// loading screen still shows, from what the rasterizer painted ahead; and the resident ones (the loading
/// screen's, which comes between every two scenes), kept across scenes. So entering a scene uploads
/// nothing. A picture asked for and found in no set is rasterised at once. <see cref="Reset"/> starts afresh
/// for a new view size, <see cref="SceneChanged"/> for a new scene. A picture larger than a page gets a
/// texture of its own. Pages of a set let go are kept for the next one to reuse.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>Transparent border around each picture, so filtering never reaches a neighbour.</summary>
    private const int Padding = 2;
    /// <summary>A white block on every page: plain rectangles draw from it without changing texture.</summary>
    private const int WhiteBlock = 4;
    /// <summary>The largest texture side the HiDef profile promises.</summary>
    public const int MaxTextureSize = 4096;
    /// <summary>How many bytes of pictures painted ahead are uploaded in one frame: a small part of a frame's time.</summary>
    private const int UploadBytesPerFrame = 2 << 20;
    /// <summary>Pages kept for reuse: creating a page costs a frame's worth of driver time.</summary>
    private const int SparePages = 4;

    private readonly GraphicsDevice _device;
    private readonly SvgRasterizer _rasterizer;
    private PictureSet _current = new(), _next = new();
    private readonly PictureSet _resident = new();
    private readonly List<Texture2D> _spare = new();
    private readonly Dictionary<Sprite, Entry> _bySprite = new(ReferenceEqualityComparer.Instance);

    private sealed record Page(Texture2D Texture, ShelfPacker Packer, UvRect White);

    /// <summary>One picture: where it lies and how many times its natural size it was rasterised at.</summary>
    private sealed class Entry
    {
        public AtlasRegion? Region;
        public float Stretch;
    }

    /// <summary>Pictures that live and go together, on pages of their own.</summary>
    private sealed class PictureSet
    {
        public readonly List<Page> Pages = new();
        public readonly List<Texture2D> OwnTextures = new();
        public readonly Dictionary<string, Entry> ByPath = new(StringComparer.Ordinal);
        public int TextureCount => Pages.Count + OwnTextures.Count;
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
    public int TextureCount => _current.TextureCount + _next.TextureCount + _resident.TextureCount;

    /// <summary>Counts the times every texture was dropped: a region from an earlier count is gone.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Pages of 2048 px hold a scene at ordinary window sizes; a large view's bigger pictures want 4096, and a
    /// small one's a quarter of the memory (its background, larger than a page, gets a texture of its own size).
    /// </summary>
    public static int PageSizeFor(float pixelsPerUnit) => (pixelsPerUnit * 2f * 5f) switch
    {
        <= 900f => 1024,
        <= 1200f => 2048,
        _ => MaxTextureSize,
    };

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
        Release(_current);
        Release(_next);
        Release(_resident);
        _bySprite.Clear();
        if (PageSizeFor(pixelsPerUnit) != PageSize)
        {
            foreach (var texture in _spare) texture.Dispose();
            _spare.Clear();
        }
        PixelsPerUnit = pixelsPerUnit;
        PageSize = PageSizeFor(pixelsPerUnit);
    }

    /// <summary>
    /// A new scene: the pictures uploaded ahead for it become the current ones, the old scene's go (their
    /// pages kept for reuse). The resident pictures stay.
    /// </summary>
    public void SceneChanged()
    {
        Release(_current);
        (_current, _next) = (_next, _current);
        _bySprite.Clear();
        _rasterizer.ForgetParsed();
    }

    /// <summary>
    /// Before a frame: uploads some of what the rasterizer has painted ahead (the next scene's pictures, the
    /// resident ones), a little each frame, so no frame carries a whole scene's uploads.
    /// </summary>
    public void UploadAhead()
    {
        if (PixelsPerUnit <= 0f) return;
        int bytes = 0;
        while (bytes < UploadBytesPerFrame && _rasterizer.TryTakePainted(out var request, out var pixels, out bool resident))
        {
            var set = resident ? _resident : _next;
            if (set.ByPath.ContainsKey(request.Path) || !Fits(request)) continue;
            var region = Place(set, request.PixelWidth, request.PixelHeight, pixels);
            // The stretch it was painted for, told back from its size (as RequestFor made it).
            float stretch = MathF.Max(1f, request.PixelWidth / (request.SvgWidth / Sprite.PixelsPerUnit * PixelsPerUnit));
            set.ByPath[request.Path] = new Entry { Region = region, Stretch = stretch };
            bytes += pixels.Length;
        }
    }

    /// <summary>Painted at this atlas's scale: a request made for another window size is of no use now.</summary>
    private bool Fits(PaintRequest request)
    {
        var (w, _) = RasterSize(request.SvgWidth / Sprite.PixelsPerUnit, request.SvgHeight / Sprite.PixelsPerUnit, PixelsPerUnit);
        return request.PixelWidth >= w - 1 && request.Pad == Padding;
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
            if (!_current.ByPath.TryGetValue(sprite.Path, out entry) && !_next.ByPath.TryGetValue(sprite.Path, out entry)
                && !_resident.ByPath.TryGetValue(sprite.Path, out entry))
            {
                entry = new Entry();
                _current.ByPath.Add(sprite.Path, entry);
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
        Page? any = null;
        foreach (var set in (ReadOnlySpan<PictureSet>)[_current, _next, _resident])
            foreach (var page in set.Pages)
            {
                if (page.Texture == current) return new AtlasRegion(page.Texture, page.White);
                any ??= page;
            }
        any ??= AddPage(_current);
        return new AtlasRegion(any.Texture, any.White);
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
            if (sprite is { Path.Length: > 0, IsPhoto: false } && seen.Add(sprite.Path)) requests.Add(RequestFor(sprite, MathF.Max(1f, stretch), pixelsPerUnit));
        }
        foreach (var mask in list.Masks) Add(mask.Sprite, QuadMath.Stretch(mask.Sprite.Size, mask.Sprite.Size, mask.Transform));
        foreach (var edge in list.MaskEdges) Add(edge.Sprite, QuadMath.Stretch(edge.Sprite.Size, edge.Sprite.Size, edge.Transform));
        foreach (var draw in list.World) Add(draw.Sprite, QuadMath.Stretch(draw.Sprite.Size, draw.Sprite.Size, draw.Transform));
        foreach (var ui in list.Ui)
            if (ui is { Kind: UiDrawKind.Image, Sprite: { } sprite }) Add(sprite, QuadMath.Stretch(ui.Size, sprite.Size, ui.Transform));
        return requests;
    }

    private AtlasRegion? Rasterize(Sprite sprite, float stretch)
    {
        if (sprite.Path.Length == 0) return null;
        var request = RequestFor(sprite, stretch, PixelsPerUnit);
        // A picture that cannot be drawn is left out; the rasterizer has said so once.
        if (_rasterizer.Rasterize(request) is not { } pixels) return null;
        return Place(_current, request.PixelWidth, request.PixelHeight, pixels);
    }

    private AtlasRegion? Place(PictureSet set, int w, int h, byte[] pixels)
    {
        var placed = PlaceOnPage(set, w, h, pixels);
        // Uploading binds the texture behind the device's back: the next draw must bind its own again.
        _device.Textures[0] = null;
        return placed;
    }

    private AtlasRegion? PlaceOnPage(PictureSet set, int w, int h, byte[] pixels)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        if (pw > PageSize || ph > PageSize)
        {
            var own = new Texture2D(_device, pw, ph, false, SurfaceFormat.Color);
            own.SetData(pixels);
            set.OwnTextures.Add(own);
            return new AtlasRegion(own, Inner(0, 0, w, h, pw, ph));
        }
        foreach (var page in set.Pages)
            if (page.Packer.TryPack(pw, ph, out int x, out int y)) return Upload(page, x, y, w, h, pixels);
        var fresh = AddPage(set);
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

    private Page AddPage(PictureSet set)
    {
        Texture2D texture;
        if (_spare.Count > 0)
        {
            // A reused page keeps old pixels outside what is packed on it anew; nothing samples there.
            texture = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else texture = new Texture2D(_device, PageSize, PageSize, false, SurfaceFormat.Color);
        var packer = new ShelfPacker(PageSize, PageSize);
        packer.TryPack(WhiteBlock, WhiteBlock, out int x, out int y);
        var white = new byte[WhiteBlock * WhiteBlock * 4];
        Array.Fill(white, (byte)255);
        texture.SetData(0, new Rectangle(x, y, WhiteBlock, WhiteBlock), white, 0, white.Length);
        float u = (x + WhiteBlock / 2f) / PageSize, v = (y + WhiteBlock / 2f) / PageSize;
        var page = new Page(texture, packer, new UvRect(u, v, u, v));
        set.Pages.Add(page);
        return page;
    }

    private void Release(PictureSet set)
    {
        Generation++;
        foreach (var page in set.Pages)
        {
            if (_spare.Count < SparePages && page.Texture.Width == PageSize) _spare.Add(page.Texture);
            else page.Texture.Dispose();
        }
        foreach (var texture in set.OwnTextures) texture.Dispose();
        set.Pages.Clear();
        set.OwnTextures.Clear();
        set.ByPath.Clear();
    }

    public void Dispose()
    {
        Release(_current);
        Release(_next);
        Release(_resident);
        foreach (var texture in _spare) texture.Dispose();
        _spare.Clear();
    }
}
