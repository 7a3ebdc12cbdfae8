using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>What a tween changes.</summary>
public enum TweenKind
{
    Move,
    LocalMove,
    LocalMoveX,
    LocalMoveY,
    LocalJump,
    LocalRotateZ,
    Scale,
    ShakePosition,
    Fade,
    Fill,
}

/// <summary>
/// One tween's settings and progress. Pooled by <see cref="TweenRunner"/>: <see cref="Version"/> changes each time
/// the object is recycled, so a stale <see cref="Tween"/> handle can tell it no longer owns it.
/// </summary>
internal sealed class TweenState
{
    public int Version;
    public bool Alive;
    public long CreatedFrame;
    public double CreatedTime;
    /// <summary>Whether the runner has told its observer about this tween.</summary>
    public bool Reported;
    public GameObject Owner = null!;
    public Transform? Transform;
    public IHasAlpha? AlphaTarget;
    public IHasFill? FillTarget;

    public TweenKind Kind;
    /// <summary>The target (a shake's strength); the kinds with one number (an axis, an angle, a scale, alpha, fill) keep it in X.</summary>
    public Vector3 To;
    public float Duration;
    public Ease Ease;
    public float Delay;
    public int Loops;
    public LoopType LoopType;
    public bool Unscaled;
    public Action? OnComplete;

    public float JumpPower;
    public int JumpCount;
    public int ShakeVibrato;
    public float ShakeRandomness;

    private double _elapsed;
    private bool _started;
    // Read when the tween really starts; one-number kinds use X only, like To.
    private Vector3 _start;
    private Vector3 _end;
    private Vector3 _change;
    private Vector3[] _shakeOffsets = Array.Empty<Vector3>();
    private int _shakeCount;

    public void Reset(GameObject owner, TweenKind kind, Vector3 to, float duration, long frame, double time)
    {
        Alive = true;
        CreatedFrame = frame;
        CreatedTime = time;
        Reported = false;
        Owner = owner;
        Kind = kind;
        To = to;
        Duration = duration;
        Ease = Ease.OutQuad;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Yoyo;
        Unscaled = false;
        _elapsed = 0;
        _started = false;
    }

    public TweenRecord Describe() =>
        new(Owner, Kind, To, Duration, Ease, Delay, Loops, LoopType, Unscaled, JumpPower, JumpCount, ShakeVibrato, ShakeRandomness, CreatedTime);

    /// <summary>Drops every reference so a pooled tween keeps nothing of its scene alive.</summary>
    public void Release()
    {
        Version++;
        Alive = false;
        Owner = null!;
        Transform = null;
        AlphaTarget = null;
        FillTarget = null;
        OnComplete = null;
    }

    /// <summary>Moves the tween on by <paramref name="delta"/> seconds of its clock and writes its value; true once it has finished.</summary>
    public bool Advance(float delta, IRandom random)
    {
        _elapsed += delta;
        double tau = _elapsed - Delay;
        if (tau < 0) return false;
        if (!_started)
        {
            _started = true;
            ReadStart(random);
        }
        var at = TweenTiming.Locate(tau, Duration, Loops);
        Write(at);
        return at.Finished;
    }

    private void ReadStart(IRandom random)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Move:
                _start = t!.Position;
                _end = To;
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                _start = t!.LocalPosition;
                _end = To;
                break;
            case TweenKind.LocalMoveX:
                _start = new Vector3(t!.LocalPosition.X, 0f, 0f);
                _end = new Vector3(To.X, 0f, 0f);
                break;
            case TweenKind.LocalMoveY:
                _start = new Vector3(t!.LocalPosition.Y, 0f, 0f);
                _end = new Vector3(To.X, 0f, 0f);
                break;
            case TweenKind.LocalRotateZ:
                float angle = t!.LocalAngleZ;
                _start = new Vector3(angle, 0f, 0f);
                _end = new Vector3(angle + Angles.ShortestDelta(angle, To.X), 0f, 0f);
                break;
            case TweenKind.Scale:
                _start = t!.LocalScale;
                _end = new Vector3(To.X);
                break;
            case TweenKind.ShakePosition:
                _start = t!.LocalPosition;
                _end = _start;
                _shakeCount = ShakePath.SegmentCount(ShakeVibrato, Duration);
                if (_shakeOffsets.Length < _shakeCount) _shakeOffsets = new Vector3[_shakeCount];
                ShakePath.FillOffsets(_shakeOffsets.AsSpan(0, _shakeCount), To, ShakeRandomness, random);
                break;
            case TweenKind.Fade:
                _start = new Vector3(AlphaTarget!.Alpha, 0f, 0f);
                _end = new Vector3(Math.Clamp(To.X, 0f, 1f), 0f, 0f);
                break;
            case TweenKind.Fill:
                _start = new Vector3(FillTarget!.FillAmount, 0f, 0f);
                _end = new Vector3(Math.Clamp(To.X, 0f, 1f), 0f, 0f);
                break;
        }
        _change = _end - _start;
    }

    private void Write(RunPoint at)
    {
        bool backwards = LoopType == LoopType.Yoyo && (at.Run & 1) == 1;
        float w = backwards ? 1f - at.Fraction : at.Fraction;
        // Incremental runs each start where the last one ended; the first is the plain start to end.
        int carried = LoopType == LoopType.Incremental ? at.Run : 0;
        var from = carried == 0 ? _start : _start + _change * carried;
        var to = carried == 0 ? _end : from + _change;

        if (Kind == TweenKind.ShakePosition)
        {
            Transform!.LocalPosition = ShakePath.At(_start, _shakeOffsets.AsSpan(0, _shakeCount), w);
            return;
        }
        float s = Eases.Evaluate(Ease, w);
        if (Kind == TweenKind.LocalJump)
        {
            Transform!.LocalPosition = JumpPath.At(from, to, JumpPower, JumpCount, s);
            return;
        }
        var value = Mix.Between(from, to, s);
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Move:
                t!.Position = value;
                break;
            case TweenKind.LocalMove:
                t!.LocalPosition = value;
                break;
            case TweenKind.LocalMoveX:
                t!.LocalPosition = t.LocalPosition with { X = value.X };
                break;
            case TweenKind.LocalMoveY:
                t!.LocalPosition = t.LocalPosition with { Y = value.X };
                break;
            case TweenKind.LocalRotateZ:
                t!.LocalAngleZ = value.X;
                break;
            case TweenKind.Scale:
                t!.LocalScale = value;
                break;
            case TweenKind.Fade:
                AlphaTarget!.Alpha = Math.Clamp(value.X, 0f, 1f);
                break;
            case TweenKind.Fill:
                FillTarget!.FillAmount = Math.Clamp(value.X, 0f, 1f);
                break;
        }
    }
}
