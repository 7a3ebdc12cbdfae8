/*
 * Checks where a BoxCollider2D lies in the world once its offset, its size and the transforms
 * above it are applied. Two answers are compared: Bounds, an upright box around the shape, and
 * OverlapPoint, which tests the shape itself. They agree for an unturned collider and part ways
 * once it is turned. Edges count as inside for both.
 */
using System.Numerics;
using LittleBaker.Platform.Tests.Rendering;

namespace LittleBaker.Platform.Tests.Physics;

public class BoxCollider2DTests
{
    // Parent scaled by 2 at the origin; child at (1, 1) with a collider offset (0.5, 0), size (1, 2).
    // Local box x [0, 1], y [-1, 1]; in world x [2, 4], y [0, 4].
    private static BoxCollider2D ScaledTarget()
    {
        var engine = new Engine();
        var parent = engine.CreateObject("Table");
        parent.Transform.SetUniformScale(2f);
        var bowl = engine.CreateObject("Bowl", parent);
        // The parent's scale acts on the position and the offset too: the bowl stands at world (2,
        // 2), and the offset of 0.5 becomes 1, so the box is centred on (3, 2).
        bowl.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        var collider = bowl.AddComponent<BoxCollider2D>();
        collider.Offset = new Vector2(0.5f, 0f);
        collider.Size = new Vector2(1f, 2f);
        return collider;
    }

    [Theory]
    [InlineData(3f, 2f, true)]          // centre
    [InlineData(2f, 0f, true)]          // corners
    [InlineData(4f, 0f, true)]
    [InlineData(2f, 4f, true)]
    [InlineData(4f, 4f, true)]
    [InlineData(3f, 0f, true)]          // faces
    [InlineData(3f, 4f, true)]
    [InlineData(2f, 2f, true)]
    [InlineData(4f, 2f, true)]
    [InlineData(1.999f, 2f, false)]     // just outside each face
    [InlineData(4.001f, 2f, false)]
    [InlineData(3f, -0.001f, false)]
    [InlineData(3f, 4.001f, false)]
    [InlineData(1.5f, 2f, false)]       // where the box would be without its offset
    public void Points_on_faces_and_corners_are_inside(float x, float y, bool inside)
    {
        var collider = ScaledTarget();

        // The point has z 0, so the flat bounds must still contain their own plane.
        Assert.Equal(inside, collider.Bounds.Contains(new Vector3(x, y, 0f)));
        Assert.Equal(inside, collider.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void World_bounds_follow_offset_and_parent_scale()
    {
        var bounds = ScaledTarget().Bounds;

        Assert.Equal(new Vector2(2f, 0f), new Vector2(bounds.Min.X, bounds.Min.Y));
        Assert.Equal(new Vector2(4f, 4f), new Vector2(bounds.Max.X, bounds.Max.Y));
    }

    [Fact]
    public void A_turned_collider_has_a_wider_box_but_overlaps_only_its_own_shape()
    {
        var engine = new Engine();
        var target = engine.CreateObject("EatRect");
        // Turned by 45 degrees, the 2 x 2 square stands on a corner, and its corners lie on the
        // axes at the square root of 2, about 1.414.
        target.Transform.LocalAngleZ = 45f;
        var collider = target.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(2f, 2f);

        var bounds = collider.Bounds;
        // Inside the upright box, as 1.3 is less than 1.414, but outside the turned square, where
        // |x| + |y| may be at most 1.414 and here is 2.6.
        var nearBoxCorner = new Vector2(1.3f, 1.3f);

        Assert.Equal(MathF.Sqrt(2f), bounds.Max.X, 5);
        Assert.True(bounds.Contains(nearBoxCorner));
        Assert.False(collider.OverlapPoint(nearBoxCorner));
        Assert.True(collider.OverlapPoint(new Vector2(0f, MathF.Sqrt(2f))));
    }

    [Fact]
    public void A_non_uniformly_stretched_parent_stretches_the_box()
    {
        var engine = new Engine();
        var parent = engine.CreateObject("Shelf");
        // The half size of 1 becomes 3 across and 0.5 up, around (-1, 1): x from -4 to 2, y from
        // 0.5 to 1.5.
        parent.Transform.LocalScale = new Vector3(3f, 0.5f, 1f);
        parent.Transform.LocalPosition = new Vector3(-1f, 1f, 0f);
        var collider = engine.CreateObject("Shape", parent).AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(2f, 2f);

        var bounds = collider.Bounds;

        Assert.Equal(new Vector3(-4f, 0.5f, 0f), bounds.Min);
        Assert.Equal(new Vector3(2f, 1.5f, 0f), bounds.Max);
        Assert.True(collider.OverlapPoint(new Vector2(2f, 1.5f)));
        Assert.False(collider.OverlapPoint(new Vector2(2f, 1.51f)));
    }
}
