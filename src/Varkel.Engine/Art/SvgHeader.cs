using System.Globalization;
using System.Numerics;
using System.Xml;
using Varkel.Engine.Content;

namespace Varkel.Engine.Art;

/// <summary>
/// What the game needs to know of a drawing before it is rasterised: its size in user units and the
/// names of its top-level layers. Reading it walks the whole document, so a file that is not well-formed
/// XML is caught here, with the line it breaks on.
/// </summary>
public sealed class SvgHeader
{
    private SvgHeader(Vector2 size, IReadOnlyList<string> layers)
    {
        Size = size;
        Layers = layers;
    }

    /// <summary>Width and height in SVG user units (the width/height attributes, else the viewBox).</summary>
    public Vector2 Size { get; }

    /// <summary>The ids (or Inkscape labels) of the root's child groups, in document order.</summary>
    public IReadOnlyList<string> Layers { get; }

    /// <summary>Reads the drawing; any fault is one ContentException that starts with the file's name.</summary>
    public static SvgHeader Read(byte[] svg, string name)
    {
        try
        {
            return Parse(svg, name);
        }
        catch (XmlException ex)
        {
            throw new ContentException($"{name}: not a readable SVG: {ex.Message}");
        }
    }

    public static SvgHeader ReadFile(string file, string name)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{name}: cannot be read: {ex.Message}");
        }
        return Read(bytes, name);
    }

    private static SvgHeader Parse(byte[] svg, string name)
    {
        // No DTDs and no external entities: a drawing is data, never a way to reach other files.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(new MemoryStream(svg), settings);
        Vector2? size = null;
        var layers = new List<string>();
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element)
                continue;
            if (reader.Depth == 0)
            {
                if (reader.LocalName != "svg")
                    throw new ContentException($"{name}: not an SVG: the root element is <{reader.LocalName}>");
                size = ReadSize(reader, name);
            }
            else if (reader.Depth == 1 && reader.LocalName == "g")
            {
                string? layer = reader.GetAttribute("label", "http://www.inkscape.org/namespaces/inkscape") ?? reader.GetAttribute("id");
                if (layer is not null)
                    layers.Add(layer);
            }
        }
        if (size is not { } s)
            throw new ContentException($"{name}: not an SVG: the file is empty");
        return new SvgHeader(s, layers);
    }

    private static Vector2 ReadSize(XmlReader reader, string name)
    {
        float w = Length(reader.GetAttribute("width"));
        float h = Length(reader.GetAttribute("height"));
        string? viewBox = reader.GetAttribute("viewBox");
        if ((w <= 0f || h <= 0f) && viewBox is not null)
        {
            string[] parts = viewBox.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4)
            {
                w = w > 0f ? w : Length(parts[2]);
                h = h > 0f ? h : Length(parts[3]);
            }
        }
        if (!(w > 0f && h > 0f && w < 100_000f && h < 100_000f))
            throw new ContentException($"{name}: the drawing has no size (give the <svg> a width and height or a viewBox)");
        return new Vector2(w, h);
    }

    private static float Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return 0f;
        string t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal))
            t = t[..^2];
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : 0f;
    }
}
