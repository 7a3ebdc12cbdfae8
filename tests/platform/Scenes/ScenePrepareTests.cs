namespace LittleBaker.Platform.Tests.Scenes;

public class ScenePrepareTests
{
    [Fact]
    public void A_prepared_scene_names_its_pictures_and_then_builds_as_a_fresh_read_would()
    {
        var source = Fixtures.Source();
        var pictures = source.Prepare("Good");
        Assert.NotEmpty(pictures);

        var prepared = new Engine();
        var fresh = new Engine();
        Assert.True(source.TryBuild("Good", prepared, out _));
        Assert.True(source.TryBuild("Good", fresh, out _));   // the second load reads the file again

        Assert.Equal(fresh.RootObjects.Select(r => r.Path), prepared.RootObjects.Select(r => r.Path));
        Assert.Subset(prepared.SceneSprites, pictures.ToHashSet());
    }

    [Fact]
    public void A_bad_scene_prepares_no_pictures_and_still_reports_its_problems_when_loaded()
    {
        var source = Fixtures.Source();
        Assert.Empty(source.Prepare("MissingSprite"));
        Assert.False(source.TryBuild("MissingSprite", new Engine(), out var error));
        Assert.Contains("MissingSprite.scene.json", error);
    }

    [Fact]
    public void A_preview_build_leaves_the_real_load_its_own_objects()
    {
        var source = Fixtures.Source();
        var scratch = new Engine();
        Assert.True(source.TryBuildPreview("Good", scratch));
        var real = new Engine();
        Assert.True(source.TryBuild("Good", real, out _));

        Assert.Equal(scratch.RootObjects.Select(r => r.Path), real.RootObjects.Select(r => r.Path));
        Assert.DoesNotContain(real.RootObjects, r => scratch.RootObjects.Contains(r));
        Assert.False(source.TryBuildPreview("MissingSprite", new Engine()));
    }
}
