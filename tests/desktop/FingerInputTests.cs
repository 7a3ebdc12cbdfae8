/*
 * Checks how raw finger, mouse and focus events become the touches the game sees in a frame.
 * WindowTouches takes events through Finger, MouseButton and FocusLost, and Sample then turns what
 * has gathered into phases, positions and touch numbers. The SDL tests cover the step before it,
 * laying out raw event memory and checking which IPointerEvents call Sdl.Tell makes of it. The
 * script tests cover a text form of the finger events, released frame by frame by
 * FingerScript.Due. Events must come before the sample that reports them, and state carries over
 * from frame to frame within a test.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using LittleBaker.Platform;

namespace LittleBaker.Desktop.Tests;

/// <summary>The fingers of a touch screen and the mouse together, as the window hands them to the game (an 800 x 600 window).</summary>
public class WindowTouchesTests
{
    /// <summary>
    /// Made anew for each test by xUnit, so the touch numbers start again from 1; within a test it
    /// remembers the held fingers between calls of Frame.
    /// </summary>
    private readonly WindowTouches _touches = new();

    /// <summary>One frame: the mouse up at (0, 0) unless told; the frame's touches as "Phase x y #id".</summary>
    private string[] Frame(bool mousePressed = false, int mouseX = 0, int mouseY = 0, bool focused = true)
    {
        // Fingers arrive as fractions of the window and the mouse in pixels; the size given here
        // turns the fractions into pixels, so 0.25, 0.75 becomes 200, 450.
        var input = _touches.Sample(mouseX, mouseY, mousePressed, focused, 800, 600);
        var seen = new List<string>();
        if (input.TouchCount > 0) seen.Add(Text(input.First));
        if (input.TouchCount > 1) seen.Add(Text(input.Second));
        return [.. seen];
    }

    private static string Text(Touch t) => $"{t.Phase} {t.Position.X:0} {t.Position.Y:0} #{t.FingerId}";

    [Fact]
    public void TwoFingersAreTwoTouchesNumberedFromOneInTheOrderTheyWentDown()
    {
        _touches.Finger(FingerAction.Down, 7001, 0.5f, 0.5f);
        Assert.Equal(["Began 400 300 #1"], Frame());
        _touches.Finger(FingerAction.Down, 7002, 0.25f, 0.75f);
        Assert.Equal(["Stationary 400 300 #1", "Began 200 450 #2"], Frame());
        _touches.Finger(FingerAction.Move, 7002, 0.3f, 0.75f);
        _touches.Finger(FingerAction.Move, 7001, 0.1f, 0.1f);
        // The moves came in the other order, second finger first, yet the touches keep the order
        // in which the fingers went down.
        Assert.Equal(["Moved 80 60 #1", "Moved 240 450 #2"], Frame());
        // The first lifted: the second is the first touch now, and a new finger comes after it.
        _touches.Finger(FingerAction.Up, 7001, 0.1f, 0.1f);
        // A lifted finger keeps its place for the frame that reports its end; the second moves up
        // to first place in the frame after.
        Assert.Equal(["Ended 80 60 #1", "Stationary 240 450 #2"], Frame());
        // The system uses the id 7001 again, but the touch gets the new number 3, so the game
        // cannot take it for the finger that ended.
        _touches.Finger(FingerAction.Down, 7001, 0.9f, 0.9f);
        Assert.Equal(["Stationary 240 450 #2", "Began 720 540 #3"], Frame());
        _touches.Finger(FingerAction.Up, 7002, 0.3f, 0.75f);
        _touches.Finger(FingerAction.Up, 7001, 0.9f, 0.9f);
        Assert.Equal(["Ended 240 450 #2", "Ended 720 540 #3"], Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void AFingerThatGoesDownWhileTwoAreHeldIsNeverSeenNotEvenWhenOneOfThemEnds()
    {
        _touches.Finger(FingerAction.Down, 1, 0.1f, 0.1f);
        _touches.Finger(FingerAction.Down, 2, 0.2f, 0.2f);
        Assert.Equal(["Began 80 60 #1", "Began 160 120 #2"], Frame());
        _touches.Finger(FingerAction.Down, 3, 0.3f, 0.3f);
        Assert.Equal(["Stationary 80 60 #1", "Stationary 160 120 #2"], Frame());
        _touches.Finger(FingerAction.Up, 1, 0.1f, 0.1f);
        Assert.Equal(["Ended 80 60 #1", "Stationary 160 120 #2"], Frame());
        _touches.Finger(FingerAction.Move, 3, 0.35f, 0.3f);
        // There is room for a second touch now and finger 3 is moving, but it went down when both
        // places were taken and stays unseen until it is lifted.
        Assert.Equal(["Stationary 160 120 #2"], Frame());
        _touches.Finger(FingerAction.Up, 3, 0.35f, 0.3f);
        _touches.Finger(FingerAction.Up, 2, 0.2f, 0.2f);
        Assert.Equal(["Ended 160 120 #2"], Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void AFingerDownAndUpBetweenTwoFramesBeginsWhereItWentDownAndEndsInTheNextFrameWhereItWasLifted()
    {
        _touches.Finger(FingerAction.Down, 5, 0.5f, 0.5f);
        _touches.Finger(FingerAction.Move, 5, 0.6f, 0.5f);
        _touches.Finger(FingerAction.Up, 5, 0.625f, 0.5f);
        // Three events lie between two frames, but a touch shows one phase a frame. The beginning
        // uses the place of the press (0.5 x 800 = 400), the move to 480 is passed over, and the
        // end waits for the next frame at 0.625 x 800 = 500.
        Assert.Equal(["Began 400 300 #1"], Frame());
        Assert.Equal(["Ended 500 300 #1"], Frame());
        Assert.Empty(Frame());
    }

    /// <summary>
    /// The two places are 8 pixels left of the window and 12 below it. Only the press decides:
    /// sliding into the window afterwards does not start a touch.
    /// </summary>
    [Theory]
    [InlineData(-0.01f, 0.5f)]
    [InlineData(0.5f, 1.02f)]
    public void AFingerThatGoesDownOutsideTheWindowIsNoTouch(float x, float y)
    {
        _touches.Finger(FingerAction.Down, 5, x, y);
        Assert.Empty(Frame());
        _touches.Finger(FingerAction.Move, 5, 0.5f, 0.5f);
        Assert.Empty(Frame());
        _touches.Finger(FingerAction.Up, 5, 0.5f, 0.5f);
        Assert.Empty(Frame());
    }

    [Fact]
    public void ADraggedFingerEndsWhereItIsLiftedEvenOutsideTheWindow()
    {
        _touches.Finger(FingerAction.Down, 5, 0.5f, 0.5f);
        Frame();
        _touches.Finger(FingerAction.Move, 5, 1.25f, 0.5f);
        // The window's edge matters for the press alone. A held finger is followed past it without
        // being cut to the width of 800: 1.25 gives 1000 and 1.5 gives 1200.
        Assert.Equal(["Moved 1000 300 #1"], Frame());
        _touches.Finger(FingerAction.Up, 5, 1.5f, 0.5f);
        Assert.Equal(["Ended 1200 300 #1"], Frame());
    }

    [Theory]
    [InlineData(true)]    // told by the window system
    [InlineData(false)]   // found at the frame's sample
    public void LosingTheFocusCancelsEveryFingerAndWhatTheyDoUntilLiftedIsNotSeen(bool told)
    {
        _touches.Finger(FingerAction.Down, 1, 0.1f, 0.1f);
        _touches.Finger(FingerAction.Down, 2, 0.2f, 0.2f);
        Frame();
        // This move, to pixel 120, is not yet sampled when the focus goes, so the cancel below
        // still reports 80.
        _touches.Finger(FingerAction.Move, 1, 0.15f, 0.1f);
        if (told) _touches.FocusLost();
        // Cancelled where the game last saw them.
        Assert.Equal(["Cancelled 80 60 #1", "Cancelled 160 120 #2"], Frame(focused: told));
        // Both fingers are still on the glass and the window has the focus again, but a cancelled
        // finger brings no new touch by moving or by lifting.
        _touches.Finger(FingerAction.Move, 2, 0.3f, 0.3f);
        Assert.Empty(Frame());
        _touches.Finger(FingerAction.Up, 1, 0.15f, 0.1f);
        _touches.Finger(FingerAction.Up, 2, 0.3f, 0.3f);
        Assert.Empty(Frame());
    }

    [Fact]
    public void TheMouseIsTouchZeroBesideAFingerInTheOrderTheyWentDown()
    {
        _touches.Finger(FingerAction.Down, 1, 0.5f, 0.5f);
        Assert.Equal(["Began 400 300 #1"], Frame());
        _touches.MouseButton(true, 100, 100);
        // The press comes as an event and the sample holds the button down as well. The finger
        // went down earlier, so it stays first although the mouse has the lower number.
        Assert.Equal(["Stationary 400 300 #1", "Began 100 100 #0"], Frame(true, 100, 100));
        Assert.Equal(["Stationary 400 300 #1", "Moved 120 100 #0"], Frame(true, 120, 100));
        _touches.Finger(FingerAction.Up, 1, 0.5f, 0.5f);
        Assert.Equal(["Ended 400 300 #1", "Stationary 120 100 #0"], Frame(true, 120, 100));
        _touches.MouseButton(false, 120, 100);
        Assert.Equal(["Ended 120 100 #0"], Frame(false, 120, 100));
    }

    [Fact]
    public void TheButtonTheSystemHoldsForAFingerIsNoMouseTouchButTheMouseItselfStillPresses()
    {
        // The system holds its left button for the first finger, and moves its pointer with it.
        _touches.Finger(FingerAction.Down, 1, 0.5f, 0.5f);
        // The sample says the button is pressed, but no MouseButton event came and a finger is
        // down, so the press is taken as the finger's own.
        Assert.Equal(["Began 400 300 #1"], Frame(true, 400, 300));
        _touches.Finger(FingerAction.Move, 1, 0.25f, 0.5f);
        Assert.Equal(["Moved 200 300 #1"], Frame(true, 200, 300));
        // The mouse's own press, while the finger holds the system's button.
        _touches.MouseButton(true, 600, 100);
        // The sampled button was already down and does not change here; the event alone tells that
        // the mouse itself was pressed.
        Assert.Equal(["Stationary 200 300 #1", "Began 600 100 #0"], Frame(true, 600, 100));
        _touches.MouseButton(false, 600, 100);
        // The mouse's touch ends by its event although the sample still reads pressed, and it ends
        // at the event's place, not at the pointer, which is back with the finger.
        Assert.Equal(["Stationary 200 300 #1", "Ended 600 100 #0"], Frame(true, 200, 300));
        _touches.Finger(FingerAction.Up, 1, 0.25f, 0.5f);
        Assert.Equal(["Ended 200 300 #1"], Frame(false, 200, 300));
        // The button the finger held, let go with it, is no fresh press of the mouse afterwards.
        Assert.Empty(Frame(false, 200, 300));
        // With no finger down, the sampled button is enough to begin a mouse touch even without an
        // event.
        Assert.Equal(["Began 200 300 #0"], Frame(true, 200, 300));
    }
}

/// <summary>The events of the window, as SDL hands them over, told to the touches.</summary>
public class SdlInputEventsTests
{
    /// <summary>
    /// Writes each call down as a line of text, so a test compares what was called, with which
    /// values and in which order, in one step.
    /// </summary>
    private sealed class Told : IPointerEvents
    {
        public List<string> Lines { get; } = [];
        public void MouseButton(bool down, int x, int y) => Lines.Add($"mouse {(down ? "down" : "up")} {x} {y}");
        public void Finger(FingerAction action, long finger, float x, float y) => Lines.Add($"finger {action} {finger} {x} {y}");
        public void FocusLost() => Lines.Add("focus lost");
    }

    /// <summary>An SDL event of 56 bytes with the given 32-bit words at their byte offsets (64-bit ones as two).</summary>
    private static List<string> Tell(Func<long, bool>? trackpad, params (int Offset, long Value, int Size)[] fields)
    {
        var told = new Told();
        IntPtr e = Marshal.AllocHGlobal(56);
        try
        {
            // Memory from AllocHGlobal is not cleared. Without this, fields that a test leaves out
            // would hold leftover bytes and the result could change from run to run.
            for (int i = 0; i < 56; i++) Marshal.WriteByte(e, i, 0);
            foreach (var (offset, value, size) in fields)
            {
                // The size is in bytes. The 4-byte case keeps the low 32 bits, so a mouse id of
                // 0xFFFFFFFF is written as four bytes of 0xFF.
                if (size == 8) Marshal.WriteInt64(e, offset, value);
                else if (size == 1) Marshal.WriteByte(e, offset, (byte)value);
                else Marshal.WriteInt32(e, offset, (int)value);
            }
            // Without a function of the test's own, no device counts as a trackpad. A failure in
            // here still frees the memory through the finally.
            Sdl.Tell(e, told, trackpad ?? (_ => false));
        }
        finally
        {
            Marshal.FreeHGlobal(e);
        }
        return told.Lines;
    }

    /// <summary>
    /// Stores the float's bit pattern and not its rounded value: 0.5 becomes 0x3F000000, which
    /// reads back as 0.5 at that offset.
    /// </summary>
    private static (int, long, int) Float(int offset, float value) => (offset, BitConverter.SingleToInt32Bits(value), 4);

    /// <summary>
    /// Any ordinary mouse id passes, 3 as well as 0; what is held back is the id that SDL gives to
    /// mouse events made from touches, and buttons other than the left.
    /// </summary>
    [Theory]
    [InlineData(0x401, 0u, 1, "mouse down 120 45")]
    [InlineData(0x402, 3u, 1, "mouse up 120 45")]
    [InlineData(0x401, 0xFFFFFFFFu, 1, null)]   // made by the system of a finger
    [InlineData(0x402, 0xFFFFFFFFu, 1, null)]
    [InlineData(0x401, 0u, 3, null)]            // the right button
    public void MouseButtons(uint type, uint which, int button, string? expected)
    {
        var told = Tell(null, (0, type, 4), (12, which, 4), (16, button, 1), (20, 120, 4), (24, 45, 4));
        Assert.Equal(expected is null ? [] : [expected], told);
    }

    [Theory]
    [InlineData(0x700, "finger Down 9000000001 0.25 0.75")]
    [InlineData(0x702, "finger Move 9000000001 0.25 0.75")]
    [InlineData(0x701, "finger Up 9000000001 0.25 0.75")]
    public void FingersOfAScreen(uint type, string expected)
    {
        // The finger id does not fit in 32 bits on purpose: read as an int it would come out as
        // 410065409 and the line would differ.
        var told = Tell(null, (0, type, 4), (8, 77, 8), (16, 9_000_000_001, 8), Float(24, 0.25f), Float(28, 0.75f));
        Assert.Equal([expected], told);
    }

    [Theory]
    [InlineData(77L)]   // a trackpad: its fingers are the mouse
    [InlineData(-1L)]   // the touches SDL makes of the mouse
    public void FingersOfATrackpadOrOfTheMouseAreNotTouchesOfTheWindow(long device)
    {
        // The function knows only device 77 as a trackpad, so device -1 must be turned away by
        // Sdl.Tell itself.
        var told = Tell(d => d == 77, (0, 0x700, 4), (8, device, 8), (16, 1, 8), Float(24, 0.5f), Float(28, 0.5f));
        Assert.Empty(told);
    }

    [Theory]
    [InlineData(13, "focus lost")]
    [InlineData(12, null)]   // gained
    [InlineData(5, null)]    // resized
    public void WindowEvents(int which, string? expected)
    {
        // The kind of window event is a single byte at offset 12; of the three tried, only 13 is
        // passed on.
        var told = Tell(null, (0, 0x200, 4), (12, which, 1));
        Assert.Equal(expected is null ? [] : [expected], told);
    }
}

/// <summary>The test option's finger script, read and handed out frame by frame.</summary>
public class FingerScriptTests
{
    [Fact]
    public void LinesBeforeAWaitComeTogetherAndTheNextOnesTheGivenFramesLaterOnceTheWindowHasTheFocus()
    {
        var script = FingerScript.Parse(["# two fingers", "down 1 0.5 0.25", "down 2 0.75 0.5  # the second", "wait 3", "", "move 1 0.5 0.3", "focus-lost", "wait 1", "up 1 0.5 0.3"], out var problem)!;
        Assert.Null(problem);

        // Asking without the focus neither hands out lines nor uses up the script, so the first
        // group is still whole when the focus comes.
        Assert.Equal(0, script.Due(false).Length);
        Assert.Equal(0, script.Due(false).Length);
        var first = script.Due(true).ToArray();
        Assert.Equal([new(FingerScript.Kind.Finger, FingerAction.Down, 1, 0.5f, 0.25f), new FingerScript.Line(FingerScript.Kind.Finger, FingerAction.Down, 2, 0.75f, 0.5f)], first);
        // "wait 3" means the third call after the group before it: this one and the next are
        // empty, and the one after hands out the move together with the loss of focus.
        Assert.Equal(0, script.Due(true).Length);
        Assert.Equal(0, script.Due(false).Length);   // once begun, it goes on without the focus
        Assert.Equal([new(FingerScript.Kind.Finger, FingerAction.Move, 1, 0.5f, 0.3f), new FingerScript.Line(FingerScript.Kind.FocusLost)], script.Due(true).ToArray());
        // One group is still to come. Done turns true once the last one is handed out, and further
        // calls give nothing.
        Assert.False(script.Done);
        Assert.Equal([new FingerScript.Line(FingerScript.Kind.Finger, FingerAction.Up, 1, 0.5f, 0.3f)], script.Due(true).ToArray());
        Assert.True(script.Done);
        Assert.Equal(0, script.Due(true).Length);
    }

    /// <summary>
    /// The cases are a missing value, an unknown word, a wait below 1, an id that is no number, a
    /// decimal comma and a word too many. Line numbers start at 1, and one bad line refuses the
    /// whole script, the good first line included.
    /// </summary>
    [Theory]
    [InlineData("down 1 0.5", 2)]
    [InlineData("press 1 0.5 0.5", 2)]
    [InlineData("wait 0", 2)]
    [InlineData("wait -2", 2)]
    [InlineData("move one 0.5 0.5", 2)]
    [InlineData("up 1 0,5 0.5", 2)]
    [InlineData("focus-lost now", 2)]
    public void ABadLineIsToldByItsNumber(string bad, int number)
    {
        Assert.Null(FingerScript.Parse(["down 1 0.5 0.5", bad], out var problem));
        Assert.StartsWith($"line {number}: \"{bad}\" is not a finger", problem);
    }
}
