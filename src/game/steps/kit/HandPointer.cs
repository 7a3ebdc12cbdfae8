using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The pulsing hand that shows what to touch next, and the pulsing Next button. Each time a step points the
/// hand it says what waits there: an item to carry to its place, or something to press. The hand's
/// <see cref="HintHand"/> keeps that, so it can show the move to a child who has not touched for a while.
/// </summary>
public static class HandPointer
{
    public const float HopPower = 0.7f;

    /// <summary>How far inside a button's edge the fingertip rests, as a share of the button's half size (it pulses to 0.9).</summary>
    public const float IntoButton = 0.7f;
    /// <summary>A hand beside a button stands a little above its middle, clear of a number shown below it.</summary>
    public const float AboveMiddle = 0.25f;

    /// <summary>
    /// The hand's pulse as its scene starts, where it is authored: it points there at an item that goes to
    /// <paramref name="goesTo"/> (a local point, where the hand hops when the item is picked), or, with none,
    /// at something to tap.
    /// </summary>
    public static void Pulse(GameObject hand, Vector2? goesTo = null)
    {
        StartPulse(hand);
        var guide = HintHand.Of(hand);
        var rest = hand.Transform.LocalPosition;
        if (goesTo is { } place) guide.PointsAtItem(rest, new Vector3(place, 0f));
        else guide.PointsAtPress(rest, Lift(hand, rest, Vector2.UnitY));
    }

    /// <summary>Shows the hand at a local point over something to tap, with its pulse started afresh (a hop still under way ends).</summary>
    public static void PointAt(GameObject hand, float x, float y)
    {
        var rest = new Vector3(x, y, 0f);
        Show(hand, rest, 0f).PointsAtPress(rest, Lift(hand, rest, Vector2.UnitY));
    }

    public static void PointAt(GameObject hand, Vector2 point) => PointAt(hand, point.X, point.Y);

    /// <summary>Shows the hand at a local point over an item that goes to the local point <paramref name="goesTo"/>.</summary>
    public static void PointAt(GameObject hand, Vector2 point, Vector2 goesTo)
    {
        var rest = new Vector3(point, 0f);
        Show(hand, rest, 0f).PointsAtItem(rest, new Vector3(goesTo, 0f));
    }

    /// <summary>
    /// Shows the hand beside a button: its fingertip (the hand's pivot) just inside the edge that faces the
    /// middle of the view, its body off the button, so the picture it points at stays in sight.
    /// </summary>
    public static void PointAtButton(GameObject hand, GameObject button)
    {
        var (centre, half) = ButtonBox(button);
        var camera = hand.Engine.Camera;
        var from = Approach(centre - camera.Position, new Vector2(camera.OrthographicSize * camera.Aspect, camera.OrthographicSize));
        var inset = IntoButton * (from.X != 0f ? half.X : half.Y);
        var tip = centre - from * inset + (from.X != 0f ? new Vector2(0f, AboveMiddle * half.Y) : Vector2.Zero);
        var rest = ToParentLocal(hand, tip);
        float angle = MathF.Atan2(from.Y, from.X) * 180f / MathF.PI + 90f;
        Show(hand, rest, angle).PointsAtPress(rest, Lift(hand, rest, -from));
    }

    /// <summary>
    /// Which way the hand points at a button at <paramref name="button"/> (world, the view's middle at the origin):
    /// from the middle's side at the view's sides, from below near the top, from above elsewhere.
    /// </summary>
    public static Vector2 Approach(Vector2 button, Vector2 viewHalf)
    {
        if (MathF.Abs(button.X) > 0.55f * viewHalf.X) return new Vector2(MathF.Sign(button.X), 0f);
        return button.Y > 0.3f * viewHalf.Y ? Vector2.UnitY : -Vector2.UnitY;
    }

    public static void Hide(GameObject hand)
    {
        var guide = HintHand.Of(hand);
        guide.Leaves();
        guide.DrawAsOwn();
        hand.SetActive(false);
    }

    /// <summary>The hop towards where the picked item has to go; the pulse goes on.</summary>
    public static void HopTo(GameObject hand, Vector2 point)
    {
        // An idle hint under way gives the hand back first: the hop starts from where the step had it.
        var guide = HintHand.Of(hand);
        guide.Leaves();
        var world = Vector3.Transform(new Vector3(point, 0f), hand.Transform.ParentWorldMatrix);
        guide.HopsTowards(new Vector2(world.X, world.Y));
        hand.Transform.LocalJump(new Vector3(point, 0f), HopPower, 1, 1f);
    }

    /// <summary>While <paramref name="carried"/> is in the child's hand, the pointing hand is drawn beneath it.</summary>
    public static void Beneath(GameObject hand, GameObject carried) => HintHand.Of(hand).DrawBeneath(carried);

    /// <summary>
    /// Whether a touch at <paramref name="point"/> lands on the visible hand while its fingertip (the hand's
    /// pivot) rests inside <paramref name="box"/>: a child who touches the hand means what it points at.
    /// </summary>
    public static bool PointsInto(GameObject hand, Bounds box, Vector2 point)
    {
        if (!hand.ActiveInHierarchy || hand.GetComponent<SpriteRenderer>() is not { } sprite) return false;
        if (!sprite.Bounds.Contains(point)) return false;
        var tip = hand.Transform.Position;
        return box.Contains(new Vector2(tip.X, tip.Y));
    }

    public static void PulseNext(GameObject button) =>
        button.Transform.ScaleTo(0.9f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    private static void StartPulse(GameObject hand) =>
        hand.Transform.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    private static HintHand Show(GameObject hand, Vector3 rest, float angle)
    {
        hand.KillTweens();
        hand.SetActive(true);
        hand.Transform.LocalScale = Vector3.One;
        hand.Transform.LocalRotation = Angles.FromZ(angle);
        StartPulse(hand);
        hand.Transform.LocalPosition = rest;
        var guide = HintHand.Of(hand);
        guide.DrawAsOwn();
        return guide;
    }

    /// <summary>The local way from <paramref name="rest"/> by which the hand lifts off what it presses, <see cref="HintHand.BounceHeight"/> in the world.</summary>
    private static Vector3 Lift(GameObject hand, Vector3 rest, Vector2 worldDirection)
    {
        var world = Vector3.Transform(rest, hand.Transform.ParentWorldMatrix);
        var lifted = world + new Vector3(worldDirection * HintHand.BounceHeight, 0f);
        return ToParentLocal(hand, new Vector2(lifted.X, lifted.Y)) - rest;
    }

    private static Vector3 ToParentLocal(GameObject hand, Vector2 world)
    {
        Matrix4x4.Invert(hand.Transform.ParentWorldMatrix, out var inverse);
        var local = Vector3.Transform(new Vector3(world, 0f), inverse);
        return new Vector3(local.X, local.Y, 0f);
    }

    /// <summary>A button's middle and half size in the world, at its scale at rest.</summary>
    private static (Vector2 Centre, Vector2 Half) ButtonBox(GameObject button)
    {
        var rect = button.GetComponent<Button>()?.HitRect ?? new LocalRect(Vector2.Zero, Vector2.Zero);
        var parent = button.Transform.ParentWorldMatrix;
        var local = button.Transform.LocalPosition;
        var centre = Vector3.Transform(local + new Vector3((rect.Min + rect.Max) / 2f, 0f), parent);
        float scale = Vector3.TransformNormal(Vector3.UnitX, parent).Length();
        return (new Vector2(centre.X, centre.Y), (rect.Max - rect.Min) / 2f * scale);
    }
}
