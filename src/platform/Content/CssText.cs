using System.Globalization;
using System.Text;

namespace LittleBaker.Platform;

/// <summary>
/// Style text as a stylesheet parser reads it: comments gone and escapes turned into the characters they
/// stand for. A check that looks for "@import" or "url(" must look at this, or "@\69mport" and
/// "u\72l(...)" slip past it while the drawing library still reads them as the real thing.
/// </summary>
public static class CssText
{
    /// <summary>
    /// Removes comments (one left open runs to the end, as in a parser) and resolves escapes: a backslash
    /// and one to six hex digits (one following space or tab or line break belongs to the escape), a
    /// backslash before a line break (a string continued), and a backslash before any other character.
    /// A comment is removed without a trace, so "u/**/rl(" reads as "url(": stricter than a parser,
    /// which is what a check wants.
    /// </summary>
    public static string Normalize(string css)
    {
        if (css.IndexOf('\\') < 0 && !css.Contains("/*", StringComparison.Ordinal)) return css;
        var sb = new StringBuilder(css.Length);
        int i = 0;
        while (i < css.Length)
        {
            char c = css[i];
            if (c == '/' && i + 1 < css.Length && css[i + 1] == '*')
            {
                int end = css.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? css.Length : end + 2;
                continue;
            }
            if (c != '\\')
            {
                sb.Append(c);
                i++;
                continue;
            }
            i++;
            if (i == css.Length) break;
            if (IsHex(css[i]))
            {
                int start = i;
                while (i < css.Length && i - start < 6 && IsHex(css[i])) i++;
                int code = int.Parse(css.AsSpan(start, i - start), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (i < css.Length && css[i] == '\r' && i + 1 < css.Length && css[i + 1] == '\n') i += 2;
                else if (i < css.Length && css[i] is ' ' or '\t' or '\n' or '\r' or '\f') i++;
                sb.Append(code is 0 or > 0x10FFFF || code is >= 0xD800 and <= 0xDFFF ? "\uFFFD" : char.ConvertFromUtf32(code));
                continue;
            }
            if (css[i] is '\n' or '\f') { i++; continue; }
            if (css[i] == '\r')
            {
                i += i + 1 < css.Length && css[i + 1] == '\n' ? 2 : 1;
                continue;
            }
            sb.Append(css[i]);
            i++;
        }
        return sb.ToString();
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
}
