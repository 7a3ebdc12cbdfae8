using LittleBaker.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaViewport = Microsoft.Xna.Framework.Graphics.Viewport;

namespace LittleBaker.Desktop;

/// <summary>
/// Draws one frame's render list: the letterboxed 3:2 view with bars in the background colour, the world
/// in the list's order (masked sprites through the mask coverage of <see cref="MaskCoverage"/>), then the
/// UI above it.
/// </summary>
public sealed class RenderListRenderer : IDisposable
{
    /// <summary>The pictures are rasterised again once the view's scale has drifted this far from theirs.</summary>
    public const float RerasterRatio = 1.1f;

    private readonly GraphicsDevice _device;
    private readonly QuadBatch _batch;
    private readonly SvgRasterizer _rasterizer;
    private readonly SpriteAtlas _atlas;
    private readonly TextDrawer _text;
    private readonly MaskCoverage _masks;
    private readonly PhotoTextures _photos;

    /// <param name="log">Where a photo of the album that cannot be shown is told.</param>
    public RenderListRenderer(GraphicsDevice device, SvgRasterizer rasterizer, TextDrawer text, ILog? log = null)
    {
        _device = device;
        _batch = new QuadBatch(device);
        _rasterizer = rasterizer;
        _textures = new WatchedTextures(new DeviceTextures(device));
        _atlas = new SpriteAtlas(_textures, rasterizer);
        _text = text;
        _masks = new MaskCoverage(device);
        _photos = new PhotoTextures(device, log);
        _kept = new KeptBackBuffer(KeptBackBuffer.FromEnvironment());
        _device.DeviceReset += (_, _) => _wholeNext = true;
    }

    private readonly KeptBackBuffer _kept;
    private readonly WatchedTextures _textures;
    private FrameRecord _before = new(), _now = new();
    private readonly FrameDamage _damage = new();
    private bool _wholeNext = true;
    private int _maskCount, _edgeCount, _maskChanges;
    private DrawnState _drawnState;
    private Color[]? _checkPart, _checkWhole;
    private int _checked, _checkDiffered;
    private long _checkOffByOne;

    /// <summary>Everything outside the frame's quads that the pixels of a frame depend on.</summary>
    private readonly record struct DrawnState(int Width, int Height, Rectangle View, Color Bars, Matrix WorldToClip, int AtlasGeneration,
        Texture2D? Outside, Texture2D? Inside, Texture2D? Edges);

    /// <summary>How the back buffer's reuse was set for this run.</summary>
    public PartialRedraw PartialRedraw => _kept.Mode;

    /// <summary>Whether the last frame was drawn only where it changed, and in how many rectangles (0: nothing changed).</summary>
    public bool LastDrawnInPart { get; private set; }
    public int LastDamageRects { get; private set; }
    /// <summary>The last frame's rectangles drawn again, when it was drawn in part.</summary>
    public ScreenBox LastDamageRect(int index) => _damage[index];
    /// <summary>The pixels the last frame drew again: the view's when drawn whole.</summary>
    public long LastDamageArea { get; private set; }

    /// <summary>Something else drew over the back buffer: the next frame is drawn whole.</summary>
    public void BackBufferDrawnOver()
    {
        _kept.Forget();
        _wholeNext = true;
    }

    /// <summary>The album whose photos this renderer takes from the frames it draws.</summary>
    public DesktopAlbum? Album { get; set; }

    public SpriteAtlas Atlas => _atlas;
    public int LastDrawCalls { get; private set; }

    /// <summary>False while the first scene's pictures and the font are still being read in the background.</summary>
    public bool Ready => !_rasterizer.IsPreloading && _text.IsReady;

    private bool _firstFrameOfScene;

    /// <summary>A new scene gets atlases of its own pictures.</summary>
    public void SceneChanged()
    {
        _atlas.SceneChanged();
        _masks.Release();
        _photos.Release();
        _firstFrameOfScene = true;
        _wholeNext = true;
    }

    /// <summary>The masks of the last frame drawn, as the renderer keeps them.</summary>
    public MaskCoverage Masks => _masks;

    /// <summary>Window pixels per world unit of a view in a window of this size.</summary>
    public static float PixelsPerUnit(RenderList list, int width, int height) =>
        Letterbox.Fit(width, height, list.CameraAspect).Height / (2f * list.CameraHalfHeight);

    /// <summary>True when pictures made at <paramref name="rasterised"/> pixels per unit look soft or wasteful at <paramref name="current"/>.</summary>
    public static bool NeedsReraster(float rasterised, float current) =>
        current > 0f && (current > rasterised * RerasterRatio || current * RerasterRatio < rasterised);

    /// <summary>
    /// Before the scene is drawn: what was painted ahead for a view of <paramref name="pixelsPerUnit"/> is
    /// taken and uploaded, for about <paramref name="budget"/> at most.
    /// </summary>
    public void UploadAhead(float pixelsPerUnit, TimeSpan budget)
    {
        if (NeedsReraster(_atlas.PixelsPerUnit, pixelsPerUnit))
        {
            _atlas.Reset(pixelsPerUnit);
            _text.Reset();
        }
        _atlas.UploadAhead(budget);
    }

    /// <summary>
    /// Draws the frame, or with <paramref name="sceneToo"/> false only the background colour (while the
    /// scene waits for its pictures).
    /// </summary>
    public void Draw(RenderList list, int width, int height, bool sceneToo = true)
    {
        var view = Letterbox.Fit(width, height, list.CameraAspect);
        float pixelsPerUnit = PixelsPerUnit(list, width, height);
        var pixels = Rounded(view);
        sceneToo &= pixels.Width > 0 && pixels.Height > 0;
        float halfWidth = list.CameraHalfHeight * list.CameraAspect;
        var c = list.CameraPosition;
        var worldToClip = Matrix.CreateOrthographicOffCenter(c.X - halfWidth, c.X + halfWidth, c.Y - list.CameraHalfHeight, c.Y + list.CameraHalfHeight, -1f, 1f);
        // Read before anything is drawn: the mark the last frame left in the back buffer.
        bool partial = sceneToo && _kept.Allowed;
        int misses = _kept.Misses;
        bool whole = _wholeNext || !partial || !_kept.StillHolds(_device);
        if (_kept.Mode == PartialRedraw.Check && _kept.Misses != misses && _kept.Misses <= 5)
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"partial-redraw-missed the back buffer's mark ({_kept.Misses} times)"));
        _wholeNext = false;
        if (sceneToo)
        {
            if (NeedsReraster(_atlas.PixelsPerUnit, pixelsPerUnit))
            {
                _atlas.Reset(pixelsPerUnit);
                _text.Reset();
            }
            long uploads = FrameParts.Now();
            _atlas.UploadAhead(SpriteAtlas.UploadTimePerFrame);
            FrameParts.Add(FrameParts.Uploads, uploads);
            _photos.BeginFrame();
            if (Album is { } album && album.TryTakeRequest(out var min, out var max))
            {
                TakePhoto(list, album, min, max, pixelsPerUnit);
                whole = true;
            }
            // Into targets of their own, so before the back buffer is cleared for the frame.
            long masks = FrameParts.Now();
            _masks.Update(list, pixels.Width, pixels.Height, worldToClip, _batch, _atlas);
            FrameParts.Add(FrameParts.Masks, masks);
            // The masks' pictures are read under the quads: any change to them is a change anywhere.
            if (_masks.Changes != _maskChanges || _masks.LastQuadsDrawn > 0 || list.Masks.Count != _maskCount || list.MaskEdges.Count != _edgeCount) whole = true;
            _maskChanges = _masks.Changes;
            _maskCount = list.Masks.Count;
            _edgeCount = list.MaskEdges.Count;
        }

        _device.Viewport = new XnaViewport(0, 0, width, height);
        var bars = QuadMath.Over(list.Background, list.BarsVeil);
        var barsColour = new Color(bars.R, bars.G, bars.B, 1f);
        LastDrawnInPart = false;
        LastDamageRects = 0;
        LastDamageArea = (long)width * height;
        if (!partial)
        {
            _device.Clear(ClearOptions.Target, barsColour, 1f, 0);
            _before.Clear();
            _kept.Forget();
            _textures.Forget();
            _wholeNext = true;
            if (!sceneToo) return;
        }
        _device.Viewport = pixels;
        _worldToClip = worldToClip;
        _viewWidth = pixels.Width;
        _viewHeight = pixels.Height;

        if (partial)
        {
            var state = new DrawnState(width, height, new Rectangle(pixels.X, pixels.Y, pixels.Width, pixels.Height), barsColour, worldToClip, _atlas.Generation, _masks.VisibleOutside, _masks.VisibleInside, _masks.VisibleEdges);
            whole |= state != _drawnState;
            _drawnState = state;
            _batch.Begin(worldToClip, _now, new ScreenBox(pixels.X, pixels.Y, pixels.X + pixels.Width, pixels.Y + pixels.Height));
        }
        else _batch.Begin(worldToClip);
        _batch.VisibleOutside = _masks.VisibleOutside;
        _batch.VisibleInside = _masks.VisibleInside;
        _batch.VisibleEdges = _masks.VisibleEdges;
        bool anyMask = list.Masks.Count > 0;
        bool anyEdge = anyMask && list.MaskEdges.Count > 0 && _masks.VisibleEdges is not null;
        var world = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.World);
        var uis = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Ui);
        // What an opaque picture over the whole view covers is never seen: drawing starts with the last such.
        int firstUi = LastCovering(uis), firstWorld = firstUi > 0 ? world.Length : LastCovering(world);
        if (firstUi < 0) firstUi = 0;
        if (firstWorld < 0) firstWorld = 0;
        foreach (ref readonly var draw in world[firstWorld..])
        {
            switch (draw.Mask)
            {
                case MaskInteraction.VisibleOutsideMask:
                    AddSprite(draw, anyMask ? MaskMode.OutsideMask : MaskMode.Ignore);
                    // Its bitten edge over it at once, so the picture drawn next covers both alike.
                    if (anyEdge && draw.EdgeColor.A > 0f) AddEdge(draw);
                    break;
                case MaskInteraction.VisibleInsideMask:
                    // Nothing is covered where no mask lies.
                    if (anyMask) AddSprite(draw, MaskMode.InsideMask);
                    break;
                default:
                    AddSprite(draw, MaskMode.Ignore);
                    break;
            }
        }
        foreach (ref readonly var ui in uis[firstUi..])
        {
            if (ui.Kind == UiDrawKind.Text)
            {
                long texts = FrameParts.Now();
                _text.Draw(_batch, ui, pixelsPerUnit);
                FrameParts.Add(FrameParts.Texts, texts);
            }
            else AddImage(ui);
        }
        if (partial) DrawRecorded(width, height, pixels, barsColour, whole);
        else _batch.Flush();
        LastDrawCalls = _batch.DrawCalls;
        if (_firstFrameOfScene)
        {
            // What was painted ahead for this scene and not drawn in its first frame is not wanted now.
            _firstFrameOfScene = false;
            _rasterizer.ForgetUnusedPaints();
        }
    }

    /// <summary>
    /// Draws the recorded frame: whole, or only inside the rectangles where it differs from the frame before
    /// (each cleared and drawn again with every quad that meets it, in order), then leaves the mark.
    /// </summary>
    private void DrawRecorded(int width, int height, XnaViewport pixels, Color bars, bool whole)
    {
        _batch.EndRecording();
        if (!whole)
        {
            _damage.Between(_before, _now);
            // A picture whose pixels arrived since the last frame shows something new under the same quad.
            if (_textures.Any)
                for (int k = 0; k < _now.Count; k++)
                    if (_now[k].Texture is { } texture && _textures.Written(texture)) _damage.Add(_now[k].Bounds);
            whole = _damage.Whole;
        }
        _textures.Forget();
        if (whole) DrawWhole(width, height, pixels, bars);
        else
        {
            LastDrawnInPart = true;
            LastDamageRects = _damage.Count;
            LastDamageArea = 0;
            for (int k = 0; k < _damage.Count; k++) LastDamageArea += _damage[k].Area;
            // A clear may leave the scissor test on with whatever rectangle was set: the device's own goes back after.
            var scissor = _device.ScissorRectangle;
            for (int k = 0; k < _damage.Count; k++)
            {
                var r = _damage[k];
                var cut = new Rectangle(r.Left, r.Top, r.Width, r.Height);
                _device.ScissorRectangle = cut;
                // Under an opaque picture that covers the whole rectangle nothing before it shows, the bars' colour neither.
                int from = _now.LastCovering(r);
                if (from < 0) _batch.FillScissored(bars);
                _batch.Scissored = true;
                _batch.Replay(_now, r, Math.Max(from, 0));
                _batch.Scissored = false;
            }
            _device.ScissorRectangle = scissor;
            _device.RasterizerState = RasterizerState.CullNone;
            if (_kept.Mode == PartialRedraw.Check && _damage.Count > 0) CheckAgainstWhole(width, height, pixels, bars);
        }
        _batch.MarkCorner(_kept.NextMark());
        _device.Viewport = pixels;
        (_before, _now) = (_now, _before);
    }

    private void DrawWhole(int width, int height, XnaViewport pixels, Color bars)
    {
        _device.Viewport = new XnaViewport(0, 0, width, height);
        _device.Clear(ClearOptions.Target, bars, 1f, 0);
        _device.Viewport = pixels;
        _batch.Replay(_now, null);
    }

    /// <summary>The frame drawn in part, read back, then drawn whole and read again: the two must be the same, pixel for pixel.</summary>
    private void CheckAgainstWhole(int width, int height, XnaViewport pixels, Color bars)
    {
        int n = width * height;
        if (_checkPart?.Length != n) _checkPart = new Color[n];
        if (_checkWhole?.Length != n) _checkWhole = new Color[n];
        if (!KeptBackBuffer.TryReadWhole(width, height, _checkPart)) return;
        DrawWhole(width, height, pixels, bars);
        KeptBackBuffer.TryReadWhole(width, height, _checkWhole);
        int differ = 0, first = -1, worst = 0;
        long offByOne = 0;
        for (int i = 0; i < n; i++)
        {
            Color a = _checkPart[i], b = _checkWhole[i];
            // The window shows no alpha: only the colour counts.
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            if (d == 0) continue;
            worst = Math.Max(worst, d);
            // The software renderer may round a picture a level apart when what shares its tiles differs, so
            // a pixel kept from an earlier frame may stand one level from the same pixel drawn now.
            if (d == 1)
            {
                offByOne++;
                continue;
            }
            if (differ++ == 0) first = i;
        }
        _checked++;
        _checkOffByOne += offByOne;
        if (differ > 0)
        {
            _checkDiffered++;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"partial-redraw-differs {differ} pixels by up to {worst} levels, first at {first % width},{height - 1 - first / width}, {_damage.Count} rectangles"));
        }
        if (_checked % 10 == 0)
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"partial-redraw-checked {_checked} frames, {_checkDiffered} differ, {_checkOffByOne} pixels a level apart"));
    }

    private static XnaViewport Rounded(Platform.Viewport v)
    {
        int x = (int)MathF.Round(v.X), y = (int)MathF.Round(v.Y);
        return new XnaViewport(x, y, (int)MathF.Round(v.X + v.Width) - x, (int)MathF.Round(v.Y + v.Height) - y);
    }

    private Matrix _worldToClip;
    private int _viewWidth, _viewHeight;

    private void AddSprite(in WorldDraw draw, MaskMode mode)
    {
        if (draw.Sprite is not { } sprite || !TryGet(sprite, QuadMath.Stretch(sprite.Size, sprite.Size, draw.Transform), out var region)) return;
        var c = QuadMath.Premultiply(draw.Color);
        if (c.A == 0) return;
        var quad = QuadMath.SpriteQuad(draw.Sprite, draw.Transform, region.Crop);
        bool exact = IsPixelExact(quad, region);
        AddPicture(region, mode, quad, region.Uv, new Color(c.R, c.G, c.B, c.A), exact, opaque: exact && region.Opaque && c.A == 255);
    }

    /// <summary>
    /// A picture's quad; a large one with transparent parts only over the strips of it that show anything,
    /// the wholly opaque ones first and unblended where it is drawn pixel for pixel at full strength.
    /// </summary>
    private void AddPicture(in AtlasRegion region, MaskMode mode, in Quad quad, UvRect uv, Color colour, bool exact, bool opaque)
    {
        var texture = region.Page.Texture!;
        if (region.Cells is not { } cells || mode != MaskMode.Ignore)
        {
            _batch.Add(texture, mode, quad, uv, colour, exact, opaque);
            return;
        }
        if (quad.TopLeft.Y != quad.TopRight.Y || quad.BottomLeft.Y != quad.BottomRight.Y || quad.TopLeft.X != quad.BottomLeft.X || quad.TopRight.X != quad.BottomRight.X)
        {
            // Turned or sheared, a strip's corner that lies on the side of a strip of the next row misses it by
            // a rounding, and a pixel there may be drawn by neither: cell by cell, every corner is shared whole.
            foreach (var strip in cells.Strips)
                for (int top = strip.Top; top < strip.Bottom; top += VisibleCells.Size)
                    for (int left = strip.Left; left < strip.Right; left += VisibleCells.Size)
                        AddStrip(texture, region, cells, new CellStrip(left, top, Math.Min(strip.Right, left + VisibleCells.Size), Math.Min(strip.Bottom, top + VisibleCells.Size), false),
                            quad, uv, colour, exact, false);
            return;
        }
        bool unblended = exact && colour.A == 255;
        foreach (var strip in cells.Strips)
            if (strip.Opaque && unblended) AddStrip(texture, region, cells, strip, quad, uv, colour, exact, true);
        foreach (var strip in cells.Strips)
            if (!strip.Opaque || !unblended) AddStrip(texture, region, cells, strip, quad, uv, colour, exact, false);
    }

    private void AddStrip(Texture2D texture, in AtlasRegion region, VisibleCells cells, in CellStrip strip, in Quad quad, UvRect uv, Color colour, bool exact, bool opaque)
    {
        var (x0, x1) = QuadMath.TexelShares(strip.Left, strip.Right, cells.Width, region.Uv.Left, region.Uv.Right, uv.Left, uv.Right);
        var (y0, y1) = QuadMath.TexelShares(strip.Top, strip.Bottom, cells.Height, region.Uv.Top, region.Uv.Bottom, uv.Top, uv.Bottom);
        if (x1 <= x0 || y1 <= y0) return;
        var part = new Quad(QuadMath.Within(quad, x0, y1), QuadMath.Within(quad, x1, y1), QuadMath.Within(quad, x0, y0), QuadMath.Within(quad, x1, y0));
        var partUv = new UvRect(Between(uv.Left, uv.Right, x0), Between(uv.Top, uv.Bottom, y0), Between(uv.Left, uv.Right, x1), Between(uv.Top, uv.Bottom, y1));
        _batch.Add(texture, MaskMode.Ignore, part, partUv, colour, exact, opaque);
    }

    private static float Between(float from, float to, float share) => share == 0f ? from : share == 1f ? to : from + (to - from) * share;

    private bool IsPixelExact(in Quad quad, in AtlasRegion region) =>
        QuadMath.IsPixelExact(quad, _worldToClip.M11, _worldToClip.M22, _worldToClip.M41, _worldToClip.M42, _viewWidth, _viewHeight, region.Width, region.Height);

    /// <summary>
    /// The index of the last draw that is an opaque picture covering the whole view pixel for pixel (what lies
    /// under it is never seen), or -1. It asks the atlas only for such pictures.
    /// </summary>
    private int LastCovering(ReadOnlySpan<WorldDraw> draws)
    {
        for (int i = draws.Length - 1; i >= 0; i--)
        {
            ref readonly var d = ref draws[i];
            if (d.Mask != MaskInteraction.None || d.Color.A < 1f || d.Sprite is not { Path.Length: > 0 } sprite) continue;
            if (!QuadMath.CoversView(QuadMath.SpriteQuad(sprite, d.Transform), _worldToClip.M11, _worldToClip.M22, _worldToClip.M41, _worldToClip.M42)) continue;
            if (_atlas.TryGet(sprite, QuadMath.Stretch(sprite.Size, sprite.Size, d.Transform), out var region) && region.Opaque
                && IsPixelExact(QuadMath.SpriteQuad(sprite, d.Transform, region.Crop), region)) return i;
        }
        return -1;
    }

    private int LastCovering(ReadOnlySpan<UiDraw> draws)
    {
        for (int i = draws.Length - 1; i >= 0; i--)
        {
            ref readonly var d = ref draws[i];
            if (d.Kind != UiDrawKind.Image || d.Color.A < 1f || d.FillAmount < 1f || d.Pressed || d.Sprite is not { Path.Length: > 0 } sprite) continue;
            var (min, max) = QuadMath.UiRect(d.Size, d.Pivot);
            if (!QuadMath.CoversView(QuadMath.Transform(min, max, d.Transform), _worldToClip.M11, _worldToClip.M22, _worldToClip.M41, _worldToClip.M42)) continue;
            if (!_atlas.TryGet(sprite, QuadMath.Stretch(d.Size, sprite.Size, d.Transform), out var region) || !region.Opaque) continue;
            var (cutMin, cutMax) = QuadMath.CropRect(min, max, region.Crop);
            if (IsPixelExact(QuadMath.Transform(cutMin, cutMax, d.Transform), region)) return i;
        }
        return -1;
    }

    private void AddEdge(in WorldDraw draw)
    {
        var e = draw.EdgeColor;
        _batch.EdgeColour = new Color(e.R, e.G, e.B);
        AddSprite(draw with { Color = draw.Color.WithAlpha(draw.Color.A * e.A) }, MaskMode.OnMaskEdge);
    }

    private void AddImage(in UiDraw image)
    {
        var c = QuadMath.Premultiply(image.Color, image.Pressed ? QuadMath.PressedShade : 1f);
        if (c.A == 0) return;
        var colour = new Color(c.R, c.G, c.B, c.A);
        if (image.Sprite is null)
        {
            var (quad, fill) = QuadMath.UiImage(image);
            if (fill > 0f) _batch.AddFlat(quad, colour);
            return;
        }
        if (!TryGet(image.Sprite, QuadMath.Stretch(image.Size, image.Sprite.Size, image.Transform), out var region)) return;
        if (QuadMath.UiImage(image, region.Crop, region.Uv) is not var (cut, uv)) return;
        bool exact = IsPixelExact(cut, region);
        AddPicture(region, MaskMode.Ignore, cut, uv, colour, exact, opaque: exact && region.Opaque && c.A == 255 && image.FillAmount >= 1f);
    }

    /// <summary>A scene's picture from the atlas, or a photo of the album from its own texture.</summary>
    private bool TryGet(Sprite sprite, float stretch, out AtlasRegion region) =>
        sprite.IsPhoto ? _photos.TryGet(sprite, out region) : _atlas.TryGet(sprite, stretch, out region);

    /// <summary>
    /// A photo of the world inside the box, as this frame shows it but without the UI above it or its particles, at the view's
    /// scale, handed to the album to keep.
    /// </summary>
    private void TakePhoto(RenderList list, DesktopAlbum album, System.Numerics.Vector2 min, System.Numerics.Vector2 max, float pixelsPerUnit)
    {
        int w = Math.Clamp((int)MathF.Round((max.X - min.X) * pixelsPerUnit), 1, 2048);
        int h = Math.Clamp((int)MathF.Round((max.Y - min.Y) * pixelsPerUnit), 1, 2048);
        using var target = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        _device.SetRenderTarget(target);
        _device.Viewport = new XnaViewport(0, 0, w, h);
        var bg = list.Background;
        _device.Clear(new Color(bg.R, bg.G, bg.B, 1f));
        _batch.Begin(Matrix.CreateOrthographicOffCenter(min.X, max.X, min.Y, max.Y, -1f, 1f));
        foreach (ref readonly var draw in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.World))
            // The cake as it stands: the sparkles of the last press are passing by, not part of it.
            if (draw.Mask != MaskInteraction.VisibleInsideMask && !draw.IsParticle) AddSprite(draw, MaskMode.Ignore);
        _batch.Flush();
        _device.SetRenderTarget(null);
        var pixels = new Color[w * h];
        target.GetData(pixels);
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Premultiplied over an opaque background: every pixel is opaque already.
            bytes[i * 4] = pixels[i].R;
            bytes[i * 4 + 1] = pixels[i].G;
            bytes[i * 4 + 2] = pixels[i].B;
            bytes[i * 4 + 3] = 255;
        }
        album.Keep(bytes, w, h);
    }

    public void Dispose()
    {
        _photos.Dispose();
        _batch.Dispose();
        _masks.Dispose();
        _atlas.Dispose();
    }
}
