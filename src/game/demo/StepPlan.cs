using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// A cooking step: touch where the hand rests; if the step then holds an item, or the hand hops away,
/// something was picked up, and it is carried to where the hand went. Once the step is done, Next.
/// </summary>
internal sealed class StepPlan : DemoPlan, ICarryGuide
{
    /// <summary>How long the demo waits for the hand's hop to end before it carries anyway.</summary>
    private const float HopPatience = 2.5f, HopFirstLook = 0.2f;

    private readonly HandWatch _hand;
    private readonly IHoldsItem? _holder;

    public StepPlan(Engine engine, float pace, HandWatch hand) : base(engine, pace)
    {
        _hand = hand;
        _holder = SceneReading.Component<IHoldsItem>(engine);
    }

    protected override Gesture? Choose()
    {
        if (NextWhenShown(StepDonePause) is { } next) return next;
        if (!_hand.Rests) return null;
        return new Gesture(_hand.Tip, 0f, this);
    }

    /// <summary>The step holds an item, or the hand hopped away from where it was pressed to show where the picked item goes.</summary>
    public bool PickedUp(Vector2 at) =>
        _holder is { selectedItem: not null } || _hand.Shows && Vector2.Distance(_hand.Tip, at) > 0.01f;

    public CarryStep Next(float waited, out Vector2 to)
    {
        to = default;
        if (!_hand.Shows) return CarryStep.LetGo;
        if ((waited < HopFirstLook || !_hand.Rests) && waited < HopPatience) return CarryStep.Hold;
        // The step lifts a dragged item above the finger: the finger goes to just below where the hand points.
        to = _hand.Tip - new Vector2(0f, TouchDispatch.Lift);
        return CarryStep.DragTo;
    }
}
