using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

internal static class TweenAsserts
{
    /// <summary>A tween the game started: its kind, where it goes, how long it takes and its ease.</summary>
    public static void AssertTween(TweenRecord tween, TweenKind kind, Vector3 to, float seconds, Ease ease)
    {
        Assert.Equal(kind, tween.Kind);
        Assert.True(Vector3.Distance(to, tween.To) < 1e-4f, $"{kind} of {tween.Target.Name}: expected to {to}, was {tween.To}");
        Assert.Equal(seconds, tween.Duration, 4);
        Assert.Equal(ease, tween.Ease);
    }
}
