/*
 * Turns each scene file found in the content folder into its own test case and validates it
 * against the game's registered components, so a new scene is covered without editing this test.
 */
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

public class ContentTests
{
    public static TheoryData<string> SceneFiles()
    {
        var data = new TheoryData<string>();
        var source = new SceneFileSource(ContentRoot.Find(), GamePlay.Registry);
        foreach (var name in source.SceneNames()) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void Every_scene_file_is_clean_against_the_game_components(string scene)
    {
        var source = new SceneFileSource(ContentRoot.Find(), GamePlay.Registry);
        var report = source.Validate(scene);
        Assert.True(report.IsClean, report.ToString());
    }
}
