using LittleBaker.Testing;

namespace LittleBaker.Platform.Tests.Content;

public class ShownTextsTests
{
    [Fact]
    public void Every_label_of_the_scenes_and_every_text_the_code_writes_is_gathered_with_its_size()
    {
        var texts = ContentFolderCheck.Run(new SceneFileSource(ContentRoot.Find(), GamePlay.Registry)).Texts.Texts;

        // The note, the parents' corner and the gate, as the scene files hold them.
        Assert.Contains(("Hello, grown-ups!", 60f), texts);
        Assert.Contains(("OK", 54f), texts);
        Assert.Contains(("Done", 50f), texts);
        Assert.Contains(("For grown-ups", 56f), texts);
        // What the code writes: the gate's sum and answer boxes, the last step's counters.
        Assert.Contains(("0123456789 + =", 86f), texts);
        Assert.Contains(("0123456789", 76f), texts);
        Assert.DoesNotContain(texts, t => t.Text.Length == 0);
    }

    [Fact]
    public void A_text_is_kept_once_at_the_largest_size_it_is_drawn_at()
    {
        var texts = new ShownTexts();
        texts.Add("Tap", 30f);
        texts.Add("Tap", 42f);
        texts.Add("Tap", 36f);
        texts.Add("", 50f);
        texts.Add("zero", 0f);

        Assert.Equal([("Tap", 42f)], texts.Texts);
        Assert.Equal(['T', 'a', 'p'], texts.Characters.Select(c => (char)c).OrderBy(c => c));
    }
}
