namespace LittleBaker.Platform;

/// <summary>
/// The root of a UI tree. Images and labels draw, and buttons take touches, only under an active canvas.
/// The canvas object carries the scale <see cref="UnitScale"/>, so its children are placed in canvas units
/// (1500 x 1000 across the view, origin at the centre, y up) through the same transforms as the world.
/// </summary>
public sealed class Canvas : Component
{
    public const float Width = 1500f;
    public const float Height = 1000f;
    /// <summary>World units per canvas unit.</summary>
    public const float UnitScale = 0.01f;

    /// <summary>
    /// Canvases draw, and take touches, in this order, lowest first; equal ones in hierarchy order. A canvas
    /// kept across scenes (created before them, so earlier in the hierarchy) draws above every scene's own
    /// canvas with a higher order.
    /// </summary>
    public int SortingOrder { get; set; }
}
