using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop;

/// <summary>A rectangle of window pixels, from <see cref="Left"/>, <see cref="Top"/> up to but not including <see cref="Right"/>, <see cref="Bottom"/>.</summary>
public readonly record struct ScreenBox(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Right <= Left || Bottom <= Top;
    public long Area => IsEmpty ? 0 : (long)(Right - Left) * (Bottom - Top);
    public int Width => Right - Left;
    public int Height => Bottom - Top;

    /// <summary>True when the two share a pixel or lie edge to edge.</summary>
    public bool Touches(in ScreenBox other) =>
        !IsEmpty && !other.IsEmpty && Left <= other.Right && other.Left <= Right && Top <= other.Bottom && other.Top <= Bottom;

    public bool Meets(in ScreenBox other) =>
        !IsEmpty && !other.IsEmpty && Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;

    public ScreenBox Union(in ScreenBox other) =>
        IsEmpty ? other : other.IsEmpty ? this
        : new(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));

    public ScreenBox Intersect(in ScreenBox other) =>
        new(Math.Max(Left, other.Left), Math.Max(Top, other.Top), Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));
}

/// <summary>One quad of a frame as the batch draws it: its picture, how it blends, and its four corners in world units.</summary>
public struct RecordedQuad
{
    /// <summary>The texture it reads (null for a plain rectangle); only its identity is compared.</summary>
    public object? Texture;
    public MaskMode Mode;
    public bool Exact, Opaque, Flat;
    public Color Edge;
    public VertexPositionColorTexture TopLeft, TopRight, BottomLeft, BottomRight;
    /// <summary>The window pixels it can touch, grown for filtering, within the view.</summary>
    public ScreenBox Bounds;
    /// <summary>For an opaque quad with straight sides, the window pixels it wholly covers; empty otherwise.</summary>
    public ScreenBox Inner;
    public ulong Hash;

    public readonly bool SameAs(in RecordedQuad o) =>
        Hash == o.Hash && ReferenceEquals(Texture, o.Texture) && Mode == o.Mode && Exact == o.Exact && Opaque == o.Opaque
        && Flat == o.Flat && Edge == o.Edge && Same(TopLeft, o.TopLeft) && Same(TopRight, o.TopRight)
        && Same(BottomLeft, o.BottomLeft) && Same(BottomRight, o.BottomRight);

    private static bool Same(in VertexPositionColorTexture a, in VertexPositionColorTexture b) =>
        a.Position == b.Position && a.Color.PackedValue == b.Color.PackedValue && a.TextureCoordinate == b.TextureCoordinate;
}

/// <summary>
/// Every quad of one frame, in the order drawn, kept so the next frame can be compared with it. The arrays
/// grow to the busiest frame seen and are then reused: a steady frame allocates nothing.
/// </summary>
public sealed class FrameRecord
{
    /// <summary>Pixels a changed quad's box is grown by on each side: linear reads reach half a texel beyond a corner.</summary>
    public const int Grow = 2;

    private RecordedQuad[] _quads = new RecordedQuad[1024];
    private float _scaleX, _scaleY, _offsetX, _offsetY;
    private ScreenBox _view;

    public int Count { get; private set; }
    public ScreenBox View => _view;
    public ref readonly RecordedQuad this[int index] => ref _quads[index];

    /// <summary>Starts a frame whose world maps to clip space by <paramref name="worldToClip"/>, drawn into <paramref name="view"/> (window pixels).</summary>
    public void Begin(in Matrix worldToClip, ScreenBox view)
    {
        Count = 0;
        _scaleX = worldToClip.M11;
        _scaleY = worldToClip.M22;
        _offsetX = worldToClip.M41;
        _offsetY = worldToClip.M42;
        _view = view;
    }

    /// <summary>Forgets the frame: the next one compared with it differs everywhere.</summary>
    public void Clear() => Count = 0;

    public void Add(object? texture, MaskMode mode, bool exact, bool opaque, bool flat, Color edge,
        in VertexPositionColorTexture topLeft, in VertexPositionColorTexture topRight,
        in VertexPositionColorTexture bottomLeft, in VertexPositionColorTexture bottomRight)
    {
        if (Count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        ref var q = ref _quads[Count++];
        q.Texture = texture;
        q.Mode = mode;
        q.Exact = exact;
        q.Opaque = opaque;
        q.Flat = flat;
        q.Edge = edge;
        q.TopLeft = topLeft;
        q.TopRight = topRight;
        q.BottomLeft = bottomLeft;
        q.BottomRight = bottomRight;
        q.Bounds = BoundsOf(topLeft.Position, topRight.Position, bottomLeft.Position, bottomRight.Position);
        q.Inner = opaque && mode == MaskMode.Ignore ? InnerOf(topLeft.Position, topRight.Position, bottomLeft.Position, bottomRight.Position) : default;
        q.Hash = HashOf(q);
    }

    private ScreenBox BoundsOf(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        // World to window pixels (y down): either end of each axis may come out first when a scale is negative.
        float x0 = PixelX(minX), x1 = PixelX(maxX), y0 = PixelY(minY), y1 = PixelY(maxY);
        if (float.IsNaN(x0 + x1 + y0 + y1)) return _view;
        float left = MathF.Min(x0, x1), right = MathF.Max(x0, x1), top = MathF.Min(y0, y1), bottom = MathF.Max(y0, y1);
        // A thousandth of a pixel of rounding is no pixel touched: the growth covers far more than that.
        left += 1e-3f;
        top += 1e-3f;
        right -= 1e-3f;
        bottom -= 1e-3f;
        var grown = new ScreenBox(
            (int)MathF.Max(MathF.Floor(left) - Grow, _view.Left - 1), (int)MathF.Max(MathF.Floor(top) - Grow, _view.Top - 1),
            (int)MathF.Min(MathF.Ceiling(right) + Grow, _view.Right + 1), (int)MathF.Min(MathF.Ceiling(bottom) + Grow, _view.Bottom + 1));
        var inView = grown.Intersect(_view);
        return inView.IsEmpty ? default : inView;
    }

    /// <summary>
    /// The last quad up to <paramref name="end"/> (not included) that wholly covers <paramref name="rect"/> with
    /// opaque pixels, or -1: inside the rectangle nothing drawn before it shows.
    /// </summary>
    public int LastCovering(ScreenBox rect)
    {
        for (int k = Count - 1; k >= 0; k--)
        {
            ref readonly var inner = ref _quads[k].Inner;
            if (!inner.IsEmpty && inner.Left <= rect.Left && inner.Top <= rect.Top && inner.Right >= rect.Right && inner.Bottom >= rect.Bottom) return k;
        }
        return -1;
    }

    // Only a rectangle whose sides lie along the pixels' rows and columns; every pixel whose centre it holds, a pixel in from each side.
    private ScreenBox InnerOf(Vector3 topLeft, Vector3 topRight, Vector3 bottomLeft, Vector3 bottomRight)
    {
        if (topLeft.X != bottomLeft.X || topRight.X != bottomRight.X || topLeft.Y != topRight.Y || bottomLeft.Y != bottomRight.Y) return default;
        float x0 = PixelX(topLeft.X), x1 = PixelX(topRight.X), y0 = PixelY(topLeft.Y), y1 = PixelY(bottomLeft.Y);
        if (float.IsNaN(x0 + x1 + y0 + y1)) return default;
        float left = MathF.Min(x0, x1), right = MathF.Max(x0, x1), top = MathF.Min(y0, y1), bottom = MathF.Max(y0, y1);
        // A thousandth of a pixel of rounding aside; the pixel kept in from each side is the margin.
        var inner = new ScreenBox((int)MathF.Ceiling(left - 1e-3f) + 1, (int)MathF.Ceiling(top - 1e-3f) + 1,
            (int)MathF.Floor(right + 1e-3f) - 1, (int)MathF.Floor(bottom + 1e-3f) - 1);
        // Past the view's edge only the view counts: nothing is drawn outside it.
        inner = new ScreenBox(inner.Left <= _view.Left + 1 ? _view.Left : inner.Left, inner.Top <= _view.Top + 1 ? _view.Top : inner.Top,
            inner.Right >= _view.Right - 1 ? _view.Right : inner.Right, inner.Bottom >= _view.Bottom - 1 ? _view.Bottom : inner.Bottom);
        return inner.IsEmpty ? default : inner;
    }

    private float PixelX(float x) => _view.Left + (x * _scaleX + _offsetX + 1f) * 0.5f * _view.Width;
    private float PixelY(float y) => _view.Top + (1f - (y * _scaleY + _offsetY)) * 0.5f * _view.Height;

    private static ulong HashOf(in RecordedQuad q)
    {
        ulong h = 1469598103934665603UL;
        static ulong Mix(ulong h, uint v) => (h ^ v) * 1099511628211UL;
        static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);
        foreach (var v in (ReadOnlySpan<VertexPositionColorTexture>)[q.TopLeft, q.TopRight, q.BottomLeft, q.BottomRight])
        {
            h = Mix(h, Bits(v.Position.X));
            h = Mix(h, Bits(v.Position.Y));
            h = Mix(h, v.Color.PackedValue);
            h = Mix(h, Bits(v.TextureCoordinate.X));
            h = Mix(h, Bits(v.TextureCoordinate.Y));
        }
        h = Mix(h, (uint)q.Mode | (q.Exact ? 256u : 0u) | (q.Opaque ? 512u : 0u) | (q.Flat ? 1024u : 0u));
        h = Mix(h, q.Edge.PackedValue);
        h = Mix(h, (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(q.Texture));
        return h;
    }
}
