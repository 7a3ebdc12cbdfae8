using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>What a child sees of the hand that shows the way to a button.</summary>
internal static class Pointing
{
    /// <summary>The hand shows beside the button: its fingertip on the button, the middle of its picture off it.</summary>
    public static void AtButton(GamePlay play, string hand, string button)
    {
        var h = play.Find(hand);
        Assert.True(h.ActiveInHierarchy, "the hand shows");
        var pressable = play.Find(button).GetComponent<Button>()!;
        Assert.True(play.Find(button).ActiveInHierarchy, "the button shows");
        var tip = play.WorldXY(hand);
        Assert.True(pressable.IsOver(tip), $"the fingertip at {tip} is on {button}");
        var body = Middle(h);
        Assert.False(pressable.IsOver(body), $"the hand's picture, around {body}, stands beside {button}, not over it");
    }

    /// <summary>The middle of the hand's picture, in the world.</summary>
    public static Vector2 Middle(GameObject hand)
    {
        if (hand.GetComponent<SpriteRenderer>() is { } sprite)
        {
            var c = sprite.Bounds.Center;
            return new Vector2(c.X, c.Y);
        }
        var rect = hand.GetComponent<Image>()!.Rect;
        var m = hand.Transform.TransformPoint(new Vector3((rect.Min + rect.Max) / 2f, 0f));
        return new Vector2(m.X, m.Y);
    }
}
