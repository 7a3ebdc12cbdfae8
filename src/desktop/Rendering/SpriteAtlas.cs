using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>One texture of the atlas: its size, and the window's texture behind it once made.</summary>
public sealed class AtlasTexture(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>The device's texture (null where textures are only counted, in tests).</summary>
    public Microsoft.Xna.Framework.Graphics.Texture2D? Texture { get; set; }
    /// <summary>True once let go: nothing may be drawn from it any more.</summary>
    public bool Released { get; set; }
    public long Bytes => 4L * Width * Height;
}

/// <summary>Where the atlas's pages come from: the window's graphics device, or a double that counts them.</summary>
public interface IAtlasTextures
{
    AtlasTexture Create(int width, int height);
    /// <summary>Writes <paramref name="pixels"/> (premultiplied RGBA rows) into the rectangle at (x, y); the atlas frees them after.</summary>
    void Upload(AtlasTexture texture, int x, int y, int width, int height, PixelBuffer pixels);
    void Release(AtlasTexture texture);
}

/// <summary>
/// Where a picture lies on the atlas: its texture and texture coordinates, the part of the whole picture
/// it holds (its transparent margins cut off), its size in texels, and whether every texel is opaque.
/// </summary>
public readonly record struct AtlasRegion(AtlasTexture Page, UvRect Uv, UvRect Crop, int Width, int Height, bool Opaque)
{
    /// <summary>Where the picture's border starts on its page, in texels.</summary>
    public int X { get; init; }
    public int Y { get; init; }
    /// <summary>Where a large picture with transparent parts shows anything (null: drawn whole).</summary>
    public VisibleCells? Cells { get; init; }
}

/// <summary>
/// The scene's pictures, rasterised from their SVGs at the view's pixels per world unit and packed onto a
/// few texture pages, so a scene draws in a handful of draw calls and stays sharp at any window size.
/// Pictures live in three sets: the current scene's; the next scene's, painted ahead while the loading
/// screen still shows; and the resident ones (the loading screen's, which comes between every two scenes),
/// kept across scenes. A set painted ahead is laid out whole, on pages as large as its pictures need (the
/// last one trimmed to what it holds), and uploaded a little each frame, so entering a scene uploads nothing
/// and no frame carries a scene's uploads. A picture asked for and found in no set is painted at once onto a
/// small page of the current set; a picture drawn much larger than it was painted is painted again in the
/// set that holds it. <see cref="Reset"/> starts afresh for a new view size, <see cref="SceneChanged"/> for a
/// new scene. One page let go is kept for the next set to reuse.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>Transparent border around each picture, so filtering never reaches a neighbour.</summary>
    private const int Padding = 2;
    /// <summary>The largest texture side the HiDef profile promises.</summary>
    public const int MaxTextureSize = 4096;
    /// <summary>How many bytes of pictures painted ahead are uploaded in one frame: a small part of a frame's time.</summary>
    public const int UploadBytesPerFrame = 2 << 20;
    /// <summary>The smallest page made for pictures painted on demand.</summary>
    private const int SmallestPage = 256;
    /// <summary>Pages are made in whole steps of this many texels.</summary>
    private const int PageStep = 16;

    private readonly IAtlasTextures _textures;
    private readonly SvgRasterizer _rasterizer;
    private PictureSet _current = new("current"), _next = new("next");
    private readonly PictureSet _resident = new("resident");
    private AtlasTexture? _spare;
    /// <summary>Set by a reset: the first pictures laid out after it are preceded by one full collection.</summary>
    private bool _giveBackFirst;
    private readonly Dictionary<Sprite, Entry> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(Entry Entry, PaintedPicture Picture)> _uploads = new();

    private sealed class Page(AtlasTexture texture, ShelfPacker packer)
    {
        public AtlasTexture Texture { get; } = texture;
        public ShelfPacker Packer { get; } = packer;
    }

    /// <summary>One picture: where it lies, in which set, and how many times its natural size it was rasterised at.</summary>
    private sealed class Entry(PictureSet owner)
    {
        public PictureSet Owner { get; } = owner;
        public AtlasRegion? Region;
        public float Stretch;
        /// <summary>Laid out, its pixels still waiting in the upload queue.</summary>
        public PaintedPicture? Waiting;
    }

    /// <summary>Pictures that live and go together, on pages of their own.</summary>
    private sealed class PictureSet(string name)
    {
        public string Name { get; } = name;
        public readonly List<Page> Pages = new();
        public readonly List<AtlasTexture> OwnTextures = new();
        public readonly Dictionary<string, Entry> ByPath = new(StringComparer.Ordinal);
        public int TextureCount => Pages.Count + OwnTextures.Count;
        public override string ToString() => Name;
    }

    /// <summary>A picture drawn this much larger than it was rasterised is rasterised again, with room to grow.</summary>
    private const float RegrowAt = 1.25f, RegrowHeadroom = 1.1f;

    public SpriteAtlas(IAtlasTextures textures, SvgRasterizer rasterizer)
    {
        _textures = textures;
        _rasterizer = rasterizer;
    }

    /// <summary>The scale the pictures are rasterised at; none until the first frame sets it.</summary>
    public float PixelsPerUnit { get; private set; }
    public int PageSize { get; private set; } = 2048;
    public int TextureCount => _current.TextureCount + _next.TextureCount + _resident.TextureCount + (_spare is null ? 0 : 1);

    /// <summary>The bytes of every texture the atlas holds, the spare page too.</summary>
    public long TextureBytes
    {
        get
        {
            long sum = _spare?.Bytes ?? 0;
            foreach (var set in (ReadOnlySpan<PictureSet>)[_current, _next, _resident])
            {
                foreach (var page in set.Pages) sum += page.Texture.Bytes;
                foreach (var own in set.OwnTextures) sum += own.Bytes;
            }
            return sum;
        }
    }

    /// <summary>True while pictures laid out are still waiting to be uploaded.</summary>
    public bool Uploading => _uploads.Count > 0;

    /// <summary>Counts the times every texture was dropped: a region from an earlier count is gone.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// The largest page: 2048 px holds a scene's pictures at ordinary window sizes, a large view's bigger
    /// pictures want 4096, and a small one's 1024 (its background, larger than a page, gets a texture of its
    /// own size). Pages are cut to what they hold, so this bounds them, it does not size them.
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
        _uploads.Clear();
        if (_spare is not null) Free(_spare);
        _spare = null;
        PixelsPerUnit = pixelsPerUnit;
        PageSize = PageSizeFor(pixelsPerUnit);
        _giveBackFirst = true;
    }

    /// <summary>
    /// A new scene: the pictures uploaded ahead for it become the current ones, the old scene's go (a page
    /// of theirs kept for reuse). The resident pictures stay.
    /// </summary>
    public void SceneChanged()
    {
        Release(_current);
        (_current, _next) = (_next, _current);
        _bySprite.Clear();
        _rasterizer.ForgetParsed();
    }

    /// <summary>
    /// Before a frame: takes what the rasterizer has painted ahead (the next scene's pictures, the resident
    /// ones), lays each batch out whole, and uploads a little of what waits, so no frame carries a whole
    /// scene's uploads.
    /// </summary>
    public void UploadAhead() => UploadAhead(UploadBytesPerFrame);

    /// <summary>The part of a frame's time uploads may take: a quarter of a 60 Hz frame.</summary>
    public static readonly TimeSpan UploadTimePerFrame = TimeSpan.FromMilliseconds(4);

    /// <summary>As <see cref="UploadAhead()"/>, uploading at most about <paramref name="bytes"/> (always at least one picture).</summary>
    public void UploadAhead(long bytes)
    {
        if (PixelsPerUnit <= 0f) return;
        while (_rasterizer.TryTakePainted(out var batch))
        {
            if (_giveBackFirst)
            {
                // The start's reading and building are done, and the textures are about to grow: the collector
                // gives back what it holds free (some 15 MB at the start), once for each view size.
                _giveBackFirst = false;
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
            LayOut(batch.Resident ? _resident : _next, batch.Pictures);
        }
        long done = 0;
        while (_uploads.Count > 0 && (done == 0 || done + _uploads.Peek().Picture.Pixels.Length <= bytes))
        {
            var (entry, picture) = _uploads.Dequeue();
            if (entry.Waiting != picture) continue;
            Upload(entry);
            done += picture.Pixels.Length;
        }
    }

    /// <summary>
    /// As <see cref="UploadAhead()"/>, uploading for about <paramref name="budget"/> of the frame's time at most
    /// (always one picture at least): a driver that uploads slowly spreads a scene's pictures over more frames.
    /// </summary>
    public void UploadAhead(TimeSpan budget)
    {
        if (PixelsPerUnit <= 0f) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        UploadAhead(1);
        while (_uploads.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start) < budget) UploadAhead(1);
    }

    /// <summary>Painted at this atlas's scale: a request made for another window size is of no use now.</summary>
    private bool Fits(PaintRequest request)
    {
        var (w, _) = RasterSize(request.SvgWidth / Sprite.PixelsPerUnit, request.SvgHeight / Sprite.PixelsPerUnit, PixelsPerUnit);
        return request.PixelWidth >= w - 1 && request.Pad == Padding;
    }

    /// <summary>
    /// Places a batch painted ahead on pages of its own, each cut to what it holds, and queues the pictures'
    /// uploads in the order they were asked for (the order they are drawn in).
    /// </summary>
    private void LayOut(PictureSet set, IReadOnlyList<PaintedPicture> pictures)
    {
        var wanted = new List<PaintedPicture>(pictures.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var picture in pictures)
        {
            if (Fits(picture.Request) && !set.ByPath.ContainsKey(picture.Request.Path) && seen.Add(picture.Request.Path)) wanted.Add(picture);
            else picture.Free();
        }
        if (wanted.Count == 0) return;

        // Tallest first, so shelves waste little; pages are packed, then cut to what they hold. Shelves as wide
        // as the largest page leave wide strips at their ends: narrower pages are tried too, and the layout
        // with the fewest texels kept, on no more pages than the widest layout takes.
        var order = Enumerable.Range(0, wanted.Count).OrderByDescending(i => wanted[i].Height).ThenBy(i => i).ToArray();
        var (places, packers, texels) = Pack(wanted, order, PageSize);
        int widest = 0;
        foreach (int i in order)
            if (!OwnTextureFor(wanted[i])) widest = Math.Max(widest, wanted[i].Width + 2 * Padding);
        for (int width = PageSize - PageSize / 16; width >= widest && packers.Count > 0; width -= PageSize / 16)
        {
            var narrower = Pack(wanted, order, width);
            if (narrower.Texels < texels && narrower.Packers.Count <= packers.Count) (places, packers, texels) = narrower;
        }
        var pages = new List<AtlasTexture>();
        foreach (var packer in packers)
        {
            var (usedWidth, usedHeight) = packer.Used;
            var texture = MakePage(RoundUp(usedWidth), RoundUp(usedHeight));
            packer.CutTo(texture.Width, texture.Height);
            set.Pages.Add(new Page(texture, packer));
            pages.Add(texture);
        }
        for (int i = 0; i < wanted.Count; i++)
        {
            var picture = wanted[i];
            AtlasRegion region;
            if (places[i].Page < 0)
            {
                var texture = OwnTexture(picture);
                set.OwnTextures.Add(texture);
                region = RegionOn(texture, 0, 0, picture);
            }
            else region = RegionOn(pages[places[i].Page], places[i].X, places[i].Y, picture);
            var entry = new Entry(set) { Region = region, Stretch = StretchOf(picture.Request), Waiting = picture };
            set.ByPath[picture.Request.Path] = entry;
            _uploads.Enqueue((entry, picture));
        }
    }

    /// <summary>
    /// Whether a picture gets a texture of exactly its own size: one larger than a page, or a large opaque one
    /// (a background, a quarter of a page or more), which on a page would leave a wide strip beside it and
    /// shelves below it that the scene's other pictures fill only partly.
    /// </summary>
    private bool OwnTextureFor(PaintedPicture picture)
    {
        int pw = picture.Width + 2 * Padding, ph = picture.Height + 2 * Padding;
        return pw > PageSize || ph > PageSize || (picture.Opaque && 4L * pw * ph >= (long)PageSize * PageSize);
    }

    /// <summary>A texture of the picture's own size; a large opaque picture takes the spare page instead if that holds it.</summary>
    private AtlasTexture OwnTexture(PaintedPicture picture)
    {
        int pw = picture.Width + 2 * Padding, ph = picture.Height + 2 * Padding;
        return pw > PageSize || ph > PageSize ? _textures.Create(pw, ph) : MakePage(pw, ph);
    }

    /// <summary>The batch's pictures on shelves of pages <paramref name="width"/> wide (as high as a page may be), and the texels the pages keep once cut.</summary>
    private ((int Page, int X, int Y)[] Places, List<ShelfPacker> Packers, long Texels) Pack(List<PaintedPicture> wanted, int[] order, int width)
    {
        var places = new (int Page, int X, int Y)[wanted.Count];
        var packers = new List<ShelfPacker>();
        foreach (int i in order)
        {
            int pw = wanted[i].Width + 2 * Padding, ph = wanted[i].Height + 2 * Padding;
            places[i] = (-1, 0, 0);
            if (OwnTextureFor(wanted[i])) continue;
            for (int p = 0; p <= packers.Count && places[i].Page < 0; p++)
            {
                if (p == packers.Count) packers.Add(new ShelfPacker(width, PageSize));
                if (packers[p].TryPack(pw, ph, out int x, out int y)) places[i] = (p, x, y);
            }
        }
        long texels = 0;
        foreach (var packer in packers)
        {
            var (usedWidth, usedHeight) = packer.Used;
            texels += (long)RoundUp(usedWidth) * RoundUp(usedHeight);
        }
        return (places, packers, texels);
    }

    private static int RoundUp(int texels) => Math.Max(PageStep, (texels + PageStep - 1) / PageStep * PageStep);

    /// <summary>The stretch a picture was painted for, told back from its size (as <see cref="RequestFor"/> made it).</summary>
    private float StretchOf(PaintRequest request) =>
        MathF.Max(1f, request.PixelWidth / (request.SvgWidth / Sprite.PixelsPerUnit * PixelsPerUnit));

    /// <summary>
    /// Where the sprite's picture lies, rasterised sharp enough for drawing it <paramref name="stretch"/> times
    /// its natural size; false for a picture that could not be made (logged once). A picture drawn much
    /// larger than before is rasterised again in the set that holds it (its old place stays unused until that
    /// set goes). A picture laid out and not yet uploaded is uploaded now.
    /// </summary>
    public bool TryGet(Sprite sprite, float stretch, out AtlasRegion region)
    {
        if (!_bySprite.TryGetValue(sprite, out var entry))
        {
            if (!_current.ByPath.TryGetValue(sprite.Path, out entry) && !_next.ByPath.TryGetValue(sprite.Path, out entry)
                && !_resident.ByPath.TryGetValue(sprite.Path, out entry))
            {
                entry = new Entry(_current);
                _current.ByPath.Add(sprite.Path, entry);
                Rasterize(sprite, entry, MathF.Max(1f, stretch));
            }
            _bySprite.Add(sprite, entry);
        }
        if (entry.Waiting is not null)
        {
            long uploading = FrameParts.Now();
            Upload(entry);
            FrameParts.Add(FrameParts.OnTheSpot, uploading);
        }
        if (entry.Region.HasValue && stretch > entry.Stretch * RegrowAt && !AtLargestSize(sprite, entry.Stretch))
            Rasterize(sprite, entry, stretch * RegrowHeadroom);
        region = entry.Region.GetValueOrDefault();
        return entry.Region.HasValue;
    }

    /// <summary>Whether the picture is in one of the sets (painted, or found unpaintable): drawing it paints nothing now.</summary>
    public bool Holds(string path) => _current.ByPath.ContainsKey(path) || _next.ByPath.ContainsKey(path) || _resident.ByPath.ContainsKey(path);

    /// <summary>Whether the sprite's picture is laid out and still waits for its upload frame.</summary>
    public bool IsWaiting(Sprite sprite)
    {
        if (!_bySprite.TryGetValue(sprite, out var entry) && !_current.ByPath.TryGetValue(sprite.Path, out entry)
            && !_next.ByPath.TryGetValue(sprite.Path, out entry) && !_resident.ByPath.TryGetValue(sprite.Path, out entry)) return false;
        return entry.Waiting is not null;
    }

    private bool AtLargestSize(Sprite sprite, float stretch)
    {
        var (w, h) = RasterSize(sprite.Width * stretch, sprite.Height * stretch, PixelsPerUnit);
        return MathF.Max(w, h) >= MaxTextureSize - 2 * Padding;
    }

    private void Rasterize(Sprite sprite, Entry entry, float stretch)
    {
        long painting = FrameParts.Now();
        try
        {
            RasterizeNow(sprite, entry, stretch);
        }
        finally
        {
            FrameParts.Add(FrameParts.OnTheSpot, painting);
        }
    }

    private void RasterizeNow(Sprite sprite, Entry entry, float stretch)
    {
        AtlasRegion? region = sprite.Path.Length == 0 || _rasterizer.PaintNow(RequestFor(sprite, stretch, PixelsPerUnit)) is not { } picture
            ? null
            : Place(entry.Owner, picture);
        // A failed regrow keeps the smaller picture.
        if (region.HasValue || !entry.Region.HasValue)
        {
            entry.Region = region;
            entry.Stretch = stretch;
            entry.Waiting?.Free();
            entry.Waiting = null;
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

    /// <summary>A picture painted now, on a page of its set with room for it (a small page made for it if none has).</summary>
    private AtlasRegion Place(PictureSet set, PaintedPicture picture)
    {
        int pw = picture.Width + 2 * Padding, ph = picture.Height + 2 * Padding;
        if (OwnTextureFor(picture))
        {
            var own = OwnTexture(picture);
            set.OwnTextures.Add(own);
            return Uploaded(RegionOn(own, 0, 0, picture), picture);
        }
        foreach (var page in set.Pages)
            if (page.Packer.TryPack(pw, ph, out int x, out int y)) return Uploaded(RegionOn(page.Texture, x, y, picture), picture);
        int side = SmallestPage;
        while (side < Math.Max(pw, ph)) side *= 2;
        side = Math.Min(side, PageSize);
        var texture = MakePage(side, side);
        var fresh = new Page(texture, new ShelfPacker(texture.Width, texture.Height));
        set.Pages.Add(fresh);
        fresh.Packer.TryPack(pw, ph, out int fx, out int fy);
        return Uploaded(RegionOn(fresh.Texture, fx, fy, picture), picture);
    }

    private AtlasRegion Uploaded(AtlasRegion region, PaintedPicture picture)
    {
        UploadPixels(region, picture);
        return region;
    }

    private void Upload(Entry entry)
    {
        var picture = entry.Waiting!;
        entry.Waiting = null;
        if (entry.Region is { } region) UploadPixels(region, picture);
        else picture.Free();
    }

    /// <summary>Uploads a picture and gives its pixels back: the texture holds them now.</summary>
    private void UploadPixels(AtlasRegion region, PaintedPicture picture)
    {
        try
        {
            _textures.Upload(region.Page, region.X, region.Y, picture.Width + 2 * Padding, picture.Height + 2 * Padding, picture.Pixels);
        }
        finally
        {
            picture.Free();
        }
    }

    private static AtlasRegion RegionOn(AtlasTexture texture, int x, int y, PaintedPicture picture) => new(texture,
        new UvRect((x + Padding) / (float)texture.Width, (y + Padding) / (float)texture.Height,
            (x + Padding + picture.Width) / (float)texture.Width, (y + Padding + picture.Height) / (float)texture.Height),
        picture.Crop, picture.Width, picture.Height, picture.Opaque)
    {
        X = x,
        Y = y,
        Cells = picture.Opaque || picture.Pixels.IsFreed ? null
            : VisibleCells.Of(picture.Pixels.Span, picture.Width + 2 * Padding, Padding, Padding, picture.Width, picture.Height),
    };

    /// <summary>A page of at least this size: the spare one if it is large enough, else a new one.</summary>
    private AtlasTexture MakePage(int width, int height)
    {
        if (_spare is { } spare && spare.Width >= width && spare.Height >= height)
        {
            // The same texture under a page of its own: a region of the set that let it go still finds its
            // page released. A reused page keeps old pixels outside what is packed on it anew; nothing samples there.
            _spare = null;
            return new AtlasTexture(spare.Width, spare.Height) { Texture = spare.Texture };
        }
        return _textures.Create(width, height);
    }

    private void Release(PictureSet set)
    {
        Generation++;
        foreach (var page in set.Pages) Let(page.Texture);
        foreach (var texture in set.OwnTextures) Let(texture);
        set.Pages.Clear();
        set.OwnTextures.Clear();
        foreach (var entry in set.ByPath.Values)
        {
            entry.Waiting?.Free();
            entry.Waiting = null;
        }
        set.ByPath.Clear();
    }

    /// <summary>A texture let go: the largest page is kept as the one spare, every other is freed.</summary>
    private void Let(AtlasTexture texture)
    {
        texture.Released = true;
        if (_spare is null || texture.Bytes > _spare.Bytes)
        {
            if (_spare is not null) Free(_spare);
            _spare = texture;
            return;
        }
        Free(texture);
    }

    private void Free(AtlasTexture texture)
    {
        texture.Released = true;
        _textures.Release(texture);
    }

    public void Dispose()
    {
        Reset(PixelsPerUnit);
    }
}
