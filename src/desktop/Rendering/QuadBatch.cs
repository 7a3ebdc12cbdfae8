using System.Runtime.InteropServices;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;
using NMatrix3x2 = System.Numerics.Matrix3x2;

namespace LittleBaker.Desktop;

/// <summary>How a quad meets the sprite masks (see <see cref="MaskCoverage"/>).</summary>
public enum MaskMode
{
    Ignore,
    /// <summary>Takes the mask shape out of the target it is drawn on; only the shape's alpha counts, never its colour.</summary>
    WriteMask,
    /// <summary>Subtracts the quad's colour from the target it is drawn on.</summary>
    InvertMask,
    /// <summary>Drawn as far as the masks cover each of its pixels.</summary>
    InsideMask,
    /// <summary>Drawn as far as the masks leave each of its pixels uncovered.</summary>
    OutsideMask,
    /// <summary>Adds a mask's edge to the target: each pixel keeps the strongest edge drawn over it.</summary>
    UniteEdges,
    /// <summary>Keeps of the target what the quad's alpha says: the edges only where the masks leave the pictures uncovered.</summary>
    KeepWhereShown,
    /// <summary>The quad's picture in one flat colour (<see cref="QuadBatch.EdgeColour"/>), as far as the masks' edges lie over each of its pixels.</summary>
    OnMaskEdge,
}

/// <summary>A vertex with a second texture coordinate: where it lies in the view, to read the mask coverage there.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct VertexPositionColorTextureView : IVertexType
{
    public Vector3 Position;
    public Color Color;
    public Vector2 TextureCoordinate;
    public Vector2 ViewCoordinate;

    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(16, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0),
        new VertexElement(24, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 1));

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}

/// <summary>
/// Collects textured quads with any affine corners (SpriteBatch cannot shear) and draws them in order,
/// in as few draw calls as the texture and mask changes allow. Colours are premultiplied. It also
/// takes FontStashSharp's glyph quads, placed through <see cref="TextTransform"/>.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    public const int MaxQuads = 4096;

    private readonly GraphicsDevice _device;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly BasicEffect _effect;
    private DualTextureEffect? _maskedEffect;
    private VertexPositionColorTextureView[]? _maskedVertices;
    private Matrix _worldToClip;
    // dst * (1 - mask alpha), in colour and alpha alike: each mask takes its share of what is left.
    private readonly BlendState _eraseUnderMask = new()
    {
        ColorSourceBlend = Blend.Zero, ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };
    private readonly BlendState _subtract = new()
    {
        ColorBlendFunction = BlendFunction.ReverseSubtract, AlphaBlendFunction = BlendFunction.ReverseSubtract,
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };
    private readonly BlendState _strongest = new()
    {
        ColorBlendFunction = BlendFunction.Max, AlphaBlendFunction = BlendFunction.Max,
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };
    // dst * src alpha, in colour and alpha alike.
    private readonly BlendState _keepWhereShown = new()
    {
        ColorSourceBlend = Blend.Zero, ColorDestinationBlend = Blend.SourceAlpha,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.SourceAlpha,
    };
    private Texture2D? _texture;
    private MaskMode _mode;
    private bool _opaque, _exact, _flat;
    private BasicEffect? _flatEffect;
    private Color _edgeColour;
    private int _quads;
    private FrameRecord? _recording;
    private readonly RasterizerState _cullNoneScissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    // Writes the alpha of what it covers and nothing else.
    private readonly BlendState _alphaOnly = new()
    {
        ColorWriteChannels = ColorWriteChannels.Alpha,
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.Zero,
    };

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)(v + 1);
            _indices[i + 4] = (short)(v + 3);
            _indices[i + 5] = (short)(v + 2);
        }
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    /// <summary>Made when a scene first draws through a mask, so that scenes without masks start without it.</summary>
    private DualTextureEffect MaskedEffect => _maskedEffect ??= new DualTextureEffect(_device) { VertexColorEnabled = true };

    /// <summary>
    /// The same two textures, with the picture's colour replaced by one flat colour: fog that starts and ends at
    /// the same depth covers every pixel wholly, and the stock effects premultiply the fog colour by the alpha.
    /// </summary>
    private DualTextureEffect EdgeEffect => _edgeEffect ??= new DualTextureEffect(_device) { VertexColorEnabled = true, FogEnabled = true, FogStart = 0f, FogEnd = 0f };
    private DualTextureEffect? _edgeEffect;

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draw calls since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Maps FontStashSharp's text-space vertices (pixels of the font, y down) to world units.</summary>
    public NMatrix3x2 TextTransform { get; set; } = NMatrix3x2.Identity;

    /// <summary>The texture currently collecting quads, so a plain rectangle can borrow its white block.</summary>
    public Texture2D? CurrentTexture => _texture;

    /// <summary>What the masks leave uncovered, over the view, read by <see cref="MaskMode.OutsideMask"/> quads.</summary>
    public Texture2D? VisibleOutside { get; set; }

    /// <summary>What the masks cover, over the view, read by <see cref="MaskMode.InsideMask"/> quads.</summary>
    public Texture2D? VisibleInside { get; set; }

    /// <summary>Where the masks' edges show, over the view, read by <see cref="MaskMode.OnMaskEdge"/> quads.</summary>
    public Texture2D? VisibleEdges { get; set; }

    /// <summary>The straight colour that <see cref="MaskMode.OnMaskEdge"/> quads added next are drawn in.</summary>
    public Color EdgeColour { get; set; }

    /// <summary>Plain rectangles, drawn in their colour with no texture at all: the cheapest fill there is.</summary>
    private BasicEffect FlatEffect => _flatEffect ??= new BasicEffect(_device) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };

    public void Begin(Matrix worldToClip)
    {
        _effect.World = _effect.View = Matrix.Identity;
        _effect.Projection = _worldToClip = worldToClip;
        _quads = 0;
        _texture = null;
        _mode = MaskMode.Ignore;
        _opaque = _exact = _flat = false;
        DrawCalls = 0;
        _recording = null;
        Scissored = false;
    }

    /// <summary>
    /// Starts a frame whose quads are only kept in <paramref name="record"/>, not drawn: <see cref="Replay"/>
    /// draws them afterwards, all or those that meet a rectangle.
    /// </summary>
    public void Begin(Matrix worldToClip, FrameRecord record, ScreenBox view)
    {
        Begin(worldToClip);
        record.Begin(worldToClip, view);
        _recording = record;
    }

    /// <summary>Stops keeping quads: those added from now on are drawn.</summary>
    public void EndRecording() => _recording = null;

    /// <summary>True while the device's scissor rectangle cuts what the batch draws.</summary>
    public bool Scissored { get; set; }

    /// <summary>
    /// Draws the recorded quads in their order: all of them, or with <paramref name="within"/> only those
    /// that touch it (the caller cuts the drawing to it with the scissor).
    /// </summary>
    public void Replay(FrameRecord record, ScreenBox? within, int from = 0)
    {
        var saved = EdgeColour;
        for (int k = from; k < record.Count; k++)
        {
            ref readonly var q = ref record[k];
            if (within is { } rect && !q.Bounds.Meets(rect)) continue;
            EdgeColour = q.Edge;
            int v = Reserve(q.Texture as Texture2D, q.Mode, q.Exact, q.Opaque, q.Flat);
            if (q.Mode is MaskMode.InsideMask or MaskMode.OutsideMask or MaskMode.OnMaskEdge)
            {
                var masked = _maskedVertices ??= new VertexPositionColorTextureView[MaxQuads * 4];
                masked[v] = InView(q.TopLeft);
                masked[v + 1] = InView(q.TopRight);
                masked[v + 2] = InView(q.BottomLeft);
                masked[v + 3] = InView(q.BottomRight);
            }
            else
            {
                _vertices[v] = q.TopLeft;
                _vertices[v + 1] = q.TopRight;
                _vertices[v + 2] = q.BottomLeft;
                _vertices[v + 3] = q.BottomRight;
            }
        }
        Flush();
        EdgeColour = saved;
    }

    private VertexPositionColorTextureView InView(in VertexPositionColorTexture v) =>
        InView(new NVector2(v.Position.X, v.Position.Y), v.Color, v.TextureCoordinate);

    /// <summary>
    /// Sets the alpha of the window's top left pixel to <paramref name="alpha"/>, leaving its colour: a mark
    /// the next frame reads back to know the back buffer was kept. The viewport is the caller's to set again.
    /// </summary>
    public void MarkCorner(byte alpha)
    {
        Flush();
        _device.Viewport = new Viewport(0, 0, 1, 1);
        _device.RasterizerState = RasterizerState.CullNone;
        _device.DepthStencilState = DepthStencilState.None;
        _device.BlendState = _alphaOnly;
        var flat = FlatEffect;
        flat.World = flat.View = flat.Projection = Matrix.Identity;
        flat.CurrentTechnique.Passes[0].Apply();
        var c = new Color((byte)0, (byte)0, (byte)0, alpha);
        _corner[0] = new VertexPositionColorTexture(new Vector3(-1f, 1f, 0f), c, Vector2.Zero);
        _corner[1] = new VertexPositionColorTexture(new Vector3(1f, 1f, 0f), c, Vector2.Zero);
        _corner[2] = new VertexPositionColorTexture(new Vector3(-1f, -1f, 0f), c, Vector2.Zero);
        _corner[3] = new VertexPositionColorTexture(new Vector3(1f, -1f, 0f), c, Vector2.Zero);
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _corner, 0, 4, _indices, 0, 2);
    }

    private readonly VertexPositionColorTexture[] _corner = new VertexPositionColorTexture[4];

    /// <summary>
    /// Fills what the scissor leaves of the viewport with one opaque colour, as a clear would (a clear is
    /// not cut by the scissor on every device).
    /// </summary>
    public void FillScissored(Color colour)
    {
        Flush();
        _device.RasterizerState = _cullNoneScissored;
        _device.DepthStencilState = DepthStencilState.None;
        _device.BlendState = BlendState.Opaque;
        var flat = FlatEffect;
        flat.World = flat.View = flat.Projection = Matrix.Identity;
        flat.CurrentTechnique.Passes[0].Apply();
        _corner[0] = new VertexPositionColorTexture(new Vector3(-1f, 1f, 0f), colour, Vector2.Zero);
        _corner[1] = new VertexPositionColorTexture(new Vector3(1f, 1f, 0f), colour, Vector2.Zero);
        _corner[2] = new VertexPositionColorTexture(new Vector3(-1f, -1f, 0f), colour, Vector2.Zero);
        _corner[3] = new VertexPositionColorTexture(new Vector3(1f, -1f, 0f), colour, Vector2.Zero);
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _corner, 0, 4, _indices, 0, 2);
    }

    /// <summary>
    /// A textured quad. <paramref name="exact"/>: each texel covers one pixel at its centre, so it is read
    /// nearest, which looks the same and costs less. <paramref name="opaque"/>: every pixel it draws is
    /// opaque, so it replaces what lies beneath without blending.
    /// </summary>
    public void Add(Texture2D texture, MaskMode mode, in Quad quad, UvRect uv, Color colour, bool exact = false, bool opaque = false)
    {
        if (_recording is { } record)
        {
            record.Add(texture, mode, exact, opaque && mode == MaskMode.Ignore, flat: false, mode == MaskMode.OnMaskEdge ? EdgeColour : default,
                new VertexPositionColorTexture(new Vector3(quad.TopLeft.X, quad.TopLeft.Y, 0f), colour, new Vector2(uv.Left, uv.Top)),
                new VertexPositionColorTexture(new Vector3(quad.TopRight.X, quad.TopRight.Y, 0f), colour, new Vector2(uv.Right, uv.Top)),
                new VertexPositionColorTexture(new Vector3(quad.BottomLeft.X, quad.BottomLeft.Y, 0f), colour, new Vector2(uv.Left, uv.Bottom)),
                new VertexPositionColorTexture(new Vector3(quad.BottomRight.X, quad.BottomRight.Y, 0f), colour, new Vector2(uv.Right, uv.Bottom)));
            return;
        }
        int v = Reserve(texture, mode, exact, opaque && mode == MaskMode.Ignore, flat: false);
        if (mode is MaskMode.InsideMask or MaskMode.OutsideMask or MaskMode.OnMaskEdge)
        {
            var masked = _maskedVertices ??= new VertexPositionColorTextureView[MaxQuads * 4];
            masked[v] = InView(quad.TopLeft, colour, new Vector2(uv.Left, uv.Top));
            masked[v + 1] = InView(quad.TopRight, colour, new Vector2(uv.Right, uv.Top));
            masked[v + 2] = InView(quad.BottomLeft, colour, new Vector2(uv.Left, uv.Bottom));
            masked[v + 3] = InView(quad.BottomRight, colour, new Vector2(uv.Right, uv.Bottom));
            return;
        }
        _vertices[v] = new VertexPositionColorTexture(new Vector3(quad.TopLeft.X, quad.TopLeft.Y, 0f), colour, new Vector2(uv.Left, uv.Top));
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(quad.TopRight.X, quad.TopRight.Y, 0f), colour, new Vector2(uv.Right, uv.Top));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(quad.BottomLeft.X, quad.BottomLeft.Y, 0f), colour, new Vector2(uv.Left, uv.Bottom));
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(quad.BottomRight.X, quad.BottomRight.Y, 0f), colour, new Vector2(uv.Right, uv.Bottom));
    }

    /// <summary>A plain rectangle in its premultiplied colour, blended over what lies beneath unless it is opaque.</summary>
    public void AddFlat(in Quad quad, Color colour)
    {
        if (_recording is { } record)
        {
            record.Add(null, MaskMode.Ignore, exact: false, opaque: colour.A == 255, flat: true, default,
                new VertexPositionColorTexture(new Vector3(quad.TopLeft.X, quad.TopLeft.Y, 0f), colour, Vector2.Zero),
                new VertexPositionColorTexture(new Vector3(quad.TopRight.X, quad.TopRight.Y, 0f), colour, Vector2.Zero),
                new VertexPositionColorTexture(new Vector3(quad.BottomLeft.X, quad.BottomLeft.Y, 0f), colour, Vector2.Zero),
                new VertexPositionColorTexture(new Vector3(quad.BottomRight.X, quad.BottomRight.Y, 0f), colour, Vector2.Zero));
            return;
        }
        int v = Reserve(null, MaskMode.Ignore, exact: false, opaque: colour.A == 255, flat: true);
        _vertices[v] = new VertexPositionColorTexture(new Vector3(quad.TopLeft.X, quad.TopLeft.Y, 0f), colour, Vector2.Zero);
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(quad.TopRight.X, quad.TopRight.Y, 0f), colour, Vector2.Zero);
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(quad.BottomLeft.X, quad.BottomLeft.Y, 0f), colour, Vector2.Zero);
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(quad.BottomRight.X, quad.BottomRight.Y, 0f), colour, Vector2.Zero);
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (_recording is { } record)
        {
            record.Add(texture, MaskMode.Ignore, exact: false, opaque: false, flat: false, default, Placed(topLeft), Placed(topRight), Placed(bottomLeft), Placed(bottomRight));
            return;
        }
        int v = Reserve(texture, MaskMode.Ignore, exact: false, opaque: false, flat: false);
        _vertices[v] = Placed(topLeft);
        _vertices[v + 1] = Placed(topRight);
        _vertices[v + 2] = Placed(bottomLeft);
        _vertices[v + 3] = Placed(bottomRight);
    }

    private VertexPositionColorTexture Placed(in VertexPositionColorTexture vertex)
    {
        var p = NVector2.Transform(new NVector2(vertex.Position.X, vertex.Position.Y), TextTransform);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0f), vertex.Color, vertex.TextureCoordinate);
    }

    /// <summary>A corner with where it falls in the view (0 to 1 across, 0 at the top), where the coverage under it is read.</summary>
    private VertexPositionColorTextureView InView(NVector2 p, Color colour, Vector2 uv)
    {
        var view = QuadMath.ViewCoordinate(p, _worldToClip.M11, _worldToClip.M22, _worldToClip.M41, _worldToClip.M42);
        return new VertexPositionColorTextureView
        {
            Position = new Vector3(p.X, p.Y, 0f),
            Color = colour,
            TextureCoordinate = uv,
            ViewCoordinate = new Vector2(view.X, view.Y),
        };
    }

    private int Reserve(Texture2D? texture, MaskMode mode, bool exact, bool opaque, bool flat)
    {
        bool otherEdge = mode == MaskMode.OnMaskEdge && EdgeColour != _edgeColour;
        // A plain rectangle draws with any texture's batch's neighbours but its own: only its kind matters.
        bool otherTexture = flat ? !_flat : _flat || texture != _texture;
        if (_quads > 0 && (otherTexture || mode != _mode || exact != _exact || opaque != _opaque || otherEdge || _quads == MaxQuads)) Flush();
        if (!flat) _texture = texture;
        _flat = flat;
        _mode = mode;
        _exact = exact;
        _opaque = opaque;
        _edgeColour = EdgeColour;
        return _quads++ * 4;
    }

    public void Flush()
    {
        if (_quads == 0 || _texture is null && !_flat) return;
        _device.RasterizerState = Scissored ? _cullNoneScissored : RasterizerState.CullNone;
        _device.DepthStencilState = DepthStencilState.None;
        _device.BlendState = _mode switch
        {
            MaskMode.WriteMask => _eraseUnderMask,
            MaskMode.InvertMask => _subtract,
            MaskMode.UniteEdges => _strongest,
            MaskMode.KeepWhereShown => _keepWhereShown,
            _ when _opaque => BlendState.Opaque,
            _ => BlendState.AlphaBlend,
        };
        if (_flat)
        {
            var flat = FlatEffect;
            flat.World = flat.View = Matrix.Identity;
            flat.Projection = _worldToClip;
            flat.CurrentTechnique.Passes[0].Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
            DrawCalls++;
            _quads = 0;
            return;
        }
        if (_mode is MaskMode.InsideMask or MaskMode.OutsideMask or MaskMode.OnMaskEdge)
        {
            var effect = _mode == MaskMode.OnMaskEdge ? EdgeEffect : MaskedEffect;
            effect.World = effect.View = Matrix.Identity;
            effect.Projection = _worldToClip;
            effect.Texture = _texture;
            effect.Texture2 = _mode switch
            {
                MaskMode.InsideMask => VisibleInside,
                MaskMode.OnMaskEdge => VisibleEdges,
                _ => VisibleOutside,
            };
            if (_mode == MaskMode.OnMaskEdge) effect.FogColor = _edgeColour.ToVector3();
            effect.CurrentTechnique.Passes[0].Apply();
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            _device.SamplerStates[1] = SamplerState.LinearClamp;
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _maskedVertices!, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        else
        {
            _effect.Texture = _texture;
            _effect.CurrentTechnique.Passes[0].Apply();
            _device.SamplerStates[0] = _exact ? SamplerState.PointClamp : SamplerState.LinearClamp;
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        DrawCalls++;
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _flatEffect?.Dispose();
        _maskedEffect?.Dispose();
        _edgeEffect?.Dispose();
        _eraseUnderMask.Dispose();
        _subtract.Dispose();
        _strongest.Dispose();
        _keepWhereShown.Dispose();
        _cullNoneScissored.Dispose();
        _alphaOnly.Dispose();
    }
}
