/*
 * Turns JSON sprite descriptions into shared Sprite instances. Read parses the value, checks that
 * the file exists, then looks up a key built from the path, rect, pivot and pixels per unit. On a
 * miss it builds the sprite, reading the SVG header first if the path is a drawing. Bad input
 * raises a content error, and the host finds the images to load through All.
 */
using System.Numerics;
using System.Text.Json;
using Varkel.Engine.Content;

namespace Varkel.Engine.Rendering;

/// <summary>
/// Reads sprite fields from level data: "sprites/name.png", or {"path", "rect": [x, y, w, h],
/// "pivot": [x, y], "pixelsPerUnit"}; a path "art/....svg" names a drawing in the art folder, and
/// "art/....svg#glow" its glow layers alone. The same
/// description always gives the same shared Sprite.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly ContentLibrary content;

    public SpriteLibrary(ContentLibrary content)
    {
        this.content = content;
    }

    /// <summary>Every sprite the level data has asked for so far; the host loads their images.</summary>
    public IEnumerable<Sprite> All => sprites.Values;

    /// <summary>
    /// JSON null means no sprite and returns null. A plain string keeps the defaults below; a
    /// number, array or boolean leaves path null and fails at the path check.
    /// </summary>
    public object? Read(JsonElement v, ContentContext context)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return null;
        string? path = null;
        Vector4 rect = default;
        Vector2 pivot = new(0.5f, 0.5f);
        float ppu = 100f;
        if (v.ValueKind == JsonValueKind.String)
        {
            path = v.GetString();
        }
        else if (v.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in v.EnumerateObject())
            {
                // A repeated key overwrites the earlier value, and an unknown key fails, so a
                // misspelt name is reported instead of ignored.
                switch (p.Name)
                {
                    case "path": path = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                    case "rect": rect = ReadVector4(p.Value); break;
                    case "pivot": pivot = ReadVector2(p.Value); break;
                    case "pixelsPerUnit": ppu = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetSingle() : throw ContentContext.Fail("pixelsPerUnit must be a number"); break;
                    default: throw ContentContext.Fail($"unknown key '{p.Name}' in a sprite");
                }
            }
        }
        if (path is null)
            throw ContentContext.Fail("a sprite is \"sprites/file.png\" or {\"path\": ..., \"rect\": [x, y, w, h]}");
        // Must come before the path is joined to the root, since Path.Combine drops the root when
        // its second argument is rooted.
        if (!ContentLibrary.IsSafePath(path))
            throw ContentContext.Fail($"sprite image '{path}' not found");
        bool vector = Art.ArtUnits.IsArtPath(path);
        string file = vector ? content.ArtFile(path) : Path.Combine(content.Root, path);
        if (!File.Exists(file))
            throw ContentContext.Fail(vector ? $"drawing '{path}' not found in the art folder" : $"sprite image '{path}' not found");
        // Invariant formatting keeps the key the same under any system culture. "sprites/moon.png"
        // as a string and as an object with only that path give the same key, so they share one
        // sprite. Any new field that changes a sprite must be added here, or different
        // descriptions would collide.
        string key = FormattableString.Invariant($"{path}|{rect}|{pivot}|{ppu}");
        if (!sprites.TryGetValue(key, out var sprite))
        {
            // Stays zero for an image, which is how Sprite.IsVector tells the two apart.
            Vector2 artSize = default;
            if (vector)
            {
                string drawing = Art.ArtVariant.FileOf(path);
                Art.SvgHeader header;
                try
                {
                    header = Art.SvgHeader.ReadFile(file, drawing);
                }
                catch (ContentException ex)
                {
                    throw ContentContext.Fail(ex.Message);
                }
                // The lengths differ when the path carries a variant suffix, as in
                // "art/house/clock.svg#glow". Such a path passes only if it is the glow variant
                // and the header shows the drawing has one.
                if (drawing.Length != path.Length && !(Art.ArtVariant.IsGlow(path) && Art.ArtVariant.HasGlowVariant(header)))
                    throw ContentContext.Fail($"'{path}': only a drawing with a glow layer beside its shape has a '{Art.ArtVariant.GlowSuffix}' variant");
                artSize = header.Size;
            }
            sprite = new Sprite(path, rect, pivot, ppu, artSize);
            // Stored only after the checks pass, so a failed description leaves no entry in All.
            sprites[key] = sprite;
        }
        return sprite;
    }

    private static Vector4 ReadVector4(JsonElement v)
    {
        // The length is checked first, so the loop cannot run past the four slots. Values are not
        // range-checked: Sprite.WorldSize uses the whole image unless width and height are both
        // above zero.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4)
            throw ContentContext.Fail("rect must be [x, y, width, height]");
        var f = new float[4];
        int i = 0;
        foreach (var e in v.EnumerateArray())
            f[i++] = e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw ContentContext.Fail("rect must be [x, y, width, height]");
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    private static Vector2 ReadVector2(JsonElement v)
    {
        // Exactly two numbers, kept as given without clamping, so a pivot may lie outside 0 to 1.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw ContentContext.Fail("pivot must be [x, y]");
        var f = new float[2];
        int i = 0;
        foreach (var e in v.EnumerateArray())
            f[i++] = e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw ContentContext.Fail("pivot must be [x, y]");
        return new Vector2(f[0], f[1]);
    }
}
