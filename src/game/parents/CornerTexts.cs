namespace LittleBaker.Game;

/// <summary>
/// The text keys of the parents' corner that are not a row's own: its words are in the content's text
/// tables (<c>texts/en.json</c> and each language's), under each row's stem (<c>.title</c>, <c>.line</c>).
/// </summary>
public static class CornerTexts
{
    /// <summary>The note of a row whose value a classroom's defaults fix, in place of its explanation.</summary>
    public const string LockedKey = "corner.locked";

    /// <summary>Each language's own name, read in that language's table: the language list shows every name as its speakers write it.</summary>
    public const string LanguageNameKey = "language.name";
}
