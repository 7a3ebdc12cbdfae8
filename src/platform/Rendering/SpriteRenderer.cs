namespace LittleBaker.Platform;

/// <summary>Draws a sprite at its object's place, sorted by layer, then order, then hierarchy.</summary>
public sealed class SpriteRenderer : Component, IHasAlpha
{
    private SortingLayerChoice _layer;

    public Sprite? Sprite { get; set; }
    /// <summary>Tint with straight alpha; white draws the picture as it is.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The colour's alpha alone, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>A name from the engine's sorting layers; one that is not there draws on (and reads back as) "Default".</summary>
    [SortingLayerName]
    public string SortingLayerName
    {
        get => _layer.Name(this);
        set => _layer.Set(value, this);
    }

    /// <summary>Index of the layer in drawing order.</summary>
    public int SortingLayer => _layer.Index(this);
    public int SortingOrder { get; set; }
    public MaskInteraction MaskInteraction { get; set; }

    /// <summary>
    /// The colour this picture shows along the edge of a hole that a mask with an <see cref="SpriteMask.Edge"/>
    /// makes in it (the crumbs round a bite); transparent for none.
    /// </summary>
    public Rgba MaskEdgeColor { get; set; } = Rgba.Transparent;
    public bool Enabled { get; set; } = true;

    /// <summary>The world box around the transformed picture; a renderer without a sprite has a box of no size at its pivot.</summary>
    public Bounds Bounds
    {
        get
        {
            var world = Transform.WorldMatrix;
            return Sprite is null
                ? Bounds.At(world.Translation)
                : new LocalRect(Sprite.Min, Sprite.Max).WorldBounds(world);
        }
    }
}

/// <summary>A shape that shows or hides sprites whose <see cref="MaskInteraction"/> asks for it (a bite out of the cake).</summary>
public sealed class SpriteMask : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>
    /// A band round the shape, a little wider than it, where the pictures it hides show their
    /// <see cref="SpriteRenderer.MaskEdgeColor"/> instead, as far as they are left uncovered: the bitten edge.
    /// </summary>
    public Sprite? Edge { get; set; }

    public bool Enabled { get; set; } = true;
}
