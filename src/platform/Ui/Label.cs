using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>A line of text on a canvas. Labels never catch touches.</summary>
public sealed class Label : Component, IHasAlpha
{
    public string Text { get; set; } = "";
    /// <summary>
    /// The key of the label's text in the game's text tables: the label then shows that text in the
    /// family's language (its own <see cref="Text"/> stays for a game that has no tables).
    /// </summary>
    public string? TextKey { get; set; }
    /// <summary>Text height in local (canvas) units.</summary>
    public float FontSize { get; set; } = 40f;
    public Rgba Color { get; set; } = Rgba.Black;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>The box the text is placed in, in local units.</summary>
    public Vector2 Size { get; set; } = new(200f, 50f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public bool Enabled { get; set; } = true;
    /// <summary>
    /// A text wider than its box is drawn smaller, just as wide as the box, instead of running past it:
    /// for words that a longer language may not fit at the size the box was drawn for.
    /// </summary>
    public bool ShrinkToFit { get; set; }
}
