using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The answer to a touch on something that cannot be used yet (an item whose turn has not come, anything
/// while a step plays its animation): it rocks a little where it stands, as a head shaking "not yet", and a
/// soft sound says so. Nothing else changes: the item is not picked, not moved, and its rock ends exactly
/// at the angle it began from. An item the step is animating is left to its animation and only the sound answers.
/// </summary>
public static class NotNow
{
    /// <summary>The rock, in degrees either side of where the item stands, each swing's seconds.</summary>
    private static readonly (float Degrees, float Seconds)[] Rock = [(6f, 0.07f), (-5f, 0.12f), (3f, 0.1f), (0f, 0.08f)];

    public static void Answer(GameObject item)
    {
        if (!item.Engine.Tweens.IsTweening(item)) Wiggle(item);
        SoundManager.Play(static s => s.Play_NotNow());
    }

    private static void Wiggle(GameObject item)
    {
        float from = item.Transform.LocalAngleZ;
        var rock = new TweenChain();
        foreach (var (degrees, seconds) in Rock)
            rock.Then(() => item.Transform.LocalRotateZ(from + degrees, seconds).SetEase(Ease.Linear));
        rock.Start();
    }
}
