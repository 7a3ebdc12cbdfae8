using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Tap to place: a tap (a touch that ends close to where it began) that picked an item leaves the item
/// hovering and wiggling where it was picked instead of sending it home; the next touch that begins,
/// anywhere, carries it there in a straight line at a child's pace, as a finger dragging it would, so the
/// step's own drop test takes it on the way or the step sends it home at the end. A real drag still
/// works as always. It lives beside the step controller it serves and keeps nothing beyond the scene.
/// </summary>
public sealed class TapToPlace : Component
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

    private IHoldsItem _step = null!;
    private State _state;
    private bool _on;
    private Vector2 _began, _hover, _from, _to;
    private float _strayed, _carryTime, _carried, _swayClock;

    public static TapToPlace Of(Component controller, IHoldsItem step)
    {
        var placer = controller.GameObject.GetComponent<TapToPlace>();
        if (placer is null)
        {
            placer = controller.GameObject.AddComponent<TapToPlace>();
            placer._step = step;
        }
        return placer;
    }

    internal bool Busy => _state != State.Idle;

    internal void Began(Engine engine, Vector2 at)
    {
        _on = engine.Services.Settings.GetInt(SettingKey) == 1;
        _began = at;
        _strayed = 0f;
    }

    internal void Moved(Vector2 finger) => _strayed = MathF.Max(_strayed, Vector2.Distance(finger, _began));

    /// <summary>At the end of a touch: true when it was a tap that picked an item, which now waits for the next tap.</summary>
    internal bool EndsAsTap(Vector2 at)
    {
        if (!_on || _step.selectedItem is null || MathF.Max(_strayed, Vector2.Distance(at, _began)) > TapSlack) return false;
        _state = State.Hovering;
        _hover = _began + new Vector2(0f, HoverHeight);
        _swayClock = 0f;
        return true;
    }

    internal void Run(Engine engine, ITouchSteps step, ref Vector2 position)
    {
        if (_step.selectedItem is not { } item)
        {
            // The step took the item (a drop) or let it go: nothing more to carry.
            _state = State.Idle;
            return;
        }
        float dt = engine.Time.DeltaTime;
        if (_state == State.Hovering)
        {
            var input = engine.Input;
            if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
            {
                var pivot = item.Transform.Position;
                _from = new Vector2(pivot.X, pivot.Y);
                _to = TouchDispatch.WorldPoint(engine, input.GetTouch(0));
                _carryTime = MathF.Max(ShortestCarry, Vector2.Distance(_from, _to) / CarrySpeed);
                _carried = 0f;
                _state = State.Carrying;
                return;
            }
            _swayClock += dt;
            position = _hover + new Vector2(SwayWidth * MathF.Sin(_swayClock * SwaysPerSecond * 2f * MathF.PI), 0f);
            step.Touch_Moved();
            return;
        }
        _carried = MathF.Min(_carryTime, _carried + dt);
        position = Vector2.Lerp(_from, _to, _carried / _carryTime);
        step.Touch_Moved();
        if (_carried < _carryTime || _step.selectedItem is null) return;
        step.Touch_Ended();
        _state = State.Idle;
    }
}
