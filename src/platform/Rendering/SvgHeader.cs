using System.Globalization;
using System.Xml;

namespace LittleBaker.Platform;

/// <summary>
/// Reads a picture's size from its SVG root element without rendering it, so the headless engine knows
/// sprite bounds exactly as the desktop host will draw them.
/// </summary>
public static class SvgHeader
{
    public static bool TryRead(string path, out float widthPx, out float heightPx)
    {
        widthPx = heightPx = 0f;
        try
        {
            using var stream = File.OpenRead(path);
            using var reader = XmlReader.Create(stream, Settings);
            return TryReadRoot(reader, out widthPx, out heightPx);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
        {
            return false;
        }
    }

    public static bool TryParse(string svgText, out float widthPx, out float heightPx)
    {
        widthPx = heightPx = 0f;
        try
        {
            using var reader = XmlReader.Create(new StringReader(svgText), Settings);
            return TryReadRoot(reader, out widthPx, out heightPx);
        }
        catch (XmlException)
        {
            return false;
        }
    }

    // Only the root start tag is read; DTDs are skipped and never fetched.
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    private static bool TryReadRoot(XmlReader reader, out float widthPx, out float heightPx)
    {
        widthPx = heightPx = 0f;
        if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg") return false;
        bool hasWidth = TryLength(reader.GetAttribute("width"), out float w);
        bool hasHeight = TryLength(reader.GetAttribute("height"), out float h);
        bool hasBox = TryViewBox(reader.GetAttribute("viewBox"), out float vw, out float vh);
        if (hasWidth && hasHeight) { widthPx = w; heightPx = h; return true; }
        if (!hasBox) return false;
        // With one length given, the other follows the view box's proportions, as a browser sizes it.
        if (hasWidth) { widthPx = w; heightPx = w * vh / vw; }
        else if (hasHeight) { widthPx = h * vw / vh; heightPx = h; }
        else { widthPx = vw; heightPx = vh; }
        return true;
    }

    /// <summary>A length in pixels: a plain number or one ending in "px". Other units and percentages do not count.</summary>
    private static bool TryLength(string? text, out float px)
    {
        px = 0f;
        if (text is null) return false;
        var span = text.AsSpan().Trim();
        if (span.EndsWith("px", StringComparison.Ordinal)) span = span[..^2].TrimEnd();
        return float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out px) && float.IsFinite(px) && px > 0f;
    }

    private static bool TryViewBox(string? text, out float width, out float height)
    {
        width = height = 0f;
        if (text is null) return false;
        var parts = text.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 4
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out width)
            && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out height)
            && float.IsFinite(width) && float.IsFinite(height) && width > 0f && height > 0f;
    }
}
