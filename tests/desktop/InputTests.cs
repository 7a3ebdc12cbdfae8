/*
 * Feeds hand-made window events to the two classes that turn desktop input into what the game
 * reads. MouseTouchSource joins button events, which arrive between frames, with one sample per
 * frame into a single touch, while HostKeys answers a key press with a host command at once and
 * keeps the game's keys until they are taken. Both remember what happened before, so the order of
 * calls in a test is the scenario itself. xUnit makes a new instance of the class for each test
 * case, so that memory starts empty every time.
 */
using System.Numerics;
using LittleBaker.Platform;
using Microsoft.Xna.Framework.Input;

namespace LittleBaker.Desktop.Tests;

public class MouseTouchSourceTests
{
    private readonly MouseTouchSource _mouse = new();

    /// <summary>
    /// Samples one frame of an 800 x 600 window and returns the phase of its touch, or null when
    /// there is none. Every call also checks that the window's size is passed on, even in frames
    /// without a touch.
    /// </summary>
    private TouchPhase? Frame(int x, int y, bool pressed, bool focused = true)
    {
        var input = _mouse.Sample(x, y, pressed, focused, 800, 600);
        Assert.Equal((800, 600), (input.ScreenWidth, input.ScreenHeight));
        return input.TouchCount == 0 ? null : input.First.Phase;
    }

    [Fact]
    public void APressDragAndReleaseInsideTheWindowIsOneTouch()
    {
        Assert.Null(Frame(10, 10, false));
        Assert.Equal(TouchPhase.Began, Frame(10, 10, true));
        Assert.Equal(TouchPhase.Stationary, Frame(10, 10, true));
        Assert.Equal(TouchPhase.Moved, Frame(50, 60, true));
        Assert.Equal(TouchPhase.Ended, Frame(50, 60, false));
        Assert.Null(Frame(50, 60, false));
    }

    [Fact]
    public void AClickShorterThanAFrameBeginsATouchAtThePressAndEndsItInTheNextFrame()
    {
        Assert.Null(Frame(10, 10, false));
        _mouse.ButtonEvent(true, 200, 150);
        _mouse.ButtonEvent(false, 200, 150);

        // Both events came between two frames, so the sample sees only a button that is up and a
        // pointer already at 205. The touch must therefore come from the events, at 200, and its
        // end waits a frame because a frame's touch has one phase.
        var began = _mouse.Sample(205, 150, false, true, 800, 600);
        Assert.Equal((TouchPhase.Began, new Vector2(200, 150)), (began.First.Phase, began.First.Position));
        var ended = _mouse.Sample(205, 150, false, true, 800, 600);
        Assert.Equal((TouchPhase.Ended, new Vector2(200, 150)), (ended.First.Phase, ended.First.Position));
        Assert.Null(Frame(205, 150, false));
    }

    [Fact]
    public void AQuickClickOutsideTheWindowOrWithoutFocusIsNoTouch()
    {
        _mouse.ButtonEvent(true, -3, 150);
        _mouse.ButtonEvent(false, -3, 150);
        Assert.Null(Frame(10, 10, false));
        _mouse.ButtonEvent(true, 100, 100);
        _mouse.ButtonEvent(false, 100, 100);
        // The click itself is inside the window, but the frame that would begin its touch has no
        // focus. It is dropped there, not kept: the next frame has focus and still shows nothing.
        Assert.Null(Frame(100, 100, false, focused: false));
        Assert.Null(Frame(100, 100, false));
    }

    [Fact]
    public void AnOrdinaryPressSeenByItsEventsAndByTheSampleIsOneTouch()
    {
        _mouse.ButtonEvent(true, 10, 10);
        // The event and the sample report the same press. If the event stayed pending after this
        // frame, it would show up as a second touch after the release.
        Assert.Equal(TouchPhase.Began, Frame(10, 10, true));
        _mouse.ButtonEvent(false, 10, 10);
        Assert.Equal(TouchPhase.Ended, Frame(10, 10, false));
        Assert.Null(Frame(10, 10, false));
    }

    [Theory]
    [InlineData(640, 420)]   // on to the next key
    [InlineData(900, 420)]   // and out of the window
    public void ATouchEndsWhereTheButtonWasLetGoThoughThePointerHasMovedOnByTheNextFrame(int movedToX, int movedToY)
    {
        _mouse.ButtonEvent(true, 300, 200);
        Assert.Equal(TouchPhase.Began, Frame(300, 200, true));
        _mouse.ButtonEvent(false, 300, 200);

        // The place of the release event decides, not the sampled pointer. In the second row the
        // pointer is at 900, outside the 800 wide window, and the touch still ends normally at
        // (300, 200) instead of being cancelled.
        var ended = _mouse.Sample(movedToX, movedToY, false, true, 800, 600);
        Assert.Equal((TouchPhase.Ended, new Vector2(300, 200)), (ended.First.Phase, ended.First.Position));
        Assert.Null(Frame(movedToX, movedToY, false));
    }

    [Fact]
    public void TheTouchCarriesTheWindowPosition()
    {
        var input = _mouse.Sample(123, 456, true, true, 800, 600);

        Assert.Equal(new Vector2(123, 456), input.First.Position);
    }

    /// <summary>
    /// The last row has y = 600 in a window 600 high, which already counts as outside: the lower
    /// edge is exclusive.
    /// </summary>
    [Theory]
    [InlineData(400, 300, false)] // focus lost while held
    [InlineData(-5, 300, true)]   // dragged out of the window
    [InlineData(400, 600, true)]
    public void LosingTheWindowWhileHeldCancels(int x, int y, bool focused)
    {
        Frame(400, 300, true);

        Assert.Equal(TouchPhase.Cancelled, Frame(x, y, true, focused));
        Assert.Null(Frame(x, y, true, focused));
        // The pointer is back inside with focus, but the button has been down since before the
        // cancel. A new touch needs a release first.
        Assert.Null(Frame(400, 300, true));
    }

    [Fact]
    public void AButtonHeldFromOutsideDoesNotBeginATouchWhenItComesIn()
    {
        Assert.Null(Frame(-20, 100, true));
        Assert.Null(Frame(100, 100, true));
        // This frame with the button up is what lets the next press count.
        Assert.Null(Frame(100, 100, false));
        Assert.Equal(TouchPhase.Began, Frame(100, 100, true));
    }

    [Fact]
    public void APressWithoutFocusDoesNotBegin()
    {
        Assert.Null(Frame(100, 100, true, focused: false));
        Assert.Null(Frame(100, 100, true));
    }
}

public class HostKeysTests
{
    private readonly HostKeys _keys = new();

    [Theory]
    [InlineData(new[] { Keys.F11 }, HostCommand.ToggleFullScreen)]
    [InlineData(new[] { Keys.LeftAlt, Keys.Enter }, HostCommand.ToggleFullScreen)]
    [InlineData(new[] { Keys.RightAlt, Keys.Enter }, HostCommand.ToggleFullScreen)]
    [InlineData(new[] { Keys.Enter }, HostCommand.None)]
    [InlineData(new[] { Keys.F12 }, HostCommand.SaveScreenshot)]
    [InlineData(new[] { Keys.LeftAlt, Keys.F4 }, HostCommand.Close)]
    [InlineData(new[] { Keys.F4 }, HostCommand.None)]
    [InlineData(new[] { Keys.Escape }, HostCommand.None)]
    public void KeysAndCombinations(Keys[] pressed, HostCommand expected)
    {
        // The keys go down in the array's order and stay down, and only the last answer is
        // compared. A modifier must therefore come first in its row, so that Enter or F4 finds Alt
        // already held.
        var last = HostCommand.None;
        foreach (var key in pressed) last = _keys.KeyDown(key);

        Assert.Equal(expected, last);
    }

    [Fact]
    public void AHeldKeyActsOnceUntilReleased()
    {
        Assert.Equal(HostCommand.ToggleFullScreen, _keys.KeyDown(Keys.F11));
        // A second KeyDown with no KeyUp between is what key repeat looks like. Acting on it would
        // switch full screen back and forth while the key is held.
        Assert.Equal(HostCommand.None, _keys.KeyDown(Keys.F11));
        _keys.KeyUp(Keys.F11);
        Assert.Equal(HostCommand.ToggleFullScreen, _keys.KeyDown(Keys.F11));
    }

    /// <summary>
    /// Shift is reported only along with a game key, so the last row, which ends with Shift, gives
    /// None. Alt+Enter belongs to the host and must not reach the game as Enter. The number pad's
    /// digits share the flags of the top row.
    /// </summary>
    [Theory]
    [InlineData(new[] { Keys.Tab }, KeyPresses.Tab)]
    [InlineData(new[] { Keys.LeftShift, Keys.Tab }, KeyPresses.Tab | KeyPresses.Shift)]
    [InlineData(new[] { Keys.RightShift, Keys.Tab }, KeyPresses.Tab | KeyPresses.Shift)]
    [InlineData(new[] { Keys.Left, Keys.Up }, KeyPresses.Left | KeyPresses.Up)]
    [InlineData(new[] { Keys.Right, Keys.Down }, KeyPresses.Right | KeyPresses.Down)]
    [InlineData(new[] { Keys.Space }, KeyPresses.Space)]
    [InlineData(new[] { Keys.Enter }, KeyPresses.Enter)]
    [InlineData(new[] { Keys.LeftAlt, Keys.Enter }, KeyPresses.None)]
    [InlineData(new[] { Keys.D0, Keys.D7 }, KeyPresses.Digit0 | KeyPresses.Digit7)]
    [InlineData(new[] { Keys.NumPad3 }, KeyPresses.Digit3)]
    [InlineData(new[] { Keys.D9 }, KeyPresses.Digit9)]
    [InlineData(new[] { Keys.F11, Keys.F12, Keys.Escape, Keys.A, Keys.LeftShift }, KeyPresses.None)]
    public void The_game_s_keys_are_kept_for_the_next_frame_and_the_host_s_are_not(Keys[] pressed, KeyPresses expected)
    {
        foreach (var key in pressed) _keys.KeyDown(key);

        Assert.Equal(expected, _keys.TakeGameKeys());
        Assert.Equal(KeyPresses.None, _keys.TakeGameKeys());   // taken once
    }

    [Fact]
    public void A_held_space_presses_once_until_it_is_let_go()
    {
        _keys.KeyDown(Keys.Space);
        Assert.Equal(KeyPresses.Space, _keys.TakeGameKeys());
        // Taking the presses must not forget that the key is down, or this repeat would count as a
        // new press.
        _keys.KeyDown(Keys.Space);
        Assert.Equal(KeyPresses.None, _keys.TakeGameKeys());
        _keys.KeyUp(Keys.Space);
        _keys.KeyDown(Keys.Space);
        Assert.Equal(KeyPresses.Space, _keys.TakeGameKeys());
    }

    [Fact]
    public void AltReleasedWhileTheWindowWasAwayNoLongerCounts()
    {
        _keys.KeyDown(Keys.LeftAlt);
        // The window gets no KeyUp for a key released while it is away, so losing focus has to
        // forget the held keys. Otherwise the Enter below would be read as Alt+Enter and switch
        // full screen.
        _keys.FocusLost();

        Assert.Equal(HostCommand.None, _keys.KeyDown(Keys.Enter));
    }
}
