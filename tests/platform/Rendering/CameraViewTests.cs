using System.Numerics;

namespace LittleBaker.Platform.Tests.Rendering;

/// <summary>
/// The camera's 15 x 10 world units (half-height 5, aspect 1.5) shown as large as a window holds, in its
/// middle, with bars on the two sides it does not fill: window pixels to world points, in windows of three shapes.
/// </summary>
public class CameraViewTests
{
    [Theory]
    // 1377 x 918 is 3:2: the view fills it, 91.8 pixels a unit.
    [InlineData(1377, 918, 0f, 0f, -7.5f, 5f)]
    [InlineData(1377, 918, 1377f, 918f, 7.5f, -5f)]
    [InlineData(1377, 918, 688.5f, 459f, 0f, 0f)]
    [InlineData(1377, 918, 923f, 569.16f, 2.5544662f, -1.2f)]
    // Wider: 1377 x 918 of view in the middle of 1600, bars of 111.5 left and right.
    [InlineData(1600, 918, 111.5f, 0f, -7.5f, 5f)]
    [InlineData(1600, 918, 1488.5f, 918f, 7.5f, -5f)]
    [InlineData(1600, 918, 800f, 459f, 0f, 0f)]
    [InlineData(1600, 918, 0f, 459f, -8.714597f, 0f)]
    // Taller: 1377 x 918 of view in the middle of 1100, bars of 91 above and below.
    [InlineData(1377, 1100, 0f, 91f, -7.5f, 5f)]
    [InlineData(1377, 1100, 1377f, 1009f, 7.5f, -5f)]
    [InlineData(1377, 1100, 688.5f, 550f, 0f, 0f)]
    [InlineData(1377, 1100, 688.5f, 0f, 0f, 5.991285f)]
    public void A_window_pixel_is_the_world_point_of_the_view_centred_in_the_window(int width, int height, float px, float py, float x, float y)
    {
        var camera = new Camera { Aspect = 1.5f };
        var world = camera.ScreenToWorld(new Vector2(px, py), width, height);
        Assert.Equal(x, world.X, 3);
        Assert.Equal(y, world.Y, 3);

        var back = camera.WorldToScreen(new Vector3(x, y, 0f), width, height);
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
    }

    [Theory]
    [InlineData(1377, 918, 91.8f)]
    [InlineData(1600, 918, 91.8f)]
    [InlineData(1377, 1100, 91.8f)]
    [InlineData(1500, 1000, 100f)]
    public void The_view_shows_as_many_pixels_a_unit_as_its_tighter_side_allows(int width, int height, float perUnit) =>
        Assert.Equal(perUnit, new Camera { Aspect = 1.5f }.PixelsPerUnit(width, height), 3);
}
