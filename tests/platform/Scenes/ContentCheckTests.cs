namespace LittleBaker.Platform.Tests.Scenes;

/// <summary>The game's own scene files, every one of them, must load cleanly.</summary>
public class ContentCheckTests
{
    [Fact]
    public void Every_scene_file_in_the_content_folder_is_clean()
    {
        var source = new SceneFileSource(ContentRoot.Find(), new ComponentRegistry());
        var reports = source.SceneNames().Select(source.Validate).Where(r => !r.IsClean).ToList();
        Assert.True(reports.Count == 0, string.Join(Environment.NewLine, reports));
    }
}
