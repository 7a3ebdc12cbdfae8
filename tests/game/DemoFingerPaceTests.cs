using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>The demo's finger alone, given one tap: when it comes down and lifts, at a child's pace and quicker.</summary>
public class DemoFingerPaceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Plays the finger frame by frame until it has tapped; the game-seconds of its touch's start and end, and where it touched.</summary>
    private static (float Began, float Ended, Vector2 At) Tap(Vector2 target, float pauseBefore, float pace)
    {
        var engine = new Engine();
        bool given = false;
        var finger = new DemoFinger(engine.Camera, pace, () =>
        {
            if (given) return null;
            given = true;
            return Gesture.Tap(target, pauseBefore);
        });
        var real = FrameInput.NoTouch(1500, 1000);
        float began = -1f;
        Vector2 at = default;
        for (int frame = 0; frame < 600; frame++)
        {
            var input = finger.Step(real, Frame);
            if (input.TouchCount == 0) continue;
            switch (input.First.Phase)
            {
                case TouchPhase.Began:
                    began = frame * Frame;
                    at = finger.At;
                    break;
                case TouchPhase.Ended:
                    return (began, frame * Frame, at);
            }
        }
        throw new TimeoutException("the finger never lifted");
    }

    // The finger starts low on the right at (5.5, -3.6). It glides at 5 units/s, never quicker than 0.35 s and
    // never slower than 1.1 s, hovers 0.35 s, presses 0.12 s but at least three frames; all of it divided by the pace.
    [Theory]
    [InlineData(0.5f, -3.6f, 0f, 1f, 1.35f, 0.12f)]     // five units: a second's glide
    [InlineData(0.5f, -3.6f, 1.2f, 1f, 2.55f, 0.12f)]   // the look before reaching out comes first
    [InlineData(5f, -3.6f, 0f, 1f, 0.70f, 0.12f)]       // half a unit: the shortest glide
    [InlineData(-5.5f, -3.6f, 0f, 1f, 1.45f, 0.12f)]    // eleven units: the longest glide
    [InlineData(0.5f, -3.6f, 0f, 8f, 0.169f, 0.05f)]    // eight times quicker: the press still lasts three frames
    public void A_tap_comes_down_after_the_look_the_glide_and_the_hover_and_lifts_after_the_press(
        float x, float y, float pause, float pace, float began, float press)
    {
        var (down, up, at) = Tap(new Vector2(x, y), pause, pace);

        // Each stage begins in the frame after the last one ended: a few frames late at most.
        Assert.InRange(down, began - Frame, began + 3 * Frame);
        Assert.InRange(up - down, press - 0.001f, press + Frame);
        Assert.True(Vector2.Distance(new Vector2(x, y), at) < 1e-4f, $"touched at {at}");
    }
}
