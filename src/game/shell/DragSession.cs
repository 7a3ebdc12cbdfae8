using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The one finger's work in a cooking step: a tap on a tappable area, the pick of the item that is due,
/// following the finger, the drop test against the step's targets, and the glide back to the rest place.
/// Every touch answers: a pick with its sound, a glide home with its own, and a touch on anything of the
/// step that cannot be used now with a little "not now" (<see cref="NotNow"/>).
/// A step sets the few options its rules differ in and says what happens at a pick, a drop and a return;
/// everything else is the same in every step.
/// </summary>
public sealed class DragSession
{
    private readonly GameObject _hand;
    private readonly List<DropTarget> _targets = new();
    private readonly List<TapArea> _taps = new();
    private readonly List<GameObject> _answering = new();

    private readonly record struct DropTarget(GameObject Box, Func<GameObject, bool>? Accepts, Action<GameObject, GameObject> Dropped);
    private readonly record struct TapArea(GameObject Box, Func<bool> Tappable, Action Tapped);

    public DragSession(GameObject hand) => _hand = hand;

    /// <summary>How long a let-go item takes to glide home (ease Linear).</summary>
    public float ReturnSeconds { get; init; } = 0.5f;

    /// <summary>The layer a picked item is drawn on; null keeps its own layer (the bowl of batter).</summary>
    public string? PickLayer { get; init; } = DragKit.DragLayer;

    /// <summary>Which picked items take their direct children onto the pick layer with them.</summary>
    public Func<GameObject, bool>? ChildrenFollowPick { get; init; }

    /// <summary>The layer an item gets back when it is home; null is its recorded rest layer.</summary>
    public string? HomeLayer { get; init; }

    /// <summary>Whether the item's direct children get the home layer too.</summary>
    public bool ChildrenFollowHome { get; init; }

    /// <summary>What of the carried item a target's box must hold to take it: its pivot, or its foot.</summary>
    public DropTest DropTest { get; init; } = DropTest.Pivot;

    /// <summary>After a pick, with the item under the finger (the hand hops towards the target here).</summary>
    public Action<GameObject>? Picked { get; init; }

    /// <summary>When a let-go item has glided home and has its rest layer back.</summary>
    public Action<GameObject>? CameHome { get; init; }

    /// <summary>The item being dragged, or null.</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>
    /// Adds a drop target. Targets are tested in the order they were added, each only while it accepts
    /// the item; the first whose box holds the item (as <see cref="DropTest"/> says) takes it.
    /// </summary>
    public DragSession DropOn(GameObject box, Action<GameObject, GameObject> dropped, Func<GameObject, bool>? accepts = null)
    {
        _targets.Add(new DropTarget(box, accepts, dropped));
        return this;
    }

    /// <summary>Adds an area that takes a tap while <paramref name="tappable"/> holds; taps are tried before any pick.</summary>
    public DragSession TapOn(GameObject box, Func<bool> tappable, Action tapped)
    {
        _taps.Add(new TapArea(box, tappable, tapped));
        return this;
    }

    /// <summary>
    /// Adds things of the step that answer a touch when they cannot be used now (an item whose turn has not
    /// come, a door that is not to be tapped yet); tried in the order added, after every tap and pick.
    /// </summary>
    public DragSession AnswersOn(params GameObject[] things)
    {
        _answering.AddRange(things);
        return this;
    }

    /// <summary>
    /// A touch begins: a tap if it lands on a tappable area, else a pick if it lands on <paramref name="due"/>,
    /// else "not now" if it lands on something of the step that cannot be used now.
    /// </summary>
    public void Began(Vector2 point, GameObject? due)
    {
        foreach (var tap in _taps)
        {
            if (!tap.Tappable()) continue;
            var box = DragKit.Box(tap.Box);
            if (!box.Contains(point) && !HandPointer.PointsInto(_hand, box, point)) continue;
            tap.Tapped();
            return;
        }
        if (due is not null)
        {
            var touch = DragKit.TouchBox(due);
            if (touch.Contains(point) || HandPointer.PointsInto(_hand, touch, point))
            {
                Pick(due, point);
                return;
            }
        }
        foreach (var thing in _answering)
        {
            if (!thing.ActiveInHierarchy || !DragKit.TouchBox(thing).Contains(point)) continue;
            NotNow.Answer(thing);
            return;
        }
    }

    private void Pick(GameObject due, Vector2 point)
    {
        // A glide home still running would pull the item away from the finger: it stops here.
        due.KillTweens();
        Selected = due;
        if (PickLayer is not null) DragKit.SetLayer(due, PickLayer, ChildrenFollowPick?.Invoke(due) ?? false);
        DragKit.Follow(due, point);
        HandPointer.Beneath(_hand, due);
        SoundManager.Play(static s => s.Play_ItemPick());
        Picked?.Invoke(due);
    }

    /// <summary>The finger moves: the item follows, and the first target that takes it ends the drag at once.</summary>
    public void Moved(Vector2 point)
    {
        if (Selected is not { } item) return;
        DragKit.Follow(item, point);
        foreach (var target in _targets)
        {
            if (target.Accepts is { } accepts && !accepts(item)) continue;
            if (!DragKit.IsOver(item, target.Box, DropTest)) continue;
            HandPointer.Hide(_hand);
            DragKit.Info(item).IsTouchAble = false;
            Selected = null;
            target.Dropped(item, target.Box);
            return;
        }
    }

    /// <summary>The finger lifts (or the window loses it) away from every target: the item glides home and stays touchable.</summary>
    public void Ended()
    {
        if (Selected is not { } item) return;
        Selected = null;
        var info = DragKit.Info(item);
        SoundManager.Play(static s => s.Play_DropSwish());
        item.Transform.LocalMove(info.DefaultPos, ReturnSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            DragKit.SetLayer(item, HomeLayer ?? info.DefaultLayer, ChildrenFollowHome);
            CameHome?.Invoke(item);
        });
    }
}
