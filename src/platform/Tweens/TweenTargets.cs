namespace LittleBaker.Platform;

/// <summary>A component with an opacity that a fade tween can drive, such as a sprite renderer's colour alpha.</summary>
public interface IHasAlpha
{
    /// <summary>Opacity in [0, 1]; setting it leaves the colour's other channels alone.</summary>
    float Alpha { get; set; }
}

/// <summary>A component with a fill amount that a fill tween can drive, such as a UI image.</summary>
public interface IHasFill
{
    /// <summary>How much of the picture is shown, 0 (none) to 1 (all).</summary>
    float FillAmount { get; set; }
}
