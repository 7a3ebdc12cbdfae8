using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>
/// Plays a cooking step from what the scene shows, as a child would: it touches where the pointing hand
/// rests; if the hand then hops away, something was picked up and it carries it to where the hand went
/// and lets go; if not, the touch was a tap and it lifts the finger. While no hand shows, a pulsing button
/// is the thing to touch: it presses each pulsing button once, in the scene's order (the decorating step's
/// candle, flower and topper buttons). It waits while the step animates and stops once the Next button
/// shows. It knows nothing of the step's own code, so a step whose hand points at the wrong place, or whose
/// target box misses the hand's hop, cannot be finished by it either. With taps only (the game's tap to
/// place on), it never drags: it taps where the hand rests, and if the hand hops away, it waits for the hop
/// to end and taps where the hand went (a hand that goes at once to the next button is not hopping).
/// </summary>
public static class StepPlayer
{
    /// <summary>Frames a drag takes from the item to the target: a child's unhurried pace.</summary>
    public const int DragFrames = 15;

    /// <summary>Plays until a Next button shows; returns how many touches it made (a tap to lift and a tap to place count as one).</summary>
    public static int PlayToNext(TestGame game, float timeoutSeconds = 120f, bool tapsOnly = false)
    {
        int touches = 0;
        var pressed = new HashSet<Button>();
        double deadline = game.Engine.Time.Time + timeoutSeconds;
        while (!NextShown(game.Engine))
        {
            if (game.Engine.Time.Time > deadline)
                throw new TimeoutException($"the step in \"{game.ActiveScene}\" did not end after {touches} touches");
            if (Settled(game) is { } tip)
            {
                if (tapsOnly) TapTouch(game, tip);
                else Touch(game, tip);
                touches++;
            }
            else if (!SceneReading.Shows(SceneReading.Hand(game.Engine)) && SceneReading.PulsingButton(game.Engine, pressed) is { } button)
            {
                pressed.Add(button);
                var at = button.Transform.Position;
                game.Down(new Vector2(at.X, at.Y));
                game.Up();
                touches++;
            }
            game.RunFor(0.25f);
        }
        return touches;
    }

    public static int PlayToNext(GamePlay play, float timeoutSeconds = 120f, bool tapsOnly = false) =>
        PlayToNext(play.Game, timeoutSeconds, tapsOnly);

    /// <summary>Presses the visible Next button.</summary>
    public static void PressNext(TestGame game)
    {
        var next = SceneReading.Next(game.Engine) is { ActiveInHierarchy: true } shown ? shown : throw new InvalidOperationException("no Next button shows");
        var at = next.Transform.Position;
        game.Down(new Vector2(at.X, at.Y));
        game.Up();
    }

    /// <summary>One touch where the hand points: a drag to where it hops, or a tap.</summary>
    private static void Touch(TestGame game, Vector2 tip)
    {
        game.Down(tip);
        game.Hold(2);
        var hand = SceneReading.Hand(game.Engine);
        if (SceneReading.Shows(hand) && Vector2.Distance(SceneReading.Tip(hand!), tip) > 0.01f)
        {
            game.Hold(62);   // the hop takes a second; it ends where the item has to go
            var target = SceneReading.Tip(hand!);
            game.MoveTo(target - new Vector2(0f, TouchDispatch.Lift), DragFrames);
        }
        game.Up();
    }

    /// <summary>
    /// One touch where the hand points, with taps only: a tap; if the hand hops away, something was lifted,
    /// and a second tap where the hop ends sends it there.
    /// </summary>
    private static void TapTouch(TestGame game, Vector2 tip)
    {
        game.Down(tip);
        game.Up();
        game.Step();
        var hand = Hand(game.Engine);
        if (hand is null || !hand.ActiveInHierarchy || Vector2.Distance(SceneReading.Tip(hand), tip) <= 0.01f) return;
        // A hop goes on for a second; a hand that went straight to the next thing to press stands still there.
        var moved = SceneReading.Tip(hand);
        game.Step();
        if (Vector2.Distance(SceneReading.Tip(hand), moved) <= 1e-4f) return;
        game.Step(62);   // the hop takes a second; it ends where the item has to go
        var target = SceneReading.Tip(hand);
        game.Down(target);
        game.Up();
        // The item travels there at a child's pace; the hand goes (a drop) or moves (a return) once it is there.
        for (int i = 0; i < 240 && hand.ActiveInHierarchy && Vector2.Distance(SceneReading.Tip(hand), target) <= 0.01f; i++) game.Step();
    }

    /// <summary>The hand's fingertip when the hand shows and stands still over one frame, else null.</summary>
    private static Vector2? Settled(TestGame game)
    {
        var hand = SceneReading.Hand(game.Engine);
        if (!SceneReading.Shows(hand)) return null;
        var before = SceneReading.Tip(hand!);
        game.Step();
        if (!hand!.ActiveInHierarchy || Vector2.Distance(before, SceneReading.Tip(hand)) > 1e-4f) return null;
        return SceneReading.Tip(hand);
    }

    /// <summary>The step's pointing hand, shown or not.</summary>
    public static GameObject? Hand(Engine engine) => SceneReading.Hand(engine);

    private static bool NextShown(Engine engine) => SceneReading.Shows(SceneReading.Next(engine));
}
