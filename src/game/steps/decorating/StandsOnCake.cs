using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// A decoration that stands on the cake on its own foot (a candle, a topper), at its object's pivot. When
/// the cake under its foot is eaten it tips off: a short drop with a little turn away from the cake's
/// middle, fading, then gone; a bite that lands on it takes it whole. Either way nothing is left floating.
/// </summary>
public sealed class StandsOnCake : Component
{
    /// <summary>How far it drops (world units), how far it turns (degrees) and how long the fall lasts.</summary>
    public const float DropDistance = 1f, DropSideways = 0.25f, TurnDegrees = 30f, FallSeconds = 0.6f;
    /// <summary>It is seen whole as it tips, and fades only as it drops away.</summary>
    public const float FadeDelay = 0.35f;

    public bool Fallen { get; private set; }

    /// <summary>Where it stands, in world units.</summary>
    public Vector2 Foot
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Still on the cake and shown.</summary>
    public bool Standing => !Fallen && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Whether a bite reaches the middle of its picture anywhere above its foot, where the rest of it would be
    /// left floating. A bite that only grazes it (a bear's ear, the glow round a flame) leaves it standing.
    /// </summary>
    public bool IsReachedBy(Vector2 bite, float reach)
    {
        var foot = Foot;
        var box = GameObject.GetComponent<SpriteRenderer>()?.Bounds ?? Bounds.At(Transform.Position);
        float middle = (box.Min.X + box.Max.X) * 0.5f;
        // Closer together than a bite is wide, so a bite across the middle always covers one of them.
        for (int k = 1; k <= 4; k++)
        {
            var p = new Vector2(middle, foot.Y + (box.Max.Y - foot.Y) * k / 5f);
            if (Vector2.DistanceSquared(p, bite) <= reach * reach) return true;
        }
        return false;
    }

    /// <summary>Tips off the cake on the side of <paramref name="cakeMiddleX"/> it stands on.</summary>
    public void Fall(float cakeMiddleX)
    {
        Fallen = true;
        float side = Foot.X < cakeMiddleX ? -1f : 1f;
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        // Whole while it falls: the bites are holes in the cake where they were taken, not in what tumbles past them.
        if (sprite is not null) sprite.MaskInteraction = MaskInteraction.None;
        var from = Transform.Position;
        Transform.Move(new Vector3(from.X + side * DropSideways, from.Y - DropDistance, from.Z), FallSeconds).SetEase(Ease.InBack)
            .OnComplete(() => GameObject.SetActive(false));
        Transform.LocalRotateZ(-side * TurnDegrees, FallSeconds).SetEase(Ease.Linear);
        sprite?.FadeTo(0f, FallSeconds - FadeDelay).SetEase(Ease.Linear).SetDelay(FadeDelay);
    }

    /// <summary>Eaten with the bite that landed on it.</summary>
    public void GoWithBite()
    {
        Fallen = true;
        GameObject.SetActive(false);
    }
}
