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
        int elements = 0;
        string? open = null;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.ProcessingInstruction:
                    if (reader.Name.Equals("xml-stylesheet", StringComparison.OrdinalIgnoreCase))
                        return "refers to an external stylesheet (<?xml-stylesheet?>); a picture must be self-contained";
                    break;
                case XmlNodeType.Element:
                    if (++elements > MaxElements) return $"has more than {MaxElements} elements";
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
                    if (CheckAttributes(reader, name) is { } bad) return bad;
                    open = reader.IsEmptyElement ? null : name;
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA when open == "style":
                    if (StyleProblem(reader.Value) is { } style) return style;
                    break;
                case XmlNodeType.EndElement:
                    open = null;
                    break;
            }
        }
        return sawRoot ? null : "has no <svg> element";
    }

    private static string? CheckAttributes(XmlReader reader, string element)
    {
        if (!reader.MoveToFirstAttribute()) return null;
        try
        {
            do
            {
                string local = reader.LocalName, value = reader.Value;
                if (local.StartsWith("on", StringComparison.OrdinalIgnoreCase) && reader.Prefix.Length == 0 && local.Length > 2)
                    return $"has an event handler \"{local}\" on <{element}>; a picture may hold only drawing";
                if (local == "href" && !IsInside(value, element))
                    return $"has a <{element}> that refers to \"{Shorten(value)}\" outside the picture; a picture must be self-contained";
                if (local == "style" && StyleProblem(value) is { } style) return style;
                if (UrlProblem(value) is { } url) return $"has a <{element}> that {url}";
            } while (reader.MoveToNextAttribute());
            return null;
        }
        finally
        {
            reader.MoveToElement();
        }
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

    private static string? StyleProblem(string css)
    {
        if (css.Contains("@import", StringComparison.OrdinalIgnoreCase)) return "has a style that imports an external stylesheet; a picture must be self-contained";
        return UrlProblem(css) is { } url ? "has a style that " + url : null;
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
