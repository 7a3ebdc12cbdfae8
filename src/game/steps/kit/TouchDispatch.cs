using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Turns the first touch of the frame into a world point and calls the step's touch operation.
/// A moving finger is lifted by <see cref="Lift"/> so the dragged item stays visible above it.
/// Further fingers and stationary touches call nothing. A cancelled touch (the window lost the
/// pointer) is treated as an ended one, so a dragged item never stays stuck under a finger that left.
/// With tap to place on (a parents' setting, for children who cannot drag yet), a tap that picks an
/// item leaves it hovering where it was picked, and the next tap carries it there (<see cref="TapToPlace"/>).
/// </summary>
public static class TouchDispatch
{
    public const float Lift = 0.6f;

    public static void Run(Engine engine, ITouchSteps step, ref Vector2 position)
    {
        var placer = step is IHoldsItem holder && step is Component c ? TapToPlace.Of(c, holder) : null;
        if (placer is not null && placer.Busy)
        {
            placer.Run(engine, step, ref position);
            return;
        }
        var input = engine.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                position = WorldPoint(engine, touch);
                step.Touch_Began();
                placer?.Began(engine, position);
                break;
            case TouchPhase.Moved:
                position = WorldPoint(engine, touch) + new Vector2(0f, Lift);
                step.Touch_Moved();
                placer?.Moved(position - new Vector2(0f, Lift));
                break;
            case TouchPhase.Ended:
            case TouchPhase.Cancelled:
                position = WorldPoint(engine, touch);
                if (placer is not null && touch.Phase == TouchPhase.Ended && placer.EndsAsTap(position)) break;
                step.Touch_Ended();
                break;
        }
    }

    internal static Vector2 WorldPoint(Engine engine, Touch touch)
    {
        var w = engine.ScreenToWorld(touch.Position);
        return new Vector2(w.X, w.Y);
    }
}
