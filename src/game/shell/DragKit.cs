using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The drag mechanics every cooking step shares: which item may be picked, the pick under the finger,
/// following the finger, the drop test against a target's box, and the glide back to the rest place.
/// The steps call these; they keep their own fields and decide what happens after a drop.
/// </summary>
public static class DragKit
{
    public const string DragLayer = "Draging";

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

    /// <summary>The first item in pick order that may be picked now, or null.</summary>
    public static GameObject? Candidate(IReadOnlyList<GameObject> pickOrder)
    {
        for (int i = 0; i < pickOrder.Count; i++)
            if (Info(pickOrder[i]).IsTouchAble) return pickOrder[i];
        return null;
    }

    /// <summary>Whether the item's sprite box holds the point; faces count as inside.</summary>
    public static bool Hit(GameObject item, Vector2 point) => Sprite(item).Bounds.Contains(new Vector3(point, 0f));

    /// <summary>
    /// Takes the item into the finger: a glide back still running is stopped first (else it would pull the
    /// item away during the new drag), the item goes on the drag layer and its pivot jumps under the finger.
    /// </summary>
    public static void Pick(GameObject item, Vector2 point)
    {
        item.KillTweens();
        Sprite(item).SortingLayerName = DragLayer;
        Follow(item, point);
    }

    public static void Follow(GameObject item, Vector2 point) => item.Transform.Position = new Vector3(point, 0f);

    /// <summary>Whether the item's pivot lies in the target's collision box; faces count as inside.</summary>
    public static bool IsOver(GameObject item, GameObject target)
    {
        var box = target.GetComponent<BoxCollider2D>() ?? throw new InvalidOperationException($"'{target.Path}' has no box collider.");
        var pivot = item.Transform.Position;
        return box.Bounds.Contains(new Vector3(pivot.X, pivot.Y, 0f));
    }

    /// <summary>The glide home: linear to the rest place; the rest layer comes back only on arrival.</summary>
    public static void ReturnToRest(GameObject item, float seconds, Action? arrived = null)
    {
        var info = Info(item);
        item.Transform.LocalMove(info.DefaultPos, seconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            Sprite(item).SortingLayerName = info.DefaultLayer;
            arrived?.Invoke();
        });
    }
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
    public static void HopTo(GameObject hand, Vector3 point) => hand.Transform.LocalJump(point, HopPower, 1, 1f);

    public static void PulseNext(GameObject button) =>
        button.Transform.ScaleTo(0.9f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
}
