/*
 * Checks that the keys given with a frame can be read from the engine's input during that frame,
 * and that an IKeyTouches set on the engine may swap the frame's input before the UI and the game
 * read it. SpaceTouches is the shaper used here: it keeps one flag between frames, so a press
 * takes two ticks to become a whole tap. The last tests cover turning digits into keys and back.
 */
using System.Numerics;
using LittleBaker.Platform.Tests.Rendering;

namespace LittleBaker.Platform.Tests.Input;

/// <summary>The frame's keys: what the engine's input tells of them, and touches made of them before the UI sees the frame.</summary>
public class KeyInputTests
{
    /// <summary>Space becomes a touch of the key finger at world (2, 0): begun in its frame, ended in the next.</summary>
    private sealed class SpaceTouches : IKeyTouches
    {
        /// <summary>
        /// Carries the open touch from one frame to the next; while it is set, the next call ends
        /// the touch whatever keys that frame holds.
        /// </summary>
        private bool _ends;

        public FrameInput Shape(in FrameInput input)
        {
            // World (2, 0) is pixel (950, 500) in the test window.
            var at = FrameDriver.ScreenOf(2f, 0f);
            if (_ends)
            {
                _ends = false;
                return FrameInput.OneTouch(input.ScreenWidth, input.ScreenHeight, new Touch(Touch.KeyFinger, TouchPhase.Ended, at));
            }
            if (!input.Keys.HasFlag(KeyPresses.Space)) return input;
            _ends = true;
            return new FrameInput(input.ScreenWidth, input.ScreenHeight, 1, new Touch(Touch.KeyFinger, TouchPhase.Began, at)) { Keys = input.Keys };
        }
    }

    private static FrameInput Keys(KeyPresses keys) => FrameInput.NoTouch(FrameDriver.ScreenWidth, FrameDriver.ScreenHeight) with { Keys = keys };

    [Fact]
    public void The_keys_of_a_frame_are_the_input_s_for_that_frame_only()
    {
        var engine = new Engine();
        engine.Tick(Keys(KeyPresses.Tab | KeyPresses.Shift), FrameDriver.Step);
        Assert.Equal(KeyPresses.Tab | KeyPresses.Shift, engine.Input.Keys);
        engine.Frames();
        Assert.Equal(KeyPresses.None, engine.Input.Keys);
    }

    [Fact]
    public void A_key_s_touch_presses_a_button_as_a_finger_s_does_and_the_game_sees_it_made_by_a_key()
    {
        var engine = new Engine();
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.Transform.SetUniformScale(Canvas.UnitScale);
        var go = engine.CreateObject("B", canvas);
        // UnitScale has to bring 200 canvas units to world x 2, where the shaper puts its touch.
        go.Transform.LocalPosition = new Vector3(200f, 0f, 0f);
        go.AddComponent<Image>().Size = new Vector2(100f, 100f);
        int clicks = 0;
        go.AddComponent<Button>().OnClick = () => clicks++;
        engine.KeyTouches = new SpaceTouches();
        engine.Frames();

        engine.Tick(Keys(KeyPresses.Enter), FrameDriver.Step);
        // Enter is not Space, so Shape hands the frame back unchanged.
        Assert.Equal(0, engine.Input.TouchCount);
        engine.Tick(Keys(KeyPresses.Space), FrameDriver.Step);
        Assert.True(engine.Input.GetTouch(0).MadeByKey);
        Assert.Equal(0, clicks);
        // This frame has no keys, yet Shape still ends the touch, and the click comes with that
        // release.
        engine.Frames();
        Assert.Equal(1, clicks);
        Assert.False(new Touch(0, TouchPhase.Began, Vector2.Zero).MadeByKey);
    }

    [Theory]
    [InlineData(0, KeyPresses.Digit0)]
    [InlineData(5, KeyPresses.Digit5)]
    [InlineData(9, KeyPresses.Digit9)]
    public void Each_digit_has_its_key(int digit, KeyPresses key)
    {
        Assert.Equal(key, KeyPressesExtensions.Digit(digit));
        // Tab is mixed in to show that other keys do not disturb the digit.
        Assert.Equal(digit, (key | KeyPresses.Tab).DigitPressed());
    }

    [Fact]
    public void No_digit_pressed_reads_minus_one()
    {
        Assert.Equal(-1, (KeyPresses.Space | KeyPresses.Shift).DigitPressed());
    }
}
