using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>A rectangle for drop targets and touch areas, in the object's own units.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Enabled { get; set; } = true;

    public LocalRect LocalRect => LocalRect.FromCentre(Offset, Size);

    /// <summary>The world box around the (possibly turned) rectangle; the drop tests of the steps use this.</summary>
    public Bounds Bounds => LocalRect.WorldBounds(Transform.WorldMatrix);

    /// <summary>Whether the point lies on the rectangle itself, faces included; unlike <see cref="Bounds"/> this follows a turn.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => LocalRect.ContainsWorldPoint(Affine2D.Of(Transform.WorldMatrix), worldPoint);
}
