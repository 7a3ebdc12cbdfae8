using System.Globalization;
using System.Xml;

namespace LittleBaker.Platform;

/// <summary>
/// Reads a picture's size from its SVG root element, so the headless engine sizes sprites exactly as the
/// window does. Width and height count when given in px or without a unit; otherwise the viewBox gives the
/// size (or, with only one of width and height, the missing one follows the viewBox's proportions).
/// </summary>
public static class SvgHeader
{
    private static readonly XmlReaderSettings s_settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    private static readonly char[] s_viewBoxSeparators = [' ', ',', '\t', '\r', '\n'];

    public static bool TryRead(string path, out float widthPx, out float heightPx)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var reader = XmlReader.Create(stream, s_settings);
            return TryReadRoot(reader, out widthPx, out heightPx);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
        {
            widthPx = heightPx = 0f;
            return false;
        }
    }

    public static bool TryParse(string svgText, out float widthPx, out float heightPx)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(svgText), s_settings);
            return TryReadRoot(reader, out widthPx, out heightPx);
        }
        catch (XmlException)
        {
            widthPx = heightPx = 0f;
            return false;
        }
    }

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

    // Only the root element is read: the rest of the file is drawing, which the headless engine never needs.
    private static bool TryReadRoot(XmlReader reader, out float widthPx, out float heightPx)
    {
        if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
        {
            widthPx = heightPx = 0f;
            return false;
        }
        return TrySize(reader.GetAttribute("width"), reader.GetAttribute("height"), reader.GetAttribute("viewBox"), out widthPx, out heightPx);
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
