using System.Xml;

namespace LittleBaker.Platform;

/// <summary>
/// Reads a picture whole before anything draws it, and refuses one that the renderer should never be
/// handed: one that is not well-formed, one that refers to anything outside itself (another file, a web
/// address, a stylesheet, an entity), one with a script, or one so deep, so large or so busy that drawing
/// it would cost far more than any picture of the game. The game's own art stays far inside the limits.
/// </summary>
public static class SvgCheck
{
    /// <summary>The largest picture file: the game's own are a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>How deep elements may nest: the game's own go 4 deep.</summary>
    public const int MaxDepth = 32;
    /// <summary>How many elements a picture may have: the game's own have at most a few hundred.</summary>
    public const int MaxElements = 10_000;
    /// <summary>The largest side in SVG pixels (a world unit is 100): the backgrounds are 1500 x 1000.</summary>
    public const float MaxSidePx = 4096f;
    /// <summary>
    /// How many elements a picture may draw, every reference followed and every repeat counted: the game's
    /// own draw at most 271 (the cake choice's background), so a picture past this was made to explode.
    /// </summary>
    public const long MaxDrawnElements = 20_000;
    /// <summary>How many pixels the images embedded in a picture may decode to, repeats counted: one picture of the largest size.</summary>
    public const long MaxEmbeddedPixels = 4096L * 4096L;

    private static readonly XmlReaderSettings s_settings = new()
    {
        // A DOCTYPE can define entities that expand without end or name outside files: none is allowed.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreWhitespace = true,
        MaxCharactersInDocument = MaxFileBytes * 2L,
    };

    // Embedded pictures that the renderer decodes itself; an embedded SVG could bring references of its own.
    private static readonly string[] s_embeddedImages =
        ["data:image/png;base64,", "data:image/jpeg;base64,", "data:image/jpg;base64,", "data:image/gif;base64,", "data:image/webp;base64,"];

    /// <summary>Reads and checks the file; on success gives its size in SVG pixels. A problem reads after the file's name: "has a DOCTYPE ...".</summary>
    public static bool TryCheck(string path, out float widthPx, out float heightPx, out string? problem)
    {
        widthPx = heightPx = 0f;
        if (!RegularFile.TryReadAll(path, MaxFileBytes, out var bytes, out var refusal))
        {
            problem = refusal.Describe("a picture");
            return false;
        }
        return TryCheck(bytes, out widthPx, out heightPx, out problem);
    }

    public static bool TryCheck(ReadOnlySpan<byte> svg, out float widthPx, out float heightPx, out string? problem)
    {
        widthPx = heightPx = 0f;
        if (svg.Length > MaxFileBytes)
        {
            problem = $"is {svg.Length / 1024} KB; a picture may be at most {MaxFileBytes / 1024} KB";
            return false;
        }
        try
        {
            using var stream = new MemoryStream(svg.ToArray(), writable: false);
            using var reader = XmlReader.Create(stream, s_settings);
            problem = Walk(reader, out widthPx, out heightPx);
        }
        catch (XmlException e)
        {
            problem = e.Message.Contains("DTD", StringComparison.Ordinal)
                ? "has a DOCTYPE; entities and DTDs are not allowed in a picture"
                : $"is not well-formed XML: {e.Message}";
        }
        return problem is null;
    }

    private static string? Walk(XmlReader reader, out float widthPx, out float heightPx)
    {
        widthPx = heightPx = 0f;
        bool sawRoot = false;
        var expansion = new SvgExpansion();
        // The open elements, by depth: each element's parent is the one open a level above it.
        var open = new List<(int Index, string Name)>();
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.ProcessingInstruction:
                    if (reader.Name.Equals("xml-stylesheet", StringComparison.OrdinalIgnoreCase))
                        return "refers to an external stylesheet (<?xml-stylesheet?>); a picture must be self-contained";
                    break;
                case XmlNodeType.Element:
                    if (expansion.Count >= MaxElements) return $"has more than {MaxElements} elements";
                    if (reader.Depth >= MaxDepth) return $"nests elements more than {MaxDepth} deep";
                    string name = reader.LocalName;
                    if (!sawRoot)
                    {
                        sawRoot = true;
                        if (name != "svg") return $"has the root element <{name}>, not <svg>";
                        if (!SvgHeader.TrySize(reader.GetAttribute("width"), reader.GetAttribute("height"), reader.GetAttribute("viewBox"), out widthPx, out heightPx))
                            return "has no readable size (width and height in px, or a viewBox)";
                        if (TooLarge(reader.GetAttribute("viewBox"), widthPx, heightPx, out string? size))
                            return $"is {size} px; a picture may be at most {MaxSidePx:0} px a side";
                    }
                    if (name is "script" or "foreignObject") return $"has a <{name}> element; a picture may hold only drawing";
                    int depth = reader.Depth;
                    if (open.Count > depth) open.RemoveRange(depth, open.Count - depth);
                    int parent = depth == 0 ? -1 : open[depth - 1].Index;
                    if (CheckAttributes(reader, name, parent, expansion, out int index) is { } bad) return bad;
                    if (!reader.IsEmptyElement) open.Add((index, name));
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA when open.Count > 0 && open[^1].Name == "style" && reader.Depth == open.Count:
                    if (StyleProblem(reader.Value, expansion, sheet: true) is { } style) return style;
                    break;
            }
        }
        if (!sawRoot) return "has no <svg> element";
        if (expansion.SheetRefersToContent() is { } content)
            return $"has a stylesheet that refers to {content}; only gradients may be given by a stylesheet";
        if (!expansion.TryMeasure(out long drawn, out long pixels, out string? loopAt))
            return $"refers to \"#{LogText.Escape(loopAt ?? "")}\" from inside itself; drawing it would never end";
        if (drawn > MaxDrawnElements)
            return $"expands to {Count(drawn)} elements when drawn (references followed, repeats counted); a picture may draw at most {MaxDrawnElements}";
        if (pixels > MaxEmbeddedPixels)
            return $"decodes {Count(pixels)} pixels of embedded images when drawn; a picture may decode at most {MaxEmbeddedPixels} ({MaxSidePx:0} x {MaxSidePx:0})";
        return null;
    }

    private static string Count(long n) => n >= long.MaxValue / 4 ? "more than 10^18" : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string? CheckAttributes(XmlReader reader, string element, int parent, SvgExpansion expansion, out int index)
    {
        index = -1;
        // The corners first: a marker in the middle of a path is drawn on every corner of it.
        int corners = element switch
        {
            "path" => Corners(reader.GetAttribute("d")),
            "polyline" or "polygon" => Corners(reader.GetAttribute("points")),
            "line" => 2,
            _ => 0,
        };
        index = expansion.Add(parent, element, reader.GetAttribute("id"), corners);
        if (!reader.MoveToFirstAttribute()) return null;
        try
        {
            do
            {
                string local = reader.LocalName, value = reader.Value;
                if (local.StartsWith("on", StringComparison.OrdinalIgnoreCase) && reader.Prefix.Length == 0 && local.Length > 2)
                    return $"has an event handler \"{local}\" on <{element}>; a picture may hold only drawing";
                if (local == "href")
                {
                    if (!IsInside(value, element))
                        return $"has a <{element}> that refers to \"{Shorten(value)}\" outside the picture; a picture must be self-contained";
                    var href = value.AsSpan().Trim();
                    if (href.StartsWith("#")) expansion.Refer(index, href[1..].ToString(), 1);
                    else if (EmbeddedImageProblem(href, element, index, expansion) is { } image) return image;
                    continue;
                }
                if (local == "style")
                {
                    if (StyleProblem(value, expansion, sheet: false, index, corners) is { } style) return style;
                    continue;
                }
                string css = CssText.Normalize(value);
                if (UrlProblem(css) is { } url) return $"has a <{element}> that {url}";
                ReferByUrl(css, expansion, index, IsCornerMarker(local) ? corners : 1);
            } while (reader.MoveToNextAttribute());
            return null;
        }
        finally
        {
            reader.MoveToElement();
        }
    }

    /// <summary>How many corners a path or point list may have at most: one for every two numbers in it.</summary>
    private static int Corners(string? data)
    {
        if (string.IsNullOrEmpty(data)) return 0;
        int numbers = 0;
        bool inNumber = false;
        foreach (char c in data)
        {
            bool digit = c is >= '0' and <= '9';
            if (digit && !inNumber) numbers++;
            inNumber = digit || inNumber && c is '.' or 'e' or 'E';
        }
        return numbers / 2 + 1;
    }

    private static bool IsCornerMarker(string property) => property is "marker-mid" or "marker";

    /// <summary>An embedded image, judged by the pixels its header says it decodes to.</summary>
    private static string? EmbeddedImageProblem(ReadOnlySpan<char> href, string element, int index, SvgExpansion expansion)
    {
        int comma = href.IndexOf(',');
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(href[(comma + 1)..].ToString());
        }
        catch (FormatException)
        {
            return $"has an <{element}> whose embedded image is not valid base64";
        }
        if (!ImageHeader.TrySize(bytes, out int w, out int h))
            return $"has an <{element}> whose embedded image is not a PNG, JPEG, GIF or WebP image with a readable size";
        if (w > MaxSidePx || h > MaxSidePx)
            return $"has an <{element}> with an embedded image of {w} x {h} pixels; an embedded image may be at most {MaxSidePx:0} px a side";
        expansion.AddPixels(index, (long)w * h);
        return null;
    }

    /// <summary>A picture's own references inside a value: url(#id), counted <paramref name="times"/> times each.</summary>
    private static void ReferByUrl(string css, SvgExpansion expansion, int index, long times)
    {
        for (int at = css.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = css.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
        {
            if (UrlTarget(css, at) is not { } target) continue;
            if (index >= 0) expansion.Refer(index, target, times);
        }
    }

    /// <summary>The id of url(#id) at <paramref name="at"/>; null for anything else.</summary>
    private static string? UrlTarget(string css, int at)
    {
        var rest = css.AsSpan(at + 4).TrimStart().TrimStart("'\"");
        if (!rest.StartsWith("#")) return null;
        rest = rest[1..];
        int end = rest.IndexOfAny(")'\" \t\r\n");
        return (end < 0 ? rest : rest[..end]).ToString();
    }

    /// <summary>A reference to an element of this picture, or an image embedded in it.</summary>
    private static bool IsInside(string href, string element)
    {
        var value = href.AsSpan().Trim();
        if (value.StartsWith("#")) return true;
        if (element is not ("image" or "feImage")) return false;
        foreach (var prefix in s_embeddedImages)
            if (value.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// A style attribute (<paramref name="sheet"/> false, for element <paramref name="index"/>) or a
    /// stylesheet, read as the stylesheet parser reads it.
    /// </summary>
    private static string? StyleProblem(string text, SvgExpansion expansion, bool sheet, int index = -1, int corners = 0)
    {
        string css = CssText.Normalize(text);
        if (css.Contains("@import", StringComparison.OrdinalIgnoreCase)) return "has a style that imports an external stylesheet; a picture must be self-contained";
        if (UrlProblem(css) is { } url) return "has a style that " + url;
        foreach (var declaration in css.Split(';', '{', '}'))
        {
            int colon = declaration.IndexOf(':');
            if (colon < 0) continue;
            string property = declaration[..colon].Trim().ToLowerInvariant();
            string value = declaration[(colon + 1)..];
            if (!sheet)
            {
                ReferByUrl(value, expansion, index, IsCornerMarker(property) ? corners : 1);
                continue;
            }
            for (int at = value.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = value.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
                if (UrlTarget(value, at) is { } target) expansion.ReferFromSheet(target, IsCornerMarker(property));
        }
        return null;
    }

    /// <summary>Every url(...) in a value must point at an element of this picture: url(#gradient).</summary>
    private static string? UrlProblem(string value)
    {
        for (int at = value.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = value.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
        {
            var target = value.AsSpan(at + 4).TrimStart().TrimStart("'\"");
            if (!target.StartsWith("#")) return $"refers to \"{Shorten(value[at..])}\" outside the picture; a picture must be self-contained";
        }
        return null;
    }

    private static bool TooLarge(string? viewBox, float widthPx, float heightPx, out string? size)
    {
        size = $"{widthPx:0} x {heightPx:0}";
        if (!(widthPx <= MaxSidePx && heightPx <= MaxSidePx)) return true;
        // A small picture with a vast view box still makes the renderer record a vast scene.
        if (viewBox is not null && SvgHeader.TrySize(null, null, viewBox, out float boxWidth, out float boxHeight)
            && !(boxWidth <= MaxSidePx && boxHeight <= MaxSidePx))
        {
            size = $"{boxWidth:0} x {boxHeight:0} (its view box)";
            return true;
        }
        return false;
    }

    private static string Shorten(string text) => LogText.Escape(text.Length <= 60 ? text : text[..57] + "...");
}
