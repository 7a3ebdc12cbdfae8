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
        info.HasRest = true;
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
