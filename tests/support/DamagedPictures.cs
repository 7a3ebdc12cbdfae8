using System.Text;

namespace LittleBaker.Testing;

/// <summary>
/// Pictures made to hurt the drawing: references that multiply what is drawn, embedded images that
/// decode to gigabytes, styles that hide what they refer to behind escapes, and one that passes every
/// check and still draws for seconds. Used by the picture tests and the content fuzz.
/// </summary>
public static class DamagedPictures
{
    private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"200\">";

    /// <summary><paramref name="levels"/> groups, each using the one before twice: 2^levels dots drawn from a couple of kilobytes.</summary>
    public static string Doubling(int levels)
    {
        var svg = new StringBuilder(Open).Append("<defs><circle id=\"l0\" r=\"1\" fill=\"#FFD86B\"/>");
        for (int i = 1; i <= levels; i++) svg.Append($"<g id=\"l{i}\"><use href=\"#l{i - 1}\"/><use href=\"#l{i - 1}\"/></g>");
        return svg.Append($"</defs><use href=\"#l{levels}\"/></svg>").ToString();
    }

    /// <summary>Patterns each filling two shapes with the pattern before.</summary>
    public static string PatternChain(int levels)
    {
        var svg = new StringBuilder(Open).Append("<defs><pattern id=\"p0\" width=\"2\" height=\"2\"><rect width=\"1\" height=\"1\"/></pattern>");
        for (int i = 1; i <= levels; i++)
            svg.Append($"<pattern id=\"p{i}\" width=\"4\" height=\"4\"><rect width=\"2\" height=\"2\" fill=\"url(#p{i - 1})\"/><rect x=\"2\" width=\"2\" height=\"2\" fill=\"url(#p{i - 1})\"/></pattern>");
        return svg.Append($"</defs><rect width=\"200\" height=\"200\" fill=\"url(#p{levels})\"/></svg>").ToString();
    }

    /// <summary>A marker of <paramref name="shapes"/> circles on every one of <paramref name="corners"/> corners of a path.</summary>
    public static string Markers(int shapes, int corners)
    {
        var svg = new StringBuilder(Open).Append("<defs><marker id=\"m\">");
        for (int i = 0; i < shapes; i++) svg.Append("<circle r=\"1\"/>");
        svg.Append("</marker></defs><path marker-mid=\"url(#m)\" d=\"M0 0");
        for (int i = 0; i < corners; i++) svg.Append($" L{i % 200} {i % 7}");
        return svg.Append("\"/></svg>").ToString();
    }

    /// <summary>A use that reaches its own group.</summary>
    public static string SelfUse() => Open + "<g id=\"a\"><rect width=\"2\" height=\"2\"/><use href=\"#a\"/></g></svg>";

    /// <summary>The header of a PNG of the given size, as an embedded image would carry it, with <paramref name="padding"/> bytes of samples after it.</summary>
    public static byte[] PngHeader(uint width, uint height, int padding = 0)
    {
        var b = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        foreach (uint n in new[] { width, height }) b.AddRange([(byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n]);
        b.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0 });
        for (int i = 0; i < padding; i++) b.Add((byte)(i * 31));
        return b.ToArray();
    }

    /// <summary>A picture that embeds an image of <paramref name="width"/> x <paramref name="height"/> pixels, declared as <paramref name="type"/>.</summary>
    public static string Embedding(byte[] image, string type = "png", string element = "image") =>
        $"{Open}<{element} width=\"200\" height=\"200\" href=\"data:image/{type};base64,{Convert.ToBase64String(image)}\"/></svg>";

    /// <summary>A stylesheet that imports another file, spelled with an escape.</summary>
    public static string EscapedImport() => Open + "<style>@\\69mport \"http://127.0.0.1:9/site.css\";</style><rect width=\"2\" height=\"2\"/></svg>";

    /// <summary>A fill from outside the picture, spelled with an escape.</summary>
    public static string EscapedUrl() => Open + "<rect width=\"2\" height=\"2\" style=\"fill: u\\72l(http://127.0.0.1:9/x.png)\"/></svg>";

    /// <summary>
    /// Passes every check (a few hundred elements, nothing outside itself) and takes seconds to draw:
    /// each of its shapes is blurred across the whole picture.
    /// </summary>
    public static string SlowToDraw(int shapes = 400)
    {
        var svg = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1500\" height=\"1000\">")
            .Append("<defs><filter id=\"b\" x=\"-1\" y=\"-1\" width=\"3\" height=\"3\"><feGaussianBlur stdDeviation=\"300\"/></filter></defs>");
        for (int i = 0; i < shapes; i++) svg.Append($"<rect x=\"{i % 1400}\" y=\"{i % 900}\" width=\"1500\" height=\"1000\" fill=\"#FFD86B\" filter=\"url(#b)\"/>");
        return svg.Append("</svg>").ToString();
    }
}
