using System.Xml;
using System.Xml.Linq;
using Varkel.Engine.Content;

namespace Varkel.Engine.Art;

/// <summary>
/// One layer kind of a drawing on its own: "art/hospital/exit_sign.svg#glow" is the sign's glow layers
/// alone, on the same canvas as the whole drawing, so a scene can draw the body lit by the room and the
/// glow over it unlit, at the same place.
/// </summary>
public static class ArtVariant
{
    public const string GlowSuffix = "#" + ArtLayers.Glow;

    /// <summary>The drawing's own path, without a variant suffix.</summary>
    public static string FileOf(string path)
    {
        int hash = path.IndexOf('#');
        return hash < 0 ? path : path[..hash];
    }

    public static bool IsGlow(string path) => path.EndsWith(GlowSuffix, StringComparison.Ordinal);

    /// <summary>True when the drawing has glow layers and something else: only then is a glow variant worth drawing.</summary>
    public static bool HasGlowVariant(SvgHeader header)
    {
        bool glow = false, other = false;
        foreach (string layer in header.Layers)
        {
            if (ArtLayers.KindOf(layer) == ArtLayers.Glow)
                glow = true;
            else
                other = true;
        }
        return glow && other;
    }

    /// <summary>The drawing with every top-level layer but the glow ones taken out.</summary>
    public static byte[] GlowOnly(byte[] svg, string name)
    {
        XDocument doc;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new MemoryStream(svg, writable: false), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException ex)
        {
            throw new ContentException($"{name}: not a readable SVG: {ex.Message}");
        }
        XNamespace inkscape = "http://www.inkscape.org/namespaces/inkscape";
        var drop = new List<XElement>();
        foreach (XElement child in doc.Root!.Elements())
        {
            if (child.Name.LocalName != "g")
                continue;
            string? layer = (string?)child.Attribute(inkscape + "label") ?? (string?)child.Attribute("id");
            if (layer is null || ArtLayers.KindOf(layer) != ArtLayers.Glow)
                drop.Add(child);
        }
        foreach (XElement e in drop)
            e.Remove();
        using var output = new MemoryStream();
        doc.Save(output, SaveOptions.DisableFormatting);
        return output.ToArray();
    }
}
