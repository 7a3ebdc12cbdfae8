using System.Numerics;
using FontStashSharp;
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

/// <summary>Every grown-up's text, in every language, laid out in the game's own fonts at the size it is drawn, inside its box.</summary>
public class TextFitTests
{
    /// <summary>A line may shrink to fit its box, as a designer would set a long word smaller, but not past this: below it, it reads as small print.</summary>
    private const float SmallestShrink = 0.6f;

    private static readonly string Root = ContentRoot.Find();
    private static readonly TextTables Tables = TextTables.Load(Root, []);

    private static readonly Lazy<FontSystem> Fonts = new(() =>
    {
        string[] names = ["Quicksand-Bold.ttf", "NotoSans-Bold.cut.ttf", "NotoSansCJKsc-Bold.cut.ttf", "NotoSansCJKjp-Bold.cut.ttf"];
        var files = names.Select(n => File.ReadAllBytes(Path.Combine(Root, "fonts", n))).ToArray();
        var texts = ContentFolderCheck.Run(new SceneFileSource(Root, GamePlay.Registry)).Texts;
        Assert.True(FontDrawCheck.TryCheck(files, texts, out var checkedFonts, out int failed, out var problem), $"{(failed >= 0 ? names[failed] : "")} {problem}");
        return TextDrawer.Load(files, checkedFonts);
    });

    /// <summary>One text in the box of the label that shows it.</summary>
    public sealed record Shown(string Where, string Language, string Text, float FontSize, Vector2 Box, bool Shrinks)
    {
        public override string ToString() => $"{Where} in {Language}: \"{Text}\"";
    }

    private static Engine Built(string scene)
    {
        var engine = new Engine();
        new SceneFileSource(Root, GamePlay.Registry).Build(scene, engine);
        return engine;
    }

    /// <summary>Every label the scene files give a text key, and every text of the parents' corner in the box of the part that shows it.</summary>
    private static IEnumerable<Shown> Everything()
    {
        foreach (var scene in new[] { SceneNames.Launch, SceneNames.MainMenu, "TestPattern" })
        {
            var labels = new List<Label>();
            Built(scene).ForEachObject(go => labels.AddRange(go.Components.OfType<Label>().Where(l => l.TextKey is { Length: > 0 })));
            foreach (var label in labels)
                foreach (var language in Tables.Spoken)
                    yield return new(label.GameObject.Path, language, Tables.Say(language, label.TextKey!)!, label.FontSize, label.Size, label.ShrinkToFit);
        }

        var menu = Built(SceneNames.MainMenu);
        Label Part(string path)
        {
            Label? found = null;
            menu.ForEachObject(go => { if (go.Path == "Canvas/ParentsCorner/Window/Panel/" + path) found = go.GetComponent<Label>(); });
            return found ?? throw new InvalidOperationException(path);
        }
        Label title = Part("Row/Title"), line = Part("Row/Line"), value = Part("Row/Value"), listTitle = Part("List/Title"), listLine = Part("List/Line"), option = Part("List/Option/Label");
        foreach (var language in Tables.Spoken)
        {
            Shown In(Label label, string key, string? saidIn = null) =>
                new($"{label.GameObject.Path} ({key})", language, Tables.Say(saidIn ?? language, key)!, label.FontSize, label.Size, label.ShrinkToFit);
            yield return In(line, CornerTexts.LockedKey);
            foreach (var row in ParentsCornerRows.Shipped)
            {
                yield return In(title, row.TitleKey);
                yield return In(line, row.LineKey);
                yield return In(listTitle, row.TitleKey);
                yield return In(listLine, row.LineKey);
                foreach (var choice in row.Options)
                {
                    yield return In(value, choice.Text, choice.SaidIn);
                    yield return In(option, choice.Text, choice.SaidIn);
                }
            }
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.56f)]
    public void Every_text_in_every_language_fits_its_box_whole_in_the_games_fonts(float pixelsPerUnit)
    {
        var all = Everything().ToList();
        Assert.True(all.Count > 17 * 40, $"only {all.Count} texts");
        var wrong = new List<string>();
        foreach (var shown in all)
        {
            Assert.False(string.IsNullOrEmpty(shown.Text), shown.ToString());
            var natural = TextDrawer.Lay(Fonts.Value, shown.Text, shown.FontSize, shown.Box.X, false, pixelsPerUnit);
            var laid = TextDrawer.Lay(Fonts.Value, shown.Text, shown.FontSize, shown.Box.X, shown.Shrinks, pixelsPerUnit);
            float shrink = laid.Width / natural.Width;
            if (laid.Width > shown.Box.X + 0.5f) wrong.Add($"{shown} is {laid.Width:0} wide in a box of {shown.Box.X:0}");
            else if (laid.Height > shown.Box.Y + 0.5f) wrong.Add($"{shown} is {laid.Height:0} high in a box of {shown.Box.Y:0}");
            else if (shrink < SmallestShrink) wrong.Add($"{shown} shrinks to {shrink:0.00} of its size to fit its box of {shown.Box.X:0}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void A_line_too_long_for_its_box_is_drawn_smaller_and_whole_and_one_that_may_not_shrink_runs_past_it()
    {
        const string text = "Tap an item, then tap where it goes";
        var natural = TextDrawer.Lay(Fonts.Value, text, 30f, 540f, false, 1f);
        Assert.InRange(natural.Width, 400f, 540f);
        var shrunk = TextDrawer.Lay(Fonts.Value, text, 30f, 300f, true, 1f);
        // Fitted at the glyph size it shrinks to: never wider than the box, and within a few percent of it.
        Assert.InRange(shrunk.Width, 288f, 300.01f);
        // Smaller as a whole: its height shrinks with its width.
        Assert.InRange(shrunk.Height / natural.Height, shrunk.Width / natural.Width - 0.04f, shrunk.Width / natural.Width + 0.04f);
        var kept = TextDrawer.Lay(Fonts.Value, text, 30f, 300f, false, 1f);
        Assert.Equal(natural.Width, kept.Width, 2);
    }
}
