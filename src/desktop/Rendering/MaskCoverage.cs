using LittleBaker.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NMatrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

namespace LittleBaker.Desktop;

/// <summary>
/// The frame's sprite masks as a picture over the view of how much of each pixel they leave visible (and,
/// for sprites shown only inside masks, its inverse). A mask's soft edge hides softly, and overlapping masks
/// merge: each takes its share of what the ones before it left, as bites out of one cake do. The picture
/// is kept from frame to frame: when a frame's masks are the last frame's with new ones after them (one
/// more bite), only the new ones are drawn, so thousands of masks cost a frame no more than a few do. When
/// the view's pixel size changes, the pictures are carried over, each drawn scaled into one of the new size
/// in one quad, so a resized window costs a frame no more than a bite does; the masks are drawn one by one
/// again only when nothing is kept (a new scene, a mask that went or moved, a camera that moved). The
/// pictures of the size before are kept a little while too, so a window going back and forth between two
/// sizes (a resize dragged to and fro, full screen and back) makes no new ones: it draws into those.
/// Masks with an edge (the crumbs round a bite) also make a picture of where their edges show: all of
/// them together, kept where the masks leave the pictures uncovered, so a later bite eats an earlier
/// bite's edge and no edge shows inside a hole.
/// </summary>
public sealed class MaskCoverage : IDisposable
{
    /// <summary>
    /// The masked sprites' effect doubles the coverage's colour, so the pictures hold half the visible share
    /// in colour and the whole of it in alpha: uncovered is this grey, fully opaque.
    /// </summary>
    private static readonly Color Uncovered = new(128, 128, 128, 255);

    /// <summary>The whole view in clip space, to draw one picture over another.</summary>
    private static readonly Quad WholeView = new(new NVector2(-1f, -1f), new NVector2(1f, -1f), new NVector2(-1f, 1f), new NVector2(1f, 1f));

    private readonly GraphicsDevice _device;
    private readonly DrawnMasks _drawn = new();
    private readonly DrawnMasks _drawnEdges = new();
    private RenderTarget2D? _outside, _inside, _edgesTogether, _edges;
    // Each picture's last one of another size, for a view that goes back to that size.
    private RenderTarget2D? _outsideBefore, _insideBefore, _edgesTogetherBefore, _edgesBefore;
    private int _framesSinceResize;
    private Matrix _worldToClip;
    private bool _insideCurrent, _edgesCurrent;

    public MaskCoverage(GraphicsDevice device) => _device = device;

    /// <summary>What the masks leave visible; null until a frame draws a sprite through a mask.</summary>
    public Texture2D? VisibleOutside => _outside;
    /// <summary>What the masks cover; null until a frame draws a sprite shown only inside masks.</summary>
    public Texture2D? VisibleInside => _inside;
    /// <summary>Where the masks' edges show (in alpha); null until a frame draws a sprite with an edge colour under masks with edges.</summary>
    public Texture2D? VisibleEdges => _edges;

    /// <summary>Masks drawn into the picture since it was last drawn afresh (for tests and the benchmark).</summary>
    public int MasksDrawn => _drawn.Count;

    /// <summary>Masks drawn into the pictures by the last <see cref="Update"/>.</summary>
    public int LastMasksAdded { get; private set; }

    /// <summary>Every quad the last <see cref="Update"/> drew into the pictures: masks, edges, and the pictures carried or combined.</summary>
    public int LastQuadsDrawn { get; private set; }

    /// <summary>Pictures the last <see cref="Update"/> had to make anew (none when the view goes back to a size it had).</summary>
    public int LastTargetsMade { get; private set; }

    /// <summary>Frames a view keeps its size before the pictures of the size before are let go.</summary>
    public const int KeepSizeBeforeFrames = 120;

    /// <summary>
    /// Brings the pictures up to this frame's masks, for a view of <paramref name="width"/> x
    /// <paramref name="height"/> pixels. It draws into render targets of its own, so it runs before the
    /// frame draws anything on the back buffer, and leaves the back buffer as the target.
    /// </summary>
    public void Update(RenderList list, int width, int height, Matrix worldToClip, QuadBatch batch, SpriteAtlas atlas)
    {
        LastMasksAdded = 0;
        LastQuadsDrawn = 0;
        LastTargetsMade = 0;
        Needs(list, out bool outside, out bool inside, out bool edges);
        if (!outside && !inside) return;
        if (_outside is not null && (_outside.Width != width || _outside.Height != height)) _framesSinceResize = 0;
        else if (++_framesSinceResize == KeepSizeBeforeFrames) ReleaseBefore();

        var masks = list.Masks;
        bool afresh = _outside is null || worldToClip != _worldToClip;
        int from = afresh ? 0 : _drawn.UnchangedPrefix(masks);
        if (from < 0)
        {
            afresh = true;
            from = 0;
        }
        if (afresh) _drawn.Clear();

        bool drew = false, carried = false;
        if (afresh) EnsureTarget(ref _outside, ref _outsideBefore, width, height);
        else if (CarryOver(ref _outside, ref _outsideBefore, width, height, batch))
        {
            drew = carried = true;
            _insideCurrent = false;
            if (!edges) _edgesCurrent = false;
        }
        if (inside && EnsureTarget(ref _inside, ref _insideBefore, width, height)) _insideCurrent = false;
        if (afresh || from < masks.Count)
        {
            drew = true;
            _device.SetRenderTarget(_outside);
            if (afresh) _device.Clear(Uncovered);
            LastQuadsDrawn += DrawShapes(masks, from, _drawn, MaskMode.WriteMask, worldToClip, batch, atlas);
            LastMasksAdded = masks.Count - from;
            _insideCurrent = false;
            _edgesCurrent = false;
        }
        if (edges && !afresh && _edgesCurrent && _edgesTogether is not null && _drawnEdges.UnchangedPrefix(list.MaskEdges) == list.MaskEdges.Count)
        {
            // Nothing new since where the edges show was made: it is kept, carried over to a new size like the
            // masks' picture; all the edges together are brought to the view's size only once a new one comes.
            if (carried) drew |= CarryOver(ref _edges, ref _edgesBefore, width, height, batch);
        }
        else if (edges)
        {
            // All the edges together are kept like the masks; where they show is made again from them.
            bool made = false;
            if (afresh || _edgesTogether is null) made = EnsureTarget(ref _edgesTogether, ref _edgesTogetherBefore, width, height);
            else drew |= CarryOver(ref _edgesTogether, ref _edgesTogetherBefore, width, height, batch);
            if (EnsureTarget(ref _edges, ref _edgesBefore, width, height)) _edgesCurrent = false;
            drew |= UpdateEdges(list.MaskEdges, afresh || made, worldToClip, batch, atlas);
        }
        _worldToClip = worldToClip;

        if (inside && !_insideCurrent)
        {
            drew = true;
            // Covered is uncovered taken from one: the grey minus what the first picture holds.
            _device.SetRenderTarget(_inside);
            _device.Clear(Uncovered);
            batch.Begin(Matrix.Identity);
            batch.Add(_outside!, MaskMode.InvertMask, WholeView, UvRect.Full, Color.White);
            batch.Flush();
            LastQuadsDrawn++;
            _insideCurrent = true;
        }
        if (drew)
        {
            _device.SetRenderTarget(null);
            Changes++;
        }
    }

    /// <summary>Counts the updates that drew into the pictures: a frame read through them may look different after each.</summary>
    public int Changes { get; private set; }

    /// <summary>
    /// All the edges together, brought up to this frame's like the masks (only new ones drawn), then kept
    /// where the masks leave the pictures uncovered; true when it drew.
    /// </summary>
    private bool UpdateEdges(List<WorldDraw> edges, bool afresh, Matrix worldToClip, QuadBatch batch, SpriteAtlas atlas)
    {
        int from = afresh ? 0 : _drawnEdges.UnchangedPrefix(edges);
        if (from < 0 || afresh)
        {
            from = 0;
            afresh = true;
            _drawnEdges.Clear();
        }
        if (!afresh && from == edges.Count && _edgesCurrent) return false;

        _device.SetRenderTarget(_edgesTogether);
        if (afresh) _device.Clear(Color.Transparent);
        LastQuadsDrawn += DrawShapes(edges, from, _drawnEdges, MaskMode.UniteEdges, worldToClip, batch, atlas);

        _device.SetRenderTarget(_edges);
        _device.Clear(Color.Transparent);
        batch.Begin(Matrix.Identity);
        batch.Add(_edgesTogether!, MaskMode.UniteEdges, WholeView, UvRect.Full, Color.White);
        batch.Add(_outside!, MaskMode.KeepWhereShown, WholeView, UvRect.Full, Color.White);
        batch.Flush();
        LastQuadsDrawn += 2;
        _edgesCurrent = true;
        return true;
    }

    /// <summary>Draws the shapes from <paramref name="from"/> on into the current target, noting each as drawn; the quads it drew.</summary>
    private static int DrawShapes(List<WorldDraw> shapes, int from, DrawnMasks drawn, MaskMode mode, Matrix worldToClip, QuadBatch batch, SpriteAtlas atlas)
    {
        int quads = 0;
        batch.Begin(worldToClip);
        for (int i = from; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            drawn.Add(shape);
            if (!atlas.TryGet(shape.Sprite, QuadMath.Stretch(shape.Sprite.Size, shape.Sprite.Size, shape.Transform), out var region)) continue;
            batch.Add(region.Page.Texture!, mode, QuadMath.SpriteQuad(shape.Sprite, shape.Transform, region.Crop), region.Uv, Color.White);
            quads++;
        }
        batch.Flush();
        return quads;
    }

    /// <summary>Whether any sprite of the frame is drawn outside masks, or only inside them, and whether one shows the masks' edges.</summary>
    private static void Needs(RenderList list, out bool outside, out bool inside, out bool edges)
    {
        outside = inside = edges = false;
        foreach (ref readonly var draw in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.World))
        {
            if (draw.Mask == MaskInteraction.VisibleOutsideMask)
            {
                outside = true;
                edges |= draw.EdgeColor.A > 0f;
            }
            else if (draw.Mask == MaskInteraction.VisibleInsideMask) inside = true;
        }
        // The inside picture is made from the outside one, and so is where the edges show.
        outside |= inside;
        edges &= list.MaskEdges.Count > 0;
    }

    /// <summary>
    /// A kept picture of another size than the view's now: one of the view's size holds it scaled, in one
    /// quad, so what it shows stays where it was over the view (a little softer for being scaled). The old
    /// one is kept as the size before. True when it drew.
    /// </summary>
    private bool CarryOver(ref RenderTarget2D? target, ref RenderTarget2D? before, int width, int height, QuadBatch batch)
    {
        if (target is null || (target.Width == width && target.Height == height)) return false;
        var old = target;
        target = OfSize(before, width, height);
        before = old;
        _device.SetRenderTarget(target);
        batch.Begin(Matrix.Identity);
        batch.Add(old, MaskMode.Ignore, WholeView, UvRect.Full, Color.White, opaque: true);
        batch.Flush();
        LastQuadsDrawn++;
        return true;
    }

    /// <summary>
    /// Makes the target of the view's size when it is not: the one of the size before when that is the size,
    /// else a new one, the old one kept as the size before. True when the target is not the one it was
    /// (what it holds must be drawn again).
    /// </summary>
    private bool EnsureTarget(ref RenderTarget2D? target, ref RenderTarget2D? before, int width, int height)
    {
        if (target is not null && target.Width == width && target.Height == height) return false;
        var old = target;
        target = OfSize(before, width, height);
        before = old;
        return true;
    }

    /// <summary>The kept target when it is of this size, else a new one (the kept one of another size is let go).</summary>
    private RenderTarget2D OfSize(RenderTarget2D? kept, int width, int height)
    {
        if (kept is not null && kept.Width == width && kept.Height == height) return kept;
        kept?.Dispose();
        LastTargetsMade++;
        return new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    /// <summary>The view has kept its size a while: the pictures of the size before go.</summary>
    private void ReleaseBefore()
    {
        _outsideBefore?.Dispose();
        _insideBefore?.Dispose();
        _edgesTogetherBefore?.Dispose();
        _edgesBefore?.Dispose();
        _outsideBefore = _insideBefore = _edgesTogetherBefore = _edgesBefore = null;
    }

    /// <summary>A new scene: its masks start afresh, and a scene without masks keeps no pictures for them.</summary>
    public void Release()
    {
        _outside?.Dispose();
        _inside?.Dispose();
        _edgesTogether?.Dispose();
        _edges?.Dispose();
        _outside = _inside = _edgesTogether = _edges = null;
        ReleaseBefore();
        _drawn.Clear();
        _drawnEdges.Clear();
        _insideCurrent = _edgesCurrent = false;
    }

    public void Dispose() => Release();
}

/// <summary>The masks already in the coverage picture, in the order they were drawn.</summary>
public sealed class DrawnMasks
{
    private readonly List<(Sprite Sprite, NMatrix3x2 Transform)> _drawn = new();

    public int Count => _drawn.Count;

    public void Add(in WorldDraw mask) => _drawn.Add((mask.Sprite, mask.Transform));

    public void Clear() => _drawn.Clear();

    /// <summary>
    /// How many of <paramref name="masks"/> are those already drawn, in the same order with the same picture
    /// and place; -1 when any of those changed, moved or went (the picture must then be drawn afresh).
    /// </summary>
    public int UnchangedPrefix(List<WorldDraw> masks)
    {
        if (masks.Count < _drawn.Count) return -1;
        var now = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(masks);
        for (int i = 0; i < _drawn.Count; i++)
        {
            var drawn = _drawn[i];
            if (!ReferenceEquals(now[i].Sprite, drawn.Sprite) || now[i].Transform != drawn.Transform) return -1;
        }
        return _drawn.Count;
    }
}
