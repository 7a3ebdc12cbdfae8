/*
 * Drives the menu scenes with clicks on object paths and stepped game time, then checks which
 * scenes were loaded, what the ads were asked and which cake was kept. ToTheCakeChoice is the
 * shared first half: it leaves the run standing on the cake choice, and the tests that use it go
 * on from there. The journal list handed to it is filled by the fake ad networks, so what it holds
 * depends on when in the run it is read.
 */
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>The menus as a player goes through them: from the start of the program to the first cooking step and back.</summary>
public class MenuPathTests
{
    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.Selection)]
    public void Both_menu_screens_hide_the_banner_and_set_the_view_to_3_by_2(string scene)
    {
        var ads = new AdFixture();
        ads.Ads.ShowAdmobBannerAd(PlumbixAds.BannerAdPos.Top);
        // Starts away from 1.5, so the value read at the end has to come from the loaded scene.
        ads.Play.Engine.Camera.Aspect = 2f;
        // Drops what showing the banner logged; the comparison below is exact and wants the scene
        // load first, then the hiding.
        ads.Journal.Clear();

        ads.Play.Engine.LoadScene(scene);
        ads.Play.Game.Step(2);
        Assert.Equal(new[] { "load:" + scene, "banner.hide" }, ads.Journal);
        Assert.Equal(1.5f, ads.Play.Engine.Camera.Aspect);
    }

    [Fact]
    public void The_program_opens_straight_on_the_main_menu()
    {
        var play = GamePlay.Launch();
        play.Game.Step(2);
        Assert.Equal(new[] { SceneNames.Launch, SceneNames.MainMenu }, play.Game.ScenesLoaded);
        Assert.Null(Loading.SceneName);
    }

    /// <summary>A first run: the notice, OK, Play, the loading screen, the cake choice.</summary>
    private static GamePlay ToTheCakeChoice(List<string> journal)
    {
        var play = GamePlay.Launch(p =>
        {
            p.Engine.AdNetworkA = new FakeAdNetworkA(p.Engine.MainThread, journal);
            p.Engine.AdNetworkB = new FakeAdNetworkB(journal);
        });
        play.Game.Step(2);
        Assert.True(play.Find("Canvas/PrivacyPolicy").ActiveSelf);
        play.Click("Canvas/PrivacyPolicy/Panel/BtnOk");
        play.Game.RunFor(0.6f);
        play.Click("Canvas/btnPlay");
        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.Selection, 3.5f);
        play.Game.RunFor(1.5f);
        return play;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void From_the_first_start_the_chosen_cake_reaches_the_first_step_with_an_ad_tried_before_it(int cake)
    {
        var journal = new List<string>();
        var play = ToTheCakeChoice(journal);
        // Has to be read before the cake is chosen: the same list gets this entry on the way to
        // the first step, as checked below.
        Assert.DoesNotContain("b.ready?video", journal);   // no ad on the way to the cake choice

        play.Click($"Canvas/Window/BtnCake_{cake}");
        play.Click("Canvas/BtnNext");
        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.Scene3, 4.5f);
        Assert.Equal(cake, SceneFlow.ChosenCake);
        Assert.Contains("b.ready?video", journal);
        Assert.Equal(
            new[] { SceneNames.Launch, SceneNames.MainMenu, SceneNames.Loading, SceneNames.Selection, SceneNames.Loading, SceneNames.Scene3 },
            play.Game.ScenesLoaded);
    }

    [Fact]
    public void Home_from_the_cake_choice_returns_to_the_menu_without_the_notice_and_Play_leads_on_again()
    {
        var play = ToTheCakeChoice(new List<string>());
        play.Click("Canvas/BtnHome");
        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.MainMenu, 4.5f);
        play.Game.Step();
        Assert.False(play.Find("Canvas/PrivacyPolicy").ActiveSelf);
        // ToTheCakeChoice stops before a cake is pressed, so going home must leave the number at
        // 0.
        Assert.Equal(0, SelectionScene.selectedCake);

        play.Click("Canvas/btnPlay");
        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.Selection, 3.5f);
    }
}
