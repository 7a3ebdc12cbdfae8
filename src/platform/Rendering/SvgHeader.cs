using System.Globalization;

namespace LittleBaker.Platform;

/// <summary>
/// A picture's size from its SVG root element's attributes, so the headless engine sizes sprites exactly as
/// the window does. Width and height count when given in px or without a unit; otherwise the viewBox gives
/// the size (or, with only one of width and height, the missing one follows the viewBox's proportions).
/// </summary>
public static class SvgHeader
{
    private static readonly char[] s_viewBoxSeparators = [' ', ',', '\t', '\r', '\n'];

    /// <summary>The size from the root element's attribute values (null when absent).</summary>
    public static bool TrySize(string? width, string? height, string? viewBox, out float widthPx, out float heightPx)
    {
        bool hasWidth = TryLength(width, out widthPx);
        bool hasHeight = TryLength(height, out heightPx);
        if (hasWidth && hasHeight) return true;
        if (!TryViewBox(viewBox, out float boxWidth, out float boxHeight))
        {
            widthPx = heightPx = 0f;
            return false;
        }
        if (hasWidth) heightPx = widthPx * boxHeight / boxWidth;
        else if (hasHeight) widthPx = heightPx * boxWidth / boxHeight;
        else (widthPx, heightPx) = (boxWidth, boxHeight);
        return true;
    }

    private static bool TryLength(string? text, out float px)
    {
        px = 0f;
        if (text is null) return false;
        var span = text.AsSpan().Trim();
        if (span.EndsWith("px", StringComparison.OrdinalIgnoreCase)) span = span[..^2].TrimEnd();
        return TryPositive(span, out px);
    }

    private static bool TryViewBox(string? text, out float width, out float height)
    {
        width = height = 0f;
        if (text is null) return false;
        var parts = text.Split(s_viewBoxSeparators, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 4
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _)
            && TryPositive(parts[2], out width)
            && TryPositive(parts[3], out height);
    }

    private static bool TryPositive(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value > 0f;
}
