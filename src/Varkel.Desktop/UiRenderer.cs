/*
 * Paints a list of UI items in list order, so later items cover earlier ones. Draw flips each
 * rectangle to raylib's y down and hands it to the image, video picture or text path. Images get
 * their textures from the shared Textures, while video textures belong to this class and are
 * released by Dispose. Text is split into lines and sized once, kept in a cache across frames, and
 * drawn line by line through TextDrawer.
 */
using System.Numerics;
using Raylib_cs;
using Varkel.Engine.UI;

namespace Varkel.Desktop;

/// <summary>
/// Draws the UI's draw list over the finished frame, after the film effects, so menus stay crisp.
/// The list is in screen pixels of the reference resolution with y up; raylib draws y down.
/// </summary>
internal sealed class UiRenderer
{
    private readonly Textures textures;
    private readonly VideoTextures videos = new();
    private readonly TextDrawer text;
    /// <summary>
    /// Shared by SingleLine and Wrap. A width of -1 marks unwrapped text, and the height is 0
    /// unless the text is fitted to its box.
    /// </summary>
    private readonly Dictionary<(string Text, int Width, int Size, int Height, bool Fit), Laid> wrapped = new();
    /// <summary>
    /// Scratch space refilled by each layout; its ranges must be copied out before the next one.
    /// </summary>
    private readonly List<TextLine> lineBuffer = new();
    /// <summary>
    /// Kept as one delegate so that laying out text does not allocate a new one each time.
    /// </summary>
    private readonly TextMeasure measure;

    public UiRenderer(Textures textures, TextDrawer text)
    {
        this.textures = textures;
        this.text = text;
        measure = MeasureRange;
    }

    /// <summary>The on-screen stick, while a finger holds it: a ring where the touch went down and the knob.</summary>
    public static void DrawJoystick(Varkel.Engine.Input.OnScreenJoystick stick, int screenHeight)
    {
        if (!stick.Enabled || !stick.IsHeld)
            return;
        var centre = new Vector2(stick.Center.X, screenHeight - stick.Center.Y);
        var knob = new Vector2(stick.Knob.X, screenHeight - stick.Knob.Y);
        Raylib.DrawCircleV(centre, stick.Radius, new Color(230, 228, 216, 40));
        Raylib.DrawRing(centre, stick.Radius - 4f, stick.Radius, 0f, 360f, 48, new Color(230, 228, 216, 110));
        Raylib.DrawCircleV(knob, stick.Radius * 0.42f, new Color(230, 228, 216, 150));
    }

    public void Draw(IReadOnlyList<UIDrawItem> items, int screenHeight)
    {
        for (int i = 0; i < items.Count; i++)
        {
            UIDrawItem item = items[i];
            var r = item.Rect;
            // The item's Y is its bottom edge counted from the screen's foot; raylib wants the top
            // edge from above. With a height of 1080, an item at Y 100 and 50 tall starts at 930.
            var rect = new Rectangle(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);
            Color color = WorldRenderer.ToRay(item.Color);
            if (color.A == 0)
                continue;
            if (item.Kind == UIDrawKind.Image)
                DrawImage(item, rect, color);
            else if (item.Kind == UIDrawKind.Picture)
                DrawPicture(item, rect, color);
            else if (item.Text is { Length: > 0 } s)
                DrawText(s, item, rect, color);
        }
    }

    private void DrawImage(UIDrawItem item, Rectangle rect, Color color)
    {
        // FillAmount counts only for the Filled type; other images are drawn whole.
        float fill = item.ImageType == ImageType.Filled ? Math.Clamp(item.FillAmount, 0f, 1f) : 1f;
        if (fill <= 0f)
            return;
        // A radial fill is a plain coloured sector inside the shorter side of the box; the sprite
        // is not used.
        if (item.ImageType == ImageType.Filled && item.FillMethod == FillMethod.Radial360)
        {
            Vector2 centre = new(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
            float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
            // Radial fills start at the top and run clockwise, the way a countdown ring empties.
            float start = -90f;
            float sweep = 360f * fill * (item.FillClockwise ? 1f : -1f);
            // The sweep is negative when counterclockwise, so the ends are put in ascending order.
            // A quarter fill runs from -90 to 0 clockwise, the upper right, or from -180 to -90
            // counterclockwise, the upper left.
            Raylib.DrawCircleSector(centre, radius, MathF.Min(start, start + sweep), MathF.Max(start, start + sweep), 48, color);
            return;
        }
        Rectangle dest = rect;
        float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f;
        // The destination and the texture range are cut by the same share, so a partial fill
        // uncovers the picture instead of squeezing it. A quarter fill from the right of a 200
        // wide box draws the last 50 pixels with u from 0.75 to 1.
        if (fill < 1f)
        {
            if (item.FillMethod == FillMethod.Horizontal)
            {
                float w = rect.Width * fill;
                dest = item.FillOrigin == 1 ? new Rectangle(rect.X + rect.Width - w, rect.Y, w, rect.Height) : new Rectangle(rect.X, rect.Y, w, rect.Height);
                if (item.FillOrigin == 1) u0 = 1f - fill; else u1 = fill;
            }
            else
            {
                float h = rect.Height * fill;
                // Origin 0 fills from the bottom.
                dest = item.FillOrigin == 1 ? new Rectangle(rect.X, rect.Y, rect.Width, h) : new Rectangle(rect.X, rect.Y + rect.Height - h, rect.Width, h);
                // v runs down the image, so filling from the bottom keeps its lower part: a
                // quarter fill uses v from 0.75 to 1.
                if (item.FillOrigin == 1) v1 = fill; else v0 = 1f - fill;
            }
        }
        Texture2D? texture = item.Sprite is null ? null : textures.For(item.Sprite);
        if (texture is { } t)
        {
            Vector4 sr = item.Sprite!.Rect;
            // A sprite rectangle without area stands for the whole texture.
            if (sr.Z <= 0f || sr.W <= 0f)
                sr = new Vector4(0, 0, t.Width, t.Height);
            var source = new Rectangle(sr.X + sr.Z * u0, sr.Y + sr.W * v0, sr.Z * (u1 - u0), sr.W * (v1 - v0));
            Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, color);
        }
        else
        {
            Raylib.DrawRectangleRec(dest, color);
        }
    }

    /// <summary>A video picture, already letterboxed by the engine; black while it holds no frame.</summary>
    private void DrawPicture(UIDrawItem item, Rectangle rect, Color color)
    {
        Texture2D? texture = item.Picture is null ? null : videos.For(item.Picture);
        if (texture is { } t)
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rect, Vector2.Zero, 0f, color);
        else
            Raylib.DrawRectangleRec(rect, new Color((byte)0, (byte)0, (byte)0, color.A));
    }

    /// <summary>The video pictures' textures go with the window.</summary>
    public void Dispose() => videos.Dispose();

    private void DrawText(string s, UIDrawItem item, Rectangle rect, Color color)
    {
        // Alignment is read as a grid of three columns by three rows, counted row by row: 5 gives
        // column 2 and row 1, right and middle. The column numbers match the alignment that
        // TextDrawer.Draw expects.
        int column = (int)item.Alignment % 3;
        int row = (int)item.Alignment / 3;
        Laid laid = item.Wrap ? Wrap(s, rect.Width, rect.Height, item) : SingleLine(s, item.FontSize);
        string[] lines = laid.Lines;
        float size = laid.Size;
        float lineHeight = size * TextLayout.LineSpacing;
        float block = TextLayout.BlockHeight(lines.Length, size);
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - block) * 0.5f,
            _ => rect.Y + rect.Height - block,
        };
        for (int i = 0; i < lines.Length; i++)
        {
            // TextDrawer centres text vertically on the point it is given, hence the half line
            // added to reach each line's middle.
            float y = top + lineHeight * (i + 0.5f);
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + rect.Width * 0.5f,
                _ => rect.X + rect.Width,
            };
            text.Draw(lines[i], new Vector2(x, y), size, column, color);
        }
    }

    /// <summary>
    /// Size is the size to draw at, which fitting may have changed from the one the item asked for.
    /// </summary>
    private readonly record struct Laid(string[] Lines, float Size);

    private Laid SingleLine(string s, float fontSize)
    {
        float size = MathF.Max(fontSize, 4f);
        var key = (s, -1, (int)size, 0, false);
        if (!wrapped.TryGetValue(key, out var laid))
        {
            // Breaks only at newlines already in the text; the box's width plays no part.
            laid = new Laid(s.Split('\n'), size);
            wrapped[key] = laid;
        }
        return laid;
    }

    // Wrapping (and fitting) is worked out once per text, box and size, then reused every frame.
    private Laid Wrap(string s, float width, float height, UIDrawItem item)
    {
        float size = MathF.Max(item.FontSize, 4f);
        // The height is in the key only for fitted text, since it does not affect plain wrapping.
        // Sizes are cut to whole pixels, so a box resized by a fraction can reuse its entry.
        var key = (s, (int)width, (int)size, item.BestFit ? (int)height : 0, item.BestFit);
        if (wrapped.TryGetValue(key, out var cached))
            return cached;
        if (wrapped.Count > 2048)
            wrapped.Clear();
        // Both calls leave the line ranges in lineBuffer; Fit also returns the size it settled on,
        // with a lower limit of at least 4 passed in.
        if (item.BestFit)
            size = TextLayout.Fit(s, width, height, size, MathF.Max(item.MinFontSize, 4f), measure, lineBuffer);
        else
            TextLayout.Wrap(s, width, size, measure, lineBuffer);
        var lines = new string[lineBuffer.Count];
        // Copied into strings because lineBuffer is reused, and so that drawing needs no
        // substrings on later frames.
        for (int i = 0; i < lines.Length; i++)
            lines[i] = s.Substring(lineBuffer[i].Start, lineBuffer[i].Length);
        var laid = new Laid(lines, size);
        wrapped[key] = laid;
        return laid;
    }

    /// <summary>
    /// Measures the width of part of a string for TextLayout. When the range is the whole string it
    /// is passed as it is, sparing a copy.
    /// </summary>
    private float MeasureRange(string s, int start, int length, float size) =>
        text.Measure(start == 0 && length == s.Length ? s : s.Substring(start, length), size).X;
}
