using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Tap to place, the drag session's carry mode for children who cannot drag yet (a parents' setting): a tap
/// (a touch that ends close to where it began) that picked an item leaves the item hovering and wiggling
/// where it was picked instead of sending it home; the next touch that begins, anywhere, carries it there in
/// a straight line at a child's pace, as a finger dragging it would, so the session's drop test takes it on
/// the way or the session sends it home at the end. A real drag still works as always. A touch made by a
/// key (the keyboard's or a switch's press of what the focus marks) is always a tap to place, the setting on or off.
/// </summary>
public sealed class TapToPlace
{
    /// <summary>The stored setting that turns it on (1) for every step.</summary>
    public const string SettingKey = "TAP_TO_PLACE";
    /// <summary>A touch that strays less than this from where it began is a tap.</summary>
    public const float TapSlack = 0.35f;
    /// <summary>How fast a carried item travels, in world units a second, and the shortest carry.</summary>
    public const float CarrySpeed = 5f, ShortestCarry = 0.3f;
    /// <summary>How high the waiting item hovers above the tap, how far it sways and how often.</summary>
    public const float HoverHeight = 0.35f, SwayWidth = 0.08f, SwaysPerSecond = 2.5f;

    private enum State { Idle, Hovering, Carrying }

    private readonly DragSession _session;
    private State _state;
    private bool _on;
    private Vector2 _began, _hover, _from, _to;
    private float _strayed, _carryTime, _carried, _swayClock;

    internal TapToPlace(DragSession session) => _session = session;

    /// <summary>
    /// Takes this frame's touch (none when <paramref name="phase"/> is null) while an item hovers or is carried:
    /// true when the touch is the carry mode's and the step's own touch operations are not to see it.
    /// </summary>
    internal bool Takes(Engine engine, TouchPhase? phase, Vector2 point)
    {
        if (_state == State.Idle) return Watch(engine, phase, point);
        if (_session.Selected is not { } item)
        {
            // The session took the item (a drop) or let it go: nothing more to carry.
            _state = State.Idle;
            return true;
        }
        float dt = engine.Time.DeltaTime;
        if (_state == State.Hovering)
        {
            if (phase == TouchPhase.Began)
            {
                var pivot = item.Transform.Position;
                _from = new Vector2(pivot.X, pivot.Y);
                _to = point;
                _carryTime = MathF.Max(ShortestCarry, Vector2.Distance(_from, _to) / CarrySpeed);
                _carried = 0f;
                _state = State.Carrying;
                return true;
            }
            _swayClock += dt;
            _session.Moved(_hover + new Vector2(SwayWidth * MathF.Sin(_swayClock * SwaysPerSecond * 2f * MathF.PI), 0f));
            return true;
        }
        _carried = MathF.Min(_carryTime, _carried + dt);
        _session.Moved(Vector2.Lerp(_from, _to, _carried / _carryTime));
        if (_carried < _carryTime || _session.Selected is null) return true;
        _session.Ended();
        _state = State.Idle;
        return true;
    }

    /// <summary>While nothing hovers: follows a touch from where it began, and takes its end when it was a tap that picked an item.</summary>
    private bool Watch(Engine engine, TouchPhase? phase, Vector2 point)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                _on = engine.Services.Settings.GetInt(SettingKey) == 1 || engine.Input.TouchCount > 0 && engine.Input.GetTouch(0).MadeByKey;
                _began = point;
                _strayed = 0f;
                return false;
            case TouchPhase.Moved:
                _strayed = MathF.Max(_strayed, Vector2.Distance(point, _began));
                return false;
            case TouchPhase.Ended:
                if (!_on || _session.Selected is null || MathF.Max(_strayed, Vector2.Distance(point, _began)) > TapSlack) return false;
                _state = State.Hovering;
                _hover = _began + new Vector2(0f, HoverHeight);
                _swayClock = 0f;
                return true;
            default:
                return false;
        }
    }
}
