using System.Globalization;
using System.Text;

namespace LittleBaker.Platform;

/// <summary>
/// Every text the game can show, with the size it is drawn at: the texts of every label in the scene
/// files, and what the game's code writes into labels (a sum on the gate, a counter), given by the
/// components that write them. The font is checked against this at start, glyph by glyph, so text that
/// shows later can never meet a glyph the font cannot draw. It is the one list of the game's texts: more
/// of them (a translation, say) are added here.
/// </summary>
public sealed class ShownTexts
{
    private readonly Dictionary<string, float> _largest = new(StringComparer.Ordinal);

    /// <summary>The game's text tables: a label with a text key shows that text in every language they hold.</summary>
    public TextTables Tables { get; set; } = TextTables.None;

    /// <summary>
    /// A text drawn at <paramref name="fontSize"/> (canvas units); for text the code writes, give every
    /// character it may write, in one text ("0123456789 +="). Empty texts show nothing and are skipped.
    /// </summary>
    public void Add(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return;
        lock (_largest)
            _largest[text] = _largest.TryGetValue(text, out float known) ? MathF.Max(known, fontSize) : fontSize;
    }

    /// <summary>The texts of <paramref name="label"/>: what it holds as built, at its size.</summary>
    public void Add(Label label)
    {
        Add(label.Text, label.FontSize);
        if (label.TextKey is { Length: > 0 } key)
            foreach (var text in Tables.InEveryLanguage(key)) Add(text, label.FontSize);
    }

    /// <summary>The text under <paramref name="key"/> in every language, drawn at <paramref name="fontSize"/>.</summary>
    public void AddKey(string key, float fontSize)
    {
        foreach (var text in Tables.InEveryLanguage(key)) Add(text, fontSize);
    }

    /// <summary>The texts, each with the largest size it is drawn at, in text order.</summary>
    public IReadOnlyList<(string Text, float FontSize)> Texts
    {
        get
        {
            lock (_largest) return _largest.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value)).ToArray();
        }
    }

    /// <summary>Every character of every text (as Unicode code points), each once, in order.</summary>
    public IReadOnlyList<int> Characters
    {
        get
        {
            var set = new SortedSet<int>();
            foreach (var (text, _) in Texts)
                foreach (var rune in text.EnumerateRunes())
                    if (!Rune.IsControl(rune)) set.Add(rune.Value);
            return set.ToArray();
        }
    }

    public override string ToString() =>
        string.Join("\n", Texts.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.FontSize}: {t.Text}")));
}

/// <summary>
/// A component whose code writes text into labels (the gate's sum, a step's counter): it names every
/// character it may write there, so the font is checked for them before the game starts.
/// </summary>
public interface IWritesText
{
    void AddWrittenTexts(ShownTexts texts);
}
