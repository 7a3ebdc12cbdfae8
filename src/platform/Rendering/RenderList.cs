using System.Numerics;

namespace LittleBaker.Platform;

public enum MaskInteraction
{
    None,
    /// <summary>Drawn only where a sprite mask lies.</summary>
    VisibleInsideMask,
    /// <summary>Hidden where a sprite mask lies.</summary>
    VisibleOutsideMask,
}

/// <summary>One textured quad of the world: a sprite, a particle, or (in <see cref="RenderList.Masks"/>) a mask shape.</summary>
public struct WorldDraw
{
    public Sprite Sprite;
    /// <summary>Maps sprite-local units (origin at the pivot, y up) to world units.</summary>
    public Matrix3x2 Transform;
    /// <summary>Straight alpha; the host premultiplies.</summary>
    public Rgba Color;
    public MaskInteraction Mask;
    /// <summary>Straight colour along the edges that masks with an edge cut into it; transparent for none.</summary>
    public Rgba EdgeColor;
    public int Layer;
    public int Order;
    /// <summary>Hierarchy index: draws are numbered depth first in hierarchy order (an emitter's particles oldest first), the stable tie-break.</summary>
    public int Tie;
    /// <summary>One of a particle emitter's particles (a passing sparkle or crumb, not a thing of the scene).</summary>
    public bool IsParticle;
}

public enum UiDrawKind { Image, Text }

public enum TextAlign { Left, Center, Right }

/// <summary>One UI element, drawn above the world in its canvas's sorting order, then in hierarchy order.</summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    /// <summary>The sorting order of the canvas it is drawn on.</summary>
    public int CanvasOrder;
    /// <summary>Hierarchy index, the stable tie-break between elements of canvases of the same order.</summary>
    public int Tie;
    /// <summary>The picture to draw (an image's override sprite if it has one); null draws a plain rectangle in <see cref="Color"/>.</summary>
    public Sprite? Sprite;
    /// <summary>Maps the element's local canvas units (origin at its pivot, y up) to world units.</summary>
    public Matrix3x2 Transform;
    /// <summary>Width and height in the element's local units.</summary>
    public Vector2 Size;
    /// <summary>Fraction from the bottom-left corner where the local origin lies.</summary>
    public Vector2 Pivot;
    public Rgba Color;
    /// <summary>Horizontal fill from the left edge, 0 to 1 (images only).</summary>
    public float FillAmount;
    public string? Text;
    /// <summary>Text height in local units.</summary>
    public float FontSize;
    public TextAlign Align;
    /// <summary>Text wider than <see cref="Size"/> is drawn smaller, to the box's width.</summary>
    public bool ShrinkToFit;
    /// <summary>A button held down: the host draws it slightly darker and smaller.</summary>
    public bool Pressed;
}

/// <summary>What one frame shows; filled by <c>RenderListBuilder</c> into lists that the caller owns and reuses.</summary>
public sealed class RenderList
{
    public Rgba Background;
    /// <summary>
    /// A veil over the letterbox bars (transparent for none), so a full-screen card that dims the view dims
    /// the whole window: the bars are the background seen through it.
    /// </summary>
    public Rgba BarsVeil;
    /// <summary>Sprites and particles, sorted by layer, order, then tie.</summary>
    public readonly List<WorldDraw> World = new(512);
    /// <summary>Shapes of the active sprite masks (world space).</summary>
    public readonly List<WorldDraw> Masks = new(16);
    /// <summary>The edges round those masks that have one, in the same order.</summary>
    public readonly List<WorldDraw> MaskEdges = new(16);
    public readonly List<UiDraw> Ui = new(64);
    /// <summary>Camera: world point at the centre of the view, half-height and aspect.</summary>
    public Vector2 CameraPosition;
    public float CameraHalfHeight = 5f;
    public float CameraAspect = 1.5f;

    public void Clear()
    {
        BarsVeil = default;
        World.Clear();
        Masks.Clear();
        MaskEdges.Clear();
        Ui.Clear();
    }
}
