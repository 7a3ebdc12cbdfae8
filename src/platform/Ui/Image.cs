using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>A picture on a canvas, with a horizontal fill from the left (progress bars).</summary>
public sealed class Image : Component, IHasAlpha, IHasFill
{
    private float _fillAmount = 1f;
    private Vector2? _size;

    public Sprite? Sprite { get; set; }
    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }
    public Sprite? ShownSprite => OverrideSprite ?? Sprite;

    public Rgba Color { get; set; } = Rgba.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Fraction of the width drawn from the left edge, kept in [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Width and height in local (canvas) units; until set, the sprite's own size (world size x 100).</summary>
    public Vector2 Size
    {
        get => _size ?? ((Sprite ?? OverrideSprite) is { } s ? s.Size / Canvas.UnitScale : Vector2.Zero);
        set => _size = value;
    }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the image catches touches: a panel over buttons keeps them from being pressed through it.</summary>
    public bool RaycastTarget { get; set; } = true;

    public LocalRect Rect => LocalRect.FromSizeAndPivot(Size, Pivot);
}
