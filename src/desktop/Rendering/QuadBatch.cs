using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;
using NMatrix3x2 = System.Numerics.Matrix3x2;

namespace LittleBaker.Desktop;

/// <summary>How a quad meets the stencil buffer that holds the sprite masks.</summary>
public enum StencilMode
{
    Ignore,
    /// <summary>Marks the mask shape's opaque pixels; draws no colour.</summary>
    WriteMask,
    InsideMask,
    OutsideMask,
}

/// <summary>
/// Collects textured quads with any affine corners (SpriteBatch cannot shear) and draws them in order,
/// in as few draw calls as the texture and stencil changes allow. Colours are premultiplied. It also
/// takes FontStashSharp's glyph quads, placed through <see cref="TextTransform"/>.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    public const int MaxQuads = 4096;
    /// <summary>Mask pixels at least this opaque count as inside the mask.</summary>
    private const int MaskAlphaThreshold = 127;

    private readonly GraphicsDevice _device;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly BasicEffect _effect;
    private AlphaTestEffect? _maskEffect;
    private Matrix _worldToClip;
    private readonly BlendState _noColour = new() { ColorWriteChannels = ColorWriteChannels.None };
    private readonly DepthStencilState _writeMask = Stencil(CompareFunction.Always, StencilOperation.Replace);
    private readonly DepthStencilState _insideMask = Stencil(CompareFunction.Equal, StencilOperation.Keep);
    private readonly DepthStencilState _outsideMask = Stencil(CompareFunction.NotEqual, StencilOperation.Keep);
    private Texture2D? _texture;
    private StencilMode _mode;
    private int _quads;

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

    /// <summary>Made when a scene first has a mask, so that scenes without masks start without its shader.</summary>
    private AlphaTestEffect MaskEffect => _maskEffect ??= new AlphaTestEffect(_device)
    {
        VertexColorEnabled = true,
        AlphaFunction = CompareFunction.Greater,
        ReferenceAlpha = MaskAlphaThreshold,
    };

    private static DepthStencilState Stencil(CompareFunction function, StencilOperation pass) => new()
    {
        DepthBufferEnable = false,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = function,
        StencilPass = pass,
        ReferenceStencil = 1,
    };

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draw calls since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Maps FontStashSharp's text-space vertices (pixels of the font, y down) to world units.</summary>
    public NMatrix3x2 TextTransform { get; set; } = NMatrix3x2.Identity;

    /// <summary>The texture currently collecting quads, so a plain rectangle can borrow its white block.</summary>
    public Texture2D? CurrentTexture => _texture;

    public void Begin(Matrix worldToClip)
    {
        _effect.World = _effect.View = Matrix.Identity;
        _effect.Projection = _worldToClip = worldToClip;
        _quads = 0;
        _texture = null;
        _mode = StencilMode.Ignore;
        DrawCalls = 0;
    }

    public void Add(Texture2D texture, StencilMode mode, in Quad quad, UvRect uv, Color colour)
    {
        int v = Reserve(texture, mode);
        _vertices[v] = new VertexPositionColorTexture(new Vector3(quad.TopLeft.X, quad.TopLeft.Y, 0f), colour, new Vector2(uv.Left, uv.Top));
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(quad.TopRight.X, quad.TopRight.Y, 0f), colour, new Vector2(uv.Right, uv.Top));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(quad.BottomLeft.X, quad.BottomLeft.Y, 0f), colour, new Vector2(uv.Left, uv.Bottom));
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(quad.BottomRight.X, quad.BottomRight.Y, 0f), colour, new Vector2(uv.Right, uv.Bottom));
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int v = Reserve(texture, StencilMode.Ignore);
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

    private int Reserve(Texture2D texture, StencilMode mode)
    {
        if (_quads > 0 && (texture != _texture || mode != _mode || _quads == MaxQuads)) Flush();
        _texture = texture;
        _mode = mode;
        return _quads++ * 4;
    }

    public void Flush()
    {
        if (_quads == 0 || _texture is null) return;
        _device.RasterizerState = RasterizerState.CullNone;
        Effect effect;
        if (_mode == StencilMode.WriteMask)
        {
            _device.BlendState = _noColour;
            _device.DepthStencilState = _writeMask;
            var mask = MaskEffect;
            mask.World = mask.View = Matrix.Identity;
            mask.Projection = _worldToClip;
            mask.Texture = _texture;
            effect = mask;
        }
        else
        {
            _device.BlendState = BlendState.AlphaBlend;
            _device.DepthStencilState = _mode switch
            {
                StencilMode.InsideMask => _insideMask,
                StencilMode.OutsideMask => _outsideMask,
                _ => DepthStencilState.None,
            };
            _effect.Texture = _texture;
            effect = _effect;
        }
        effect.CurrentTechnique.Passes[0].Apply();
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        DrawCalls++;
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _maskEffect?.Dispose();
        _noColour.Dispose();
        _writeMask.Dispose();
        _insideMask.Dispose();
        _outsideMask.Dispose();
    }
}
