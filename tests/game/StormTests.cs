using LittleBaker.Game;

namespace LittleBaker.Game.Tests;

/// <summary>
/// Every scene under a storm of random touches (a few thousand here; a million in bench/whole), then played
/// to its end as a child plays it. The storm itself checks, frame by frame, that nothing throws, that one
/// finger never drags two items, and that with every finger up nothing stays held or away from its place.
/// </summary>
public class StormTests
{
    public static TheoryData<string> Scenes => new(StormScenes.All);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_storm_of_random_touches_breaks_nothing_and_the_scene_can_still_be_played_to_its_end(string scene)
    {
        const ulong seed = 20_240_601;
        var play = StormScenes.Open(scene, seed);
        var report = new TouchStorm(play, seed, p => StormScenes.Reopen(p, scene)).Run(4_000);

        Assert.InRange(report.Events, 4_000, 4_003);
        if (StormScenes.IsPlayable(scene)) StormScenes.PlayToTheEnd(play, scene);
    }

    [Fact]
    public void Every_scene_of_the_game_is_stormed()
    {
        Assert.Subset(StormScenes.All.ToHashSet(),
            new HashSet<string> { SceneNames.Launch, SceneNames.MainMenu, SceneNames.Selection, SceneNames.Loading, SceneNames.Scene3, SceneNames.Scene4,
                SceneNames.Scene5, SceneNames.Scene6, SceneNames.Scene7, SceneNames.Scene8, SceneNames.Scene9 });
    }
}
