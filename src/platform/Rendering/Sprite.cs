using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>
/// A picture from the scene content (an SVG file). Its size in world units is the SVG size / 100.
/// <see cref="Pivot"/> is a fraction of the size measured from the bottom-left corner (y up); the
/// default is the centre. In sprite-local units the picture covers
/// x in [-Pivot.X * Width, (1 - Pivot.X) * Width] and y in [-Pivot.Y * Height, (1 - Pivot.Y) * Height].
/// </summary>
public sealed class Sprite
{
    public const float PixelsPerUnit = 100f;

    public Sprite(string name, string path, float width, float height, Vector2? pivot = null)
    {
        Name = name;
        Path = path;
        Width = width;
        Height = height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        // Told once here: the renderer asks for every picture it draws, every frame.
        IsPhoto = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
    }

    public string Name { get; }
    /// <summary>Full path of the SVG file (empty for sprites made in code, for example in tests).</summary>
    public string Path { get; }
    public float Width { get; }
    public float Height { get; }
    public Vector2 Pivot { get; }

    public Vector2 Size => new(Width, Height);

    /// <summary>A photo of the player's album (a PNG file in the data folder), not a picture of the content.</summary>
    public bool IsPhoto { get; }

    /// <summary>Bottom-left corner in sprite-local units.</summary>
    public Vector2 Min => new(-Pivot.X * Width, -Pivot.Y * Height);
    /// <summary>Top-right corner in sprite-local units.</summary>
    public Vector2 Max => new((1f - Pivot.X) * Width, (1f - Pivot.Y) * Height);

    /// <summary>A sprite sized from its SVG file, which is read and checked whole first; false, and why, if it is not fit to draw.</summary>
    public static bool TryFromSvg(string name, string path, [NotNullWhen(true)] out Sprite? sprite, out string? problem, Vector2? pivot = null)
    {
        sprite = SvgCheck.TryCheck(path, out float widthPx, out float heightPx, out problem)
            ? new Sprite(name, path, widthPx / PixelsPerUnit, heightPx / PixelsPerUnit, pivot)
            : null;
        return sprite is not null;
    }

    public override string ToString() => Name;
}
