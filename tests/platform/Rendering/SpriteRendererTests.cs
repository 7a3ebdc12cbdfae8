/*
 * Checks what a sprite renderer derives from its sprite, transform, colour and sorting layer:
 * world bounds, point hits, alpha and drawing index. Tests build their own Engine, add a renderer
 * through AddSprite, set properties and read the derived values back, so no state passes from one
 * test to the next. The layer tests also rely on the engine's layer table, which may be replaced
 * after a renderer has been given its layer name.
 */
using System.Numerics;

namespace LittleBaker.Platform.Tests.Rendering;

public class SpriteRendererTests
{
    /// <summary>
    /// Compares X and Y only, so a wrong Z passes here. The tolerance absorbs the rounding that
    /// sines and cosines leave in float coordinates.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector2.Distance(new(expected.X, expected.Y), new(actual.X, actual.Y)) < 1e-5f, $"expected {expected}, got {actual}");
    }

    // A 2 x 1 sprite on a child object; the parent stands at the origin.
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 2f, 0f, 1f, 1f, 0f, 1f, 1f, 0f, 1.5f, 2f, 2.5f)]                   // moved only
    [InlineData(0.5f, 0.5f, 0f, 0f, 90f, 1f, 1f, 0f, 1f, 1f, -0.5f, -1f, 0.5f, 1f)]                 // quarter turn swaps the sides
    [InlineData(0.5f, 0.5f, 0f, 0f, 45f, 1f, 1f, 0f, 1f, 1f, -1.0606602f, -1.0606602f, 1.0606602f, 1.0606602f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0f, 3f, 0.5f, 0f, 1f, 1f, -3f, -0.25f, 3f, 0.25f)]               // non-uniform scale
    [InlineData(0.5f, 0.5f, 0f, 0f, 90f, 2f, 1f, 0f, 1f, 1f, -0.5f, -2f, 0.5f, 2f)]                 // own scale acts before own turn
    [InlineData(0.5f, 0.5f, 0f, 0f, 90f, 1f, 1f, 0f, 2f, 1f, -1f, -1f, 1f, 1f)]                     // parent's stretch acts after the child's turn
    [InlineData(0.5f, 0.5f, 1f, 0f, 0f, 1f, 1f, 90f, 1f, 1f, -0.5f, 0f, 0.5f, 2f)]                  // turned parent carries the child round
    [InlineData(0f, 0f, 0f, 0f, 90f, 1f, 1f, 0f, 1f, 1f, -1f, 0f, 0f, 2f)]                          // pivot at the corner
    public void World_bounds_are_the_box_around_the_transformed_picture(
        float pivotX, float pivotY, float x, float y, float angle, float scaleX, float scaleY,
        float parentAngle, float parentScaleX, float parentScaleY,
        float minX, float minY, float maxX, float maxY)
    {
        // The picture spans 2 x 1 around its pivot, and the corners go through own scale, own
        // turn, own offset, then the parent. With the pivot at the corner it covers 0..2 by 0..1;
        // a quarter turn sends (x, y) to (-y, x), which gives -1..0 by 0..2.
        var engine = new Engine();
        var parent = engine.CreateObject("parent");
        parent.Transform.LocalAngleZ = parentAngle;
        parent.Transform.LocalScale = new Vector3(parentScaleX, parentScaleY, 1f);
        var renderer = engine.AddSprite("child", parent);
        renderer.Sprite = FrameDriver.Picture("child", 2f, 1f, new Vector2(pivotX, pivotY));
        renderer.Transform.LocalPosition = new Vector3(x, y, 0f);
        renderer.Transform.LocalAngleZ = angle;
        renderer.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);

        var bounds = renderer.Bounds;

        AssertNear(new Vector3(minX, minY, 0f), bounds.Min);
        AssertNear(new Vector3(maxX, maxY, 0f), bounds.Max);
    }

    [Fact]
    public void Points_in_the_plane_hit_a_sprite_whatever_its_depth()
    {
        var engine = new Engine();
        var renderer = engine.AddSprite("topper");
        renderer.Sprite = FrameDriver.Picture("topper", 2f, 2f);
        renderer.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        // Tilting by 60 degrees about X shortens the half height from 1 to cos 60 = 0.5, so Y =
        // 0.45 hits and 0.55 misses although the untilted picture would hold both.
        renderer.Transform.RotateLocal(Vector3.UnitX, 60f);

        var bounds = renderer.Bounds;

        // The near edge lies at about 2 - 0.87 = 1.13, in front of none of the tested points at Z
        // = 0, so a hit can only come from a test that leaves depth out.
        Assert.True(bounds.Min.Z > 0f);
        Assert.True(bounds.Contains(new Vector3(0.9f, 0.45f, 0f)));
        Assert.False(bounds.Contains(new Vector3(0.9f, 0.55f, 0f)));
    }

    [Fact]
    public void Alpha_changes_only_the_alpha_of_the_colour()
    {
        var renderer = new Engine().AddSprite("cheese");
        renderer.Color = new Rgba(0.2f, 0.4f, 0.6f, 1f);

        renderer.Alpha = 0.25f;

        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 0.25f), renderer.Color);
    }

    [Fact]
    public void A_layer_name_resolves_to_its_drawing_index()
    {
        var engine = new Engine { SortingLayers = new SortingLayers(["Back", "Default", "Draging"]) };
        var renderer = engine.AddSprite("flour");

        renderer.SortingLayerName = "Draging";

        // The index is the position of the name in the table, counted from 0.
        Assert.Equal(2, renderer.SortingLayer);
        Assert.Equal("Draging", renderer.SortingLayerName);
    }

    [Fact]
    public void An_unknown_layer_draws_on_default_and_is_reported_once()
    {
        var log = new RecordingLog();
        var engine = new Engine(new EngineServices { Log = log }) { SortingLayers = new SortingLayers(["Back", "Default"]) };
        var renderer = engine.AddSprite("flour");
        // Starting on index 0 makes the later fall to Default, index 1, a visible change.
        renderer.SortingLayerName = "Back";

        renderer.SortingLayerName = "Nowhere";
        renderer.SortingLayerName = "Nowhere";
        // Repeating the name and reading the index both give a second warning its chance to
        // appear.
        _ = renderer.SortingLayer;

        Assert.Equal(1, renderer.SortingLayer);
        Assert.Equal("Default", renderer.SortingLayerName);
        Assert.Single(log.Warnings);
        Assert.Contains("Nowhere", log.Warnings[0]);
    }

    [Fact]
    public void A_layer_set_before_the_layer_table_arrives_finds_its_place_once_it_does()
    {
        var engine = new Engine(new EngineServices { Log = new RecordingLog() });
        var renderer = engine.AddSprite("flour");
        renderer.SortingLayerName = "Draging";

        // The name was set while the table did not hold it, so the renderer has to keep the
        // requested name and resolve it against the new table.
        engine.SortingLayers = new SortingLayers(["Default", "TableItems", "Draging"]);

        Assert.Equal(2, renderer.SortingLayer);
        Assert.Equal("Draging", renderer.SortingLayerName);
    }
}
