using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The demo's finger: turns one gesture at a time into the touches a child's finger would make, at a pace.
/// It looks before it reaches out, glides over, hovers, presses, and either lifts again (a tap) or, when
/// the gesture's guide says something was picked up, carries it in many small moves and lets go. Between
/// gestures it rests, then asks for the next one. It knows nothing of any scene: where to touch and where
/// to carry come from the gesture.
/// </summary>
internal sealed class DemoFinger
{
    // The pace of a child, in seconds at pace 1.
    private const float HoverSeconds = 0.35f, PressSeconds = 0.12f, RestSeconds = 0.7f;
    private const float GlideSpeed = 5f, GlideShortest = 0.35f, GlideLongest = 1.1f;
    private const float DragSpeed = 3f, DragShortest = 0.6f, DragLongest = 1.6f;
    /// <summary>However fast the pace, a drag is still many moves and a press lasts a few frames.</summary>
    private const float ShortestGlide = 2f / 60f, ShortestDrag = 6f / 60f, ShortestPress = 2f / 60f;
    /// <summary>Two frames at least: the step answers the touch in its frame, the hand starts its hop in the next.</summary>
    private const int PressFrames = 3;

    /// <summary>Where the finger waits when a round of the demo begins: low on the right, clear of the menu.</summary>
    public static readonly Vector2 Start = new(5.5f, -3.6f);

    private enum Phase { Ready, Gliding, Hovering, Pressing, Carrying, Dragging, Arrived, Resting }

    private readonly Camera _camera;
    private readonly float _pace;
    private readonly Func<Gesture?> _next;

    private Phase _phase;
    private Gesture _gesture;
    private Vector2 _from, _to;
    private float _clock, _length, _wait;
    private int _pressFrames;

    /// <param name="next">Asked for a gesture whenever the finger is free; null while there is nothing to touch.</param>
    public DemoFinger(Camera camera, float pace, Func<Gesture?> next)
    {
        _camera = camera;
        _pace = pace;
        _next = next;
    }

    /// <summary>Where the fingertip is, in world units.</summary>
    public Vector2 At { get; private set; } = Start;

    /// <summary>The finger touches the screen.</summary>
    public bool IsDown { get; private set; }

    /// <summary>This frame's input: the finger's touch, or none.</summary>
    public FrameInput Step(in FrameInput real, float dt) => _phase switch
    {
        Phase.Ready => Begin(real, _next()),
        Phase.Gliding => Glide(real, dt),
        Phase.Hovering => Hover(real, dt),
        Phase.Pressing => Press(real, dt),
        Phase.Carrying => Carry(real, dt),
        Phase.Dragging => Drag(real, dt),
        Phase.Arrived => Release(real),
        _ => Rest(real, dt),
    };

    /// <summary>The player takes over: the finger's touch is cancelled (what it carried glides home).</summary>
    public FrameInput Cancel(in FrameInput real)
    {
        IsDown = false;
        return Touching(real, TouchPhase.Cancelled);
    }

    /// <summary>Back where a round begins, free for the next gesture.</summary>
    public void GoToStart()
    {
        IsDown = false;
        At = Start;
        _phase = Phase.Ready;
    }

    private FrameInput Begin(in FrameInput real, Gesture? gesture)
    {
        if (gesture is not { } g) return NoTouch(real);
        _gesture = g;
        _wait = g.PauseBefore / _pace;
        StartMove(Phase.Gliding, g.At, Vector2.Distance(At, g.At) / GlideSpeed, GlideShortest, GlideLongest, ShortestGlide);
        return NoTouch(real);
    }

    private void StartMove(Phase phase, Vector2 to, float seconds, float shortest, float longest, float floor)
    {
        _phase = phase;
        _from = At;
        _to = to;
        _clock = 0f;
        _length = MathF.Max(floor, Math.Clamp(seconds, shortest, longest) / _pace);
    }

    /// <summary>Advances the move under way, easing in and out; true once it has arrived.</summary>
    private bool Advance(float dt)
    {
        _clock = MathF.Min(_length, _clock + dt);
        float u = _clock / _length;
        At = Vector2.Lerp(_from, _to, u * u * (3f - 2f * u));
        return _clock >= _length;
    }

    private FrameInput Glide(in FrameInput real, float dt)
    {
        // The pause before the touch is spent where the last one ended, as a child looks before reaching out.
        if (_wait > 0f)
        {
            _wait -= dt;
            return NoTouch(real);
        }
        if (Advance(dt))
        {
            _phase = Phase.Hovering;
            _clock = 0f;
        }
        return NoTouch(real);
    }

    private FrameInput Hover(in FrameInput real, float dt)
    {
        _clock += dt;
        if (_clock < HoverSeconds / _pace) return NoTouch(real);
        _phase = Phase.Pressing;
        _pressFrames = 0;
        _clock = 0f;
        IsDown = true;
        return Touching(real, TouchPhase.Began);
    }

    private FrameInput Press(in FrameInput real, float dt)
    {
        _pressFrames++;
        _clock += dt;
        if (_pressFrames < PressFrames || _clock < MathF.Max(ShortestPress, PressSeconds / _pace)) return Touching(real, TouchPhase.Stationary);
        if (_gesture.Carry is { } guide && guide.PickedUp(_gesture.At))
        {
            _phase = Phase.Carrying;
            _clock = 0f;
            return Touching(real, TouchPhase.Stationary);
        }
        return Release(real);
    }

    private FrameInput Carry(in FrameInput real, float dt)
    {
        _clock += dt;
        switch (_gesture.Carry!.Next(_clock, out var to))
        {
            case CarryStep.LetGo:
                return Release(real);
            case CarryStep.DragTo:
                StartMove(Phase.Dragging, to, Vector2.Distance(At, to) / DragSpeed, DragShortest, DragLongest, ShortestDrag);
                break;
        }
        return Touching(real, TouchPhase.Stationary);
    }

    private FrameInput Drag(in FrameInput real, float dt)
    {
        if (Advance(dt)) _phase = Phase.Arrived;
        return Touching(real, TouchPhase.Moved);
    }

    private FrameInput Release(in FrameInput real)
    {
        IsDown = false;
        _phase = Phase.Resting;
        _wait = RestSeconds / _pace;
        return Touching(real, TouchPhase.Ended);
    }

    private FrameInput Rest(in FrameInput real, float dt)
    {
        _wait -= dt;
        if (_wait <= 0f)
        {
            _wait = 0f;
            _phase = Phase.Ready;
        }
        return NoTouch(real);
    }

    private FrameInput Touching(in FrameInput real, TouchPhase phase)
    {
        var screen = _camera.WorldToScreen(new Vector3(At, 0f), real.ScreenWidth, real.ScreenHeight);
        return FrameInput.OneTouch(real.ScreenWidth, real.ScreenHeight, new Touch(0, phase, screen));
    }

    private static FrameInput NoTouch(in FrameInput real) => FrameInput.NoTouch(real.ScreenWidth, real.ScreenHeight);
}
