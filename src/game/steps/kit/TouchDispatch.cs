using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Turns the first touch of the frame into a world point, hands its phase and point to the step's drag
/// session, and, unless the session's carry mode takes it (<see cref="TapToPlace"/>), calls the step's touch
/// operation. A moving finger is lifted by <see cref="Lift"/> so the dragged item stays visible above it.
/// Further fingers and stationary touches call nothing. A cancelled touch (the window lost the pointer) is
/// treated as an ended one, so a dragged item never stays stuck under a finger that left.
/// </summary>
public static class TouchDispatch
{
    public const float Lift = 0.6f;

    /// <summary>A step without a drag session: every touch goes to its touch operations.</summary>
    public static void Run(Engine engine, ITouchSteps step, ref Vector2 position) => Run(engine, step, null, ref position);

    public static void Run(Engine engine, ITouchSteps step, DragSession? session, ref Vector2 position)
    {
        var input = engine.Input;
        bool touched = input.TouchCount > 0;
        var touch = touched ? input.GetTouch(0) : default;
        var point = touched ? WorldPoint(engine, touch) : Vector2.Zero;
        if (session is not null && session.TakesTouch(touched ? touch.Phase : null, point)) return;
        if (!touched) return;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                position = point;
                step.Touch_Began();
                break;
            case TouchPhase.Moved:
                position = point + new Vector2(0f, Lift);
                step.Touch_Moved();
                break;
            case TouchPhase.Ended:
            case TouchPhase.Cancelled:
                position = point;
                step.Touch_Ended();
                break;
        }
    }

    private static Vector2 WorldPoint(Engine engine, Touch touch)
    {
        var w = engine.ScreenToWorld(touch.Position);
        return new Vector2(w.X, w.Y);
    }
}
