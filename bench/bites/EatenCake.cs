using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.BiteBench;

/// <summary>
/// The decorating step played to its end the way a child plays it: decorated by the step player, Next
/// pressed, then bitten again and again at random places on the cake by real touches.
/// </summary>
public static class EatenCake
{
    public static GamePlay Make(int bites, int seed = 9)
    {
        var play = GamePlay.Start(SceneNames.Scene9, _ => SelectionScene.selectedCake = 1);
        StepPlayer.PlayToNext(play);
        StepPlayer.PressNext(play.Game);
        play.Game.RunFor(1.2f);
        var step = play.Find("Controller").GetComponent<Scene9>()!;
        var box = step.EatRect!.GetComponent<BoxCollider2D>()!.Bounds;
        var random = new XorShiftRandom((ulong)seed);
        for (int i = 0; i < bites; i++)
        {
            play.Game.Down(new Vector2(box.Min.X + random.NextFloat() * box.Size.X, box.Min.Y + random.NextFloat() * box.Size.Y));
            play.Game.Up();
        }
        // The last crumbs have fallen.
        play.Game.RunFor(2f);
        return play;
    }

    /// <summary>One more bite at a random place, as the step takes it from a touch.</summary>
    public static void BiteOnce(GamePlay play, IRandom random)
    {
        var step = play.Find("Controller").GetComponent<Scene9>()!;
        var box = step.EatRect!.GetComponent<BoxCollider2D>()!.Bounds;
        step.position = new Vector2(box.Min.X + random.NextFloat() * box.Size.X, box.Min.Y + random.NextFloat() * box.Size.Y);
        step.Touch_Began();
    }
}
