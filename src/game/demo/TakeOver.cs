using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>Whose frame it is, as the take-over rule decides it.</summary>
internal enum Turn
{
    /// <summary>The demo plays this frame.</summary>
    Demo,
    /// <summary>The player has just taken over while the demo's finger was down: that touch is cancelled first.</summary>
    CancelDemoTouch,
    /// <summary>The player's input goes to the game (see <see cref="TakeOver.PlayersInput"/>).</summary>
    Player,
    /// <summary>The player has gone: the demo starts again from the menu.</summary>
    ComeBack,
}

/// <summary>
/// When the demo hands the game over, and when it takes it back. The first real touch, or a key, hands
/// over at once; a touch the demo was making is cancelled in that frame (whatever it held glides home) and
/// the player's own touch begins in the next one, so the game never sees two fingers. A minute with no
/// touch and no key after that, and the demo comes back.
/// </summary>
internal sealed class TakeOver
{
    /// <summary>How long the player's game lies untouched (no touch, no key) before the demo comes back.</summary>
    public const float IdleReturnSeconds = 60f;

    private enum Whose { Demo, Handing, Player }

    private Whose _whose;
    private float _idle;

    // A real touch that came while the demo's finger was down begins in the frame after the cancel (and,
    // if it had already ended, ends in the one after that).
    private bool _owesBegan, _owesEnd;
    private Touch _owedEnd;

    public bool DemoPlays => _whose == Whose.Demo;

    /// <summary>A key was pressed: the player takes over at the next frame, or, having taken over, is still there.</summary>
    public void KeyPressed(bool demoFingerDown)
    {
        _idle = 0f;
        if (_whose == Whose.Demo) _whose = demoFingerDown ? Whose.Handing : Whose.Player;
    }

    /// <param name="real">The frame's input from the window.</param>
    /// <param name="demoFingerDown">The demo's finger touches the screen.</param>
    /// <param name="dt">Seconds since the last frame, on the engine's unscaled clock.</param>
    public Turn Judge(in FrameInput real, bool demoFingerDown, float dt)
    {
        if (_whose == Whose.Demo && real.TouchCount > 0)
        {
            _owesBegan = demoFingerDown;
            _whose = demoFingerDown ? Whose.Handing : Whose.Player;
        }
        if (_whose == Whose.Handing)
        {
            _whose = Whose.Player;
            return Turn.CancelDemoTouch;
        }
        if (_whose == Whose.Demo) return Turn.Demo;
        if (real.TouchCount > 0) _idle = 0f;
        else if ((_idle += dt) >= IdleReturnSeconds)
        {
            _idle = 0f;
            _owesBegan = _owesEnd = false;
            _whose = Whose.Demo;
            return Turn.ComeBack;
        }
        return Turn.Player;
    }

    /// <summary>The player's frame: as it came, except that a touch begun under the demo's cancelled one begins now.</summary>
    public FrameInput PlayersInput(in FrameInput real)
    {
        if (_owesEnd)
        {
            _owesEnd = false;
            return FrameInput.OneTouch(real.ScreenWidth, real.ScreenHeight, _owedEnd);
        }
        if (!_owesBegan) return real;
        _owesBegan = false;
        if (real.TouchCount == 0) return real;
        var touch = real.First;
        switch (touch.Phase)
        {
            case TouchPhase.Cancelled:
                return FrameInput.NoTouch(real.ScreenWidth, real.ScreenHeight);
            case TouchPhase.Ended:
                _owesEnd = true;
                _owedEnd = touch;
                break;
        }
        return new FrameInput(real.ScreenWidth, real.ScreenHeight, real.TouchCount, touch with { Phase = TouchPhase.Began }, real.Second);
    }
}
