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

    public static void Follow(GameObject item, Vector2 point) => item.Transform.Position = new Vector3(point, 0f);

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

/// <summary>The pulsing hand that shows what to touch next, and the pulsing Next button.</summary>
public static class HandPointer
{
    public const float HopPower = 0.7f;

    public static void Pulse(GameObject hand) =>
        hand.Transform.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    /// <summary>Shows the hand at a local point, with its pulse started afresh (a hop still under way ends).</summary>
    public static void PointAt(GameObject hand, float x, float y)
    {
        hand.KillTweens();
        hand.SetActive(true);
        hand.Transform.LocalScale = Vector3.One;
        Pulse(hand);
        hand.Transform.LocalPosition = new Vector3(x, y, 0f);
    }

    public static void PointAt(GameObject hand, Vector2 point) => PointAt(hand, point.X, point.Y);

    public static void Hide(GameObject hand) => hand.SetActive(false);

    /// <summary>The hop towards where the picked item has to go; the pulse goes on.</summary>
    public static void HopTo(GameObject hand, Vector2 point) => hand.Transform.LocalJump(new Vector3(point, 0f), HopPower, 1, 1f);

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
}
