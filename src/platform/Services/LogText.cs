using System.Globalization;
using System.Text;

namespace LittleBaker.Platform;

/// <summary>
/// Text from outside the game (file names, paths, settings, what a library says) on its way to the console,
/// the log or a message box: whatever could end its line and forge another, move the terminal's cursor or
/// colours, or turn the line around as it is shown is written as a visible escape. Everything else, accents
/// and emoji included, stays as it is. Escaping twice changes nothing more.
/// </summary>
public static class LogText
{
    public static string Escape(string text)
    {
        int first = FirstToEscape(text);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 8).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    private static int FirstToEscape(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (NeedsEscape(c)) return i;
            if (!char.IsSurrogate(c)) continue;
            // Half of a pair is not text: the console would write it as a "?" that hides what the name really is.
            if (!char.IsHighSurrogate(c) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return i;
            i++;
        }
        return -1;
    }

    /// <summary>
    /// C0 and C1 controls (the terminal's escape sequences start with one), the line and paragraph separators
    /// some terminals break on, and the marks that reorder text as it is shown (a name could otherwise show
    /// as another).
    /// </summary>
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or '\u061C' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
