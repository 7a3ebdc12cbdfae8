/*
 * Plays from Scene3 through Scene4 and Scene5 by their Next buttons, passing the loading screen
 * each time, and ends with Scene6 requested. The chosen cake is static state set at launch, and it
 * must still decide the tin's picture two scenes later.
 */
using LittleBaker.Game;

namespace LittleBaker.Game.Tests;

public class BatterPassageTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void From_the_dry_ingredients_the_Next_buttons_lead_through_the_loading_screen_to_the_eggs_then_the_tins_then_the_first_oven(int cake)
    {
        var play = GamePlay.Start(SceneNames.Scene3, p => SelectionScene.selectedCake = cake);
        play.Game.FailOnBadScene = false;   // the oven steps may not be there yet

        foreach (var (step, next) in new[] { (SceneNames.Scene3, SceneNames.Scene4), (SceneNames.Scene4, SceneNames.Scene5) })
        {
            Assert.Equal(step, play.Game.ActiveScene);
            StepPlayer.PlayToNext(play);
            StepPlayer.PressNext(play.Game);
            // The press takes effect on the next frame, hence one step before the active scene is
            // read.
            play.Game.Step();
            Assert.Equal(SceneNames.Loading, play.Game.ActiveScene);
            play.Game.RunUntil(() => play.Game.ActiveScene == next, 5f);
            play.Game.Step();
        }

        StepPlayer.PlayToNext(play);
        Assert.Equal($"batter_tin_{cake}_3", play.Find("Table/Shape_3/Cake").GetComponent<LittleBaker.Platform.SpriteRenderer>()!.Sprite!.Name);
        StepPlayer.PressNext(play.Game);
        play.Game.Step();
        Assert.Equal(SceneNames.Scene6, Loading.SceneName);
        Assert.Equal(SceneNames.Loading, play.Game.ActiveScene);
        // With FailOnBadScene off, a refused Scene5 has to be looked for here.
        Assert.DoesNotContain(SceneNames.Scene5, play.Game.ScenesFailed);
    }
}
