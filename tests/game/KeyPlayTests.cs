using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Game.Tests;

/// <summary>The whole game played without a pointer: with the keyboard, and with one switch alone.</summary>
public class KeyPlayTests
{
    /// <summary>Every scene opened after the launch scene, in a game played from the menu to Home.</summary>
    private static readonly string[] Passages =
    [
        SceneNames.MainMenu, SceneNames.Loading, SceneNames.Selection, SceneNames.Loading, SceneNames.Scene3,
        SceneNames.Loading, SceneNames.Scene4, SceneNames.Loading, SceneNames.Scene5, SceneNames.Loading,
        SceneNames.Scene6, SceneNames.Scene7, SceneNames.Scene8, SceneNames.Loading, SceneNames.Scene9,
        SceneNames.Loading, SceneNames.MainMenu,
    ];

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_whole_game_plays_to_the_cake_eaten_and_home_with_keys_alone(int cake, bool switchOnly)
    {
        var play = GamePlay.Launch(p => { if (switchOnly) p.Settings.SetInt("SWITCH_ACCESS", 1); });
        var player = new KeyPlayer(play, cake, switchOnly);
        player.PlayToHome();
        Assert.Equal(Passages, player.Opened);
        Assert.True(player.Eaten, "the cake was not eaten to its end");
        Assert.Equal(0, player.OtherTouches);
        Assert.Equal(cake, SceneFlow.ChosenCake);
        if (switchOnly) Assert.All(player.Pressed, k => Assert.Equal(KeyPresses.Space, k));
        // Tap to place stays as the parents left it: off.
        Assert.Equal(0, play.Settings.GetInt("TAP_TO_PLACE"));
    }
}
