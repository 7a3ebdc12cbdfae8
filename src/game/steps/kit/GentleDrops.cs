using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Gentle drops, a parents' setting for small or unsteady hands: an item carried near its place (within half
/// the place's size beyond its edge) is drawn toward it, more the closer it comes, and let go there it goes
/// in exactly as if it had been let go inside. Off by default, unless tap to place is on and the setting was
/// never changed. With it off, an item goes in only once it is over its place.
/// </summary>
public static class GentleDrops
{
    /// <summary>The stored setting (1 on, 0 off); with no value it follows tap to place.</summary>
    public const string SettingKey = "GENTLE_DROPS";
    /// <summary>How far beyond its place's edge an item counts as near, as a share of the place's size.</summary>
    public const float Reach = 0.5f;
    /// <summary>How much of the way in a near item is drawn, just outside the edge; nothing at the reach's end.</summary>
    public const float Pull = 0.6f;

    public static bool IsOn(Engine engine)
    {
        var settings = engine.Services.Settings;
        return settings.HasKey(SettingKey) ? settings.GetInt(SettingKey) == 1 : settings.GetInt(TapToPlace.SettingKey) == 1;
    }

    /// <summary>The point of the item its place must hold: its pivot, or the middle of its foot.</summary>
    public static Vector2 HeldPoint(GameObject item, DropTest test)
    {
        var p = test == DropTest.Foot ? DragKit.FootBox(item).Center : item.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// How near <paramref name="point"/> is to the box: 1 on its edge or inside, falling to 0 at half the
    /// box's size beyond its edge, and below 0 farther out.
    /// </summary>
    public static float Nearness(Bounds box, Vector2 point)
    {
        float outX = MathF.Max(0f, MathF.Max(box.Min.X - point.X, point.X - box.Max.X));
        float outY = MathF.Max(0f, MathF.Max(box.Min.Y - point.Y, point.Y - box.Max.Y));
        float reachX = box.Size.X * Reach, reachY = box.Size.Y * Reach;
        if (reachX <= 0f || reachY <= 0f) return outX == 0f && outY == 0f ? 1f : -1f;
        return 1f - MathF.Max(outX / reachX, outY / reachY);
    }

    /// <summary>The way from the point to the nearest point of the box (zero inside it).</summary>
    public static Vector2 WayIn(Bounds box, Vector2 point) =>
        new Vector2(Math.Clamp(point.X, box.Min.X, box.Max.X), Math.Clamp(point.Y, box.Min.Y, box.Max.Y)) - point;

    /// <summary>The carried item drawn toward a place it is near (the finger stays where it is).</summary>
    public static void Draw(GameObject item, Bounds box, DropTest test)
    {
        var held = HeldPoint(item, test);
        float nearness = Nearness(box, held);
        if (nearness <= 0f || nearness >= 1f) return;
        Shift(item, WayIn(box, held) * (Pull * nearness));
    }

    /// <summary>The item let go near its place, moved in so its place holds it, as if let go there.</summary>
    public static void Settle(GameObject item, Bounds box, DropTest test)
    {
        var held = HeldPoint(item, test);
        // Just inside the edge, not on it: the place holds the item whatever the rounding.
        var inner = new Bounds(box.Min + box.Size * 0.02f, box.Max - box.Size * 0.02f);
        Shift(item, WayIn(inner, held));
    }

    private static void Shift(GameObject item, Vector2 by)
    {
        if (by == Vector2.Zero) return;
        item.Transform.Position += new Vector3(by, 0f);
    }
}
