/*
 * Spoils one file in a temporary copy of the content and reads the problems that
 * ContentFolderCheck reports for that folder. The unspoiled content is checked too, so a reported
 * problem comes from the change.
 */
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>The content check refuses text tables that do not match English, and labels whose key English lacks.</summary>
public sealed class TextTablesContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own, and Dispose
    /// removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-texts-content-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    private string Content() => SpecialFiles.LinkedCopy(ContentRoot.Find(), Path.Combine(_folder, "scenes"));

    private static void Replace(string content, string file, Func<string, string> change)
    {
        string path = Path.Combine(content, file);
        string text = File.ReadAllText(path);
        // The copy is made of links, so the file is deleted before it is written: writing through
        // a link would change the shipped content.
        File.Delete(path);
        File.WriteAllText(path, change(text));
    }

    private static IReadOnlyList<string> Problems(string content) =>
        ContentFolderCheck.Run(new SceneFileSource(content, GamePlay.Registry)).Problems;

    [Fact]
    public void The_shipped_content_is_clean()
    {
        Assert.Empty(Problems(ContentRoot.Find()));
    }

    /// <summary>
    /// Taking a key from English leaves it as an extra in the other tables, so several problems can
    /// come at once and the test looks for one among them.
    /// </summary>
    [Theory]
    [InlineData("texts/fr.json", "\"note.ok\": \"OK\",", "", "texts/fr.json lacks the text \"note.ok\", which texts/en.json has")]
    [InlineData("texts/ja.json", "\"note.ok\": \"OK\",", "\"note.ok\": \"OK\", \"note.extra\": \"x\",", "texts/ja.json has the text \"note.extra\", which texts/en.json does not")]
    [InlineData("texts/en.json", "\"note.ok\": \"OK\",", "", "texts/es.json has the text \"note.ok\", which texts/en.json does not")]
    public void A_table_whose_keys_are_not_those_of_English_stops_the_start_naming_the_file_and_the_key(string file, string from, string to, string problem)
    {
        string content = Content();
        // If the searched text is not in the file nothing changes, no problem arises, and the
        // check below fails.
        Replace(content, file, text => text.Replace(from, to));
        Assert.Contains(problem, Problems(content));
    }

    [Fact]
    public void A_label_whose_text_key_English_lacks_is_named_with_its_scene_and_object()
    {
        string content = Content();
        Replace(content, "Main_Menue.scene.json", text => text.Replace("\"TextKey\": \"note.ok\"", "\"TextKey\": \"note.okay\""));
        var problem = Assert.Single(Problems(content));
        Assert.Contains("Main_Menue.scene.json", problem);
        Assert.Contains("Canvas/PrivacyPolicy/Panel/BtnOk/Label", problem);
        Assert.Contains("the text \"note.okay\" is not among those of texts/en.json", problem);
    }
}
