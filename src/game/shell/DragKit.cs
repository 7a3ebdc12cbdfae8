using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Small helpers on the items every cooking step drags: their record, their sprite, their rest state,
/// their sorting layer, the forgiving touch box and the drop test against a target's box.
/// </summary>
public static class DragKit
{
    public const string DragLayer = "Draging";

    /// <summary>How far beyond its picture an item still takes a touch: small fingers land a little off.</summary>
    public const float TouchMargin = 0.2f;

    public static DefaultInfo Info(GameObject item) =>
        item.GetComponent<DefaultInfo>() ?? throw new InvalidOperationException($"'{item.Path}' has no DefaultInfo.");

    public static SpriteRenderer Sprite(GameObject item) =>
        item.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"'{item.Path}' has no sprite.");

    /// <summary>Remembers the item's place and sorting layer as its rest state.</summary>
    public static void SaveRest(GameObject item)
    {
        var info = Info(item);
        info.DefaultPos = item.Transform.LocalPosition;
        info.DefaultLayer = Sprite(item).SortingLayerName;
    }

    /// <summary>Puts the item's sprite on <paramref name="layer"/>, and with <paramref name="children"/> the sprite of each direct child too.</summary>
    public static void SetLayer(GameObject item, string layer, bool children = false)
    {
        Sprite(item).SortingLayerName = layer;
        if (children) SetChildLayers(item, layer);
    }

    /// <summary>Puts the item's own sprite on <paramref name="layer"/> at <paramref name="order"/> within it.</summary>
    public static void SetLayer(GameObject item, string layer, int order)
    {
        var sprite = Sprite(item);
        sprite.SortingLayerName = layer;
        sprite.SortingOrder = order;
    }

    /// <summary>Gives each direct child that has a sprite the sorting layer <paramref name="layer"/>.</summary>
    public static void SetChildLayers(GameObject item, string layer)
    {
        for (int i = 0; i < item.ChildCount; i++)
            if (item.GetChild(i).GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingLayerName = layer;
    }

    /// <summary>The item's touch box: its picture's box, grown by <see cref="TouchMargin"/> on every side.</summary>
    public static Bounds TouchBox(GameObject item)
    {
        var b = Sprite(item).Bounds;
        var grow = new Vector3(TouchMargin, TouchMargin, 0f);
        return new Bounds(b.Min - grow, b.Max + grow);
    }

    /// <summary>
    /// Puts the item's pivot at <paramref name="point"/>, held inside the view: carried to the window's edge, or
    /// into the bars of a window of another shape, it stays whole in sight instead of vanishing.
    /// </summary>
    public static void Follow(GameObject item, Vector2 point)
    {
        item.Transform.Position = new Vector3(point, 0f);
        var shift = IntoView(Sprite(item).Bounds, View(item.Engine.Camera));
        if (shift != Vector2.Zero) item.Transform.Position = new Vector3(point + shift, 0f);
    }

    /// <summary>What the camera shows, in world units.</summary>
    public static Bounds View(Camera camera)
    {
        var half = new Vector3(camera.OrthographicSize * camera.Aspect, camera.OrthographicSize, 0f);
        var centre = new Vector3(camera.Position, 0f);
        return new Bounds(centre - half, centre + half);
    }

    /// <summary>The least move that brings <paramref name="box"/> inside <paramref name="view"/> (a box larger than the view is centred on it).</summary>
    public static Vector2 IntoView(Bounds box, Bounds view) =>
        new(IntoSpan(box.Min.X, box.Max.X, view.Min.X, view.Max.X), IntoSpan(box.Min.Y, box.Max.Y, view.Min.Y, view.Max.Y));

    private static float IntoSpan(float min, float max, float viewMin, float viewMax)
    {
        if (max - min > viewMax - viewMin) return (viewMin + viewMax - min - max) / 2f;
        if (min < viewMin) return viewMin - min;
        return max > viewMax ? viewMax - max : 0f;
    }

    /// <summary>The world box around every picture shown of <paramref name="go"/> and what it holds; its place when it shows none.</summary>
    public static Bounds PictureBox(GameObject go)
    {
        bool any = false;
        var box = Bounds.At(go.Transform.Position);
        Grow(go, ref box, ref any);
        return box;
    }

    private static void Grow(GameObject go, ref Bounds box, ref bool any)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<SpriteRenderer>() is { Sprite: not null } sprite)
        {
            var b = sprite.Bounds;
            box = any ? new Bounds(Vector3.Min(box.Min, b.Min), Vector3.Max(box.Max, b.Max)) : b;
            any = true;
        }
        for (int i = 0; i < go.ChildCount; i++) Grow(go.GetChild(i), ref box, ref any);
    }

    public static Bounds Box(GameObject target) =>
        (target.GetComponent<BoxCollider2D>() ?? throw new InvalidOperationException($"'{target.Path}' has no box collider.")).Bounds;

    /// <summary>Whether the target's collision box holds what <paramref name="test"/> names of the item; faces count as inside.</summary>
    public static bool IsOver(GameObject item, GameObject target, DropTest test = DropTest.Pivot)
    {
        var box = Box(target);
        if (test == DropTest.Foot) return Overlap(FootBox(item), box);
        var pivot = item.Transform.Position;
        return box.Contains(new Vector2(pivot.X, pivot.Y));
    }

    /// <summary>
    /// What the item stands on: the bottom third of its picture across the middle half of its width (a bowl's
    /// foot, a pan's base), the part a child lines up with where the item goes.
    /// </summary>
    public static Bounds FootBox(GameObject item)
    {
        var b = Sprite(item).Bounds;
        var size = b.Size;
        var min = new Vector3(b.Min.X + size.X * 0.25f, b.Min.Y, b.Min.Z);
        var max = new Vector3(b.Max.X - size.X * 0.25f, b.Min.Y + size.Y / 3f, b.Max.Z);
        return new Bounds(min, max);
    }

    /// <summary>Whether two boxes share a point in the plane; touching faces count.</summary>
    public static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;
}

/// <summary>What of a carried item must be over a target for the target to take it.</summary>
public enum DropTest
{
    /// <summary>Its pivot, the point that follows the finger, lies in the target's box.</summary>
    Pivot,
    /// <summary>Its foot (<see cref="DragKit.FootBox"/>) overlaps the target's box: the item's picture is over the target, wherever the finger holds it.</summary>
    Foot,
}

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
        HintHand.Of(hand).Leaves();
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
