using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>
/// An axis-aligned box in world units. Points on its faces count as inside. The game's hit tests live in
/// the plane, so <see cref="Contains(Vector3)"/> compares x and y only: a sprite that turns about x or y
/// (one decoration does) gains depth, and a point at z = 0 must still land on it.
/// </summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    /// <summary>A box of no size at one point (a sprite renderer without a picture).</summary>
    public static Bounds At(Vector3 point) => new(point, point);
}

/// <summary>A rectangle in an object's own units (origin at its pivot, y up).</summary>
public readonly record struct LocalRect(Vector2 Min, Vector2 Max)
{
    /// <summary><paramref name="pivot"/> is the fraction of the size, from the bottom-left corner, where the origin lies.</summary>
    public static LocalRect FromSizeAndPivot(Vector2 size, Vector2 pivot) => new(-pivot * size, (Vector2.One - pivot) * size);

    public static LocalRect FromCentre(Vector2 centre, Vector2 size) => new(centre - size * 0.5f, centre + size * 0.5f);

    public Vector2 Size => Max - Min;

    /// <summary>The axis-aligned world box around this rectangle carried through <paramref name="world"/>.</summary>
    public Bounds WorldBounds(in Matrix4x4 world)
    {
        var a = Vector3.Transform(new Vector3(Min.X, Min.Y, 0f), world);
        var b = Vector3.Transform(new Vector3(Max.X, Min.Y, 0f), world);
        var c = Vector3.Transform(new Vector3(Min.X, Max.Y, 0f), world);
        var d = Vector3.Transform(new Vector3(Max.X, Max.Y, 0f), world);
        return new Bounds(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
    }

    /// <summary>
    /// Whether a world point lies on the rectangle itself (not its box), tested in local units through the
    /// inverse of <paramref name="world"/>, so turned and scaled objects hit where they are drawn.
    /// </summary>
    public bool ContainsWorldPoint(in Matrix3x2 world, Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(world, out var inverse)) return false;
        var p = Vector2.Transform(worldPoint, inverse);
        var lo = Vector2.Min(Min, Max);
        var hi = Vector2.Max(Min, Max);
        // The round trip through the inverse leaves a point on a face a hair to either side of it; faces count as inside.
        var slack = (hi - lo) * 1e-5f + new Vector2(1e-6f);
        return p.X >= lo.X - slack.X && p.X <= hi.X + slack.X && p.Y >= lo.Y - slack.Y && p.Y <= hi.Y + slack.Y;
    }
}
