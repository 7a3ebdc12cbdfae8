/*
 * Checks that a scene can be built ahead into a scratch engine, to learn its pictures, without
 * changing what the real load gives. After TryBuildPreview, TryBuild must still fill another
 * engine with objects of its own. A bad scene fails both calls, and TryBuild gives the reason.
 */
namespace LittleBaker.Platform.Tests.Scenes;

public class ScenePrepareTests
{
    [Fact]
    public void A_preview_names_the_scenes_pictures_and_the_real_load_then_builds_its_own_objects_as_a_fresh_read_would()
    {
        var source = Fixtures.Source();
        var scratch = new Engine();
        Assert.True(source.TryBuildPreview("Good", scratch));
        Assert.NotEmpty(scratch.SceneSprites);

        var prepared = new Engine();
        var fresh = new Engine();
        // The order matters: this first load follows the preview, and the next one serves as the
        // yardstick for it.
        Assert.True(source.TryBuild("Good", prepared, out _));
        Assert.True(source.TryBuild("Good", fresh, out _));   // the second load reads the file again

        Assert.Equal(fresh.RootObjects.Select(r => r.Path), prepared.RootObjects.Select(r => r.Path));
        Assert.Equal(scratch.RootObjects.Select(r => r.Path), prepared.RootObjects.Select(r => r.Path));
        Assert.DoesNotContain(prepared.RootObjects, r => scratch.RootObjects.Contains(r));
        // The first argument is the superset: the real load may have more pictures than the
        // preview, but none fewer.
        Assert.Subset(prepared.SceneSprites, scratch.SceneSprites);
    }

    [Fact]
    public void A_bad_scene_builds_no_preview_and_still_reports_its_problems_when_loaded()
    {
        var source = Fixtures.Source();
        var scratch = new Engine();
        Assert.False(source.TryBuildPreview("MissingSprite", scratch));
        Assert.Empty(scratch.RootObjects);
        Assert.False(source.TryBuild("MissingSprite", new Engine(), out var error));
        Assert.Contains("MissingSprite.scene.json", error);
    }
}
