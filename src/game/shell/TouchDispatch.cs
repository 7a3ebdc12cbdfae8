using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>The three touch operations every cooking step offers to the per-frame dispatch.</summary>
public interface ITouchSteps
{
    void Touch_Began();
    void Touch_Moved();
    void Touch_Ended();
}

/// <summary>
/// Turns the first touch of the frame into a world point and calls the step's touch operation.
/// A moving finger is lifted by <see cref="Lift"/> so the dragged item stays visible above it.
/// Further fingers and stationary touches call nothing. A cancelled touch (the window lost the
/// pointer) is treated as an ended one, so a dragged item never stays stuck under a finger that left.
/// </summary>
public static class TouchDispatch
{
    public const float Lift = 0.6f;

    public static void Run(Engine engine, ITouchSteps step, ref Vector2 position)
    {
        var input = engine.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                position = WorldPoint(engine, touch);
                step.Touch_Began();
                break;
            case TouchPhase.Moved:
                position = WorldPoint(engine, touch) + new Vector2(0f, Lift);
                step.Touch_Moved();
                break;
            case TouchPhase.Ended:
            case TouchPhase.Cancelled:
                position = WorldPoint(engine, touch);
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
