using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.BiteBench;

/// <summary>
/// The decorating step played to its end the way a child plays it: decorated by the step player, Next
/// pressed, then bitten again and again at random places on the cake by real touches. The bites all land
/// on the left of the cake, so its right half is never eaten and the party goes on for every one of them
/// (an eaten cake ends the eating).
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
            play.Game.Down(OnTheLeft(box, random));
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
        step.position = OnTheLeft(box, random);
        step.Touch_Began();
    }

    /// <summary>A random place in the left third of the biting area: a bite there never reaches past the cake's middle.</summary>
    private static Vector2 OnTheLeft(Bounds box, IRandom random) =>
        new(box.Min.X + random.NextFloat() * box.Size.X / 3f, box.Min.Y + random.NextFloat() * box.Size.Y);
}
