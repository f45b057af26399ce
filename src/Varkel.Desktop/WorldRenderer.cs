/*
 * Builds a frame from off-screen passes that feed one another: Draw fills the light buffer, then
 * the sky layer if it has visible items, then the backdrop and the playfield, and lays these
 * together in targets.Final, with insets and film effects on top. Items are drawn by DrawItem,
 * which turns y-up world positions and rotations into raylib's y-down ones; in the world passes
 * PaintFor runs first and picks the shader. The paint field carries that choice between calls, so
 * each world loop closes with EndPaint. DrawCanvas stands apart and draws into whatever target is
 * current.
 */
using System.Numerics;
using Raylib_cs;
using Varkel.Engine.Rendering;
using EngineColor = Varkel.Engine.Mathematics.Color;

namespace Varkel.Desktop;

/// <summary>
/// Draws a <see cref="RenderFrame"/> at the reference resolution: the sky, then the playfield in its sorting
/// order, each lit thing darkened by the light buffer where it stands (ambient darkness plus every light
/// added) and each unlit thing glowing at full colour, then fog, vignette and grain. The engine decides
/// what is drawn; this only draws.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly RenderTargets targets;
    private readonly Textures textures;
    private readonly TextDrawer text;
    private readonly LitShader litShader;
    /// <summary>
    /// This and the blur shader are created here and so released in Dispose; the objects handed to
    /// the constructor are not.
    /// </summary>
    private readonly SurfaceShader surfaceShader = new();
    private readonly BlurShader blurShader = new();
    /// <summary>
    /// Scratch points for triangle fans, refilled by each ellipse or polygon just before it is
    /// drawn. Its length is also the most points a polygon can have; an ellipse uses 40.
    /// </summary>
    private readonly Vector2[] fan = new Vector2[128];
    /// <summary>
    /// Counts only the frames that drew grain, so the noise pattern holds still while the effect is
    /// off.
    /// </summary>
    private int grainFrame;

    // Which shader the drawing is in, so it changes only where the order passes between kinds of thing.
    private enum Paint { Plain, Lit, Surface, LitSurface }

    /// <summary>
    /// Must be Plain whenever no item loop is running, because SwitchPaint and EndPaint trust it to
    /// know which shader to close. DrawItem compares it by order, so the two surface values have to
    /// stay last in the enum.
    /// </summary>
    private Paint paint;

    public WorldRenderer(RenderTargets targets, Textures textures, TextDrawer text, LitShader litShader)
    {
        this.targets = targets;
        this.textures = textures;
        this.litShader = litShader;
        this.text = text;
    }

    /// <summary>Film effects can be switched off (accessibility, screenshots for tests of layout).</summary>
    public bool PostEffects { get; set; } = true;

    public void Draw(RenderFrame frame)
    {
        CameraView view = frame.HasMainCamera ? frame.MainCamera : DefaultView();
        Camera2D camera = CameraFor(view, targets.Width, targets.Height);
        int mask = view.CullingMask.value;

        // The light buffer comes first because the backdrop and the lit items both sample it. This
        // pass and the far layer open and close their own render target, so they must finish
        // before the backdrop's is opened.
        DrawLights(frame, view);
        bool farLayer = HasSkyItems(frame, mask);
        if (farLayer)
            DrawFarLayer(frame, mask, view);

        // The backdrop: the sky, the far layers and the fog between them, glowing faintly where lamps shine.
        Raylib.BeginTextureMode(targets.Backdrop);
        // The background colour shows only where the sky gradient drawn over it is translucent.
        Raylib.ClearBackground(ToRay(view.Background));
        Raylib.DrawRectangleGradientV(0, 0, targets.Width, targets.Height, ToRay(frame.SkyTop), ToRay(frame.SkyBottom));
        if (farLayer)
        {
            // The farthest silhouettes, softened, with the thickest of the fog over them.
            blurShader.Begin(targets.FarLayer.Texture.Width, targets.FarLayer.Texture.Height, 1.6f);
            DrawTarget(targets.FarLayer.Texture, targets.Width, targets.Height, Color.White);
            BlurShader.End();
            if (frame.FogDensity > 0f)
                Raylib.DrawRectangle(0, 0, targets.Width, targets.Height, ToRay(frame.FogColor with { a = Math.Clamp(frame.FogDensity * 0.35f, 0f, 1f) }));
        }
        Raylib.BeginMode2D(camera);
        // Stops one layer short of Default, where DrawPlayfield takes over, so no item is drawn by
        // both. When the far layer was drawn, the sky is already in the picture and the range
        // starts just above it.
        DrawItems(frame, mask, frame.FogDensity, frame.FogColor, camera, targets.Width, targets.Height, farLayer ? SortingLayers.Sky + 1 : 0, SortingLayers.Default - 1);
        Raylib.EndMode2D();
        Raylib.BeginBlendMode(BlendMode.Additive);
        // Adds the light buffer at 70/255, about 27% of its strength, so the backdrop brightens
        // near lamps without being darkened elsewhere.
        DrawTarget(targets.Light.Texture, targets.Width, targets.Height, new Color(255, 255, 255, 70));
        Raylib.EndBlendMode();
        // Has to run while the backdrop is still the current target and after the 2D camera has
        // ended, since it covers the target in pixel coordinates.
        MakeOpaque(targets.Width, targets.Height);
        Raylib.EndTextureMode();

        // The playfield on a transparent ground, lit and unlit things together in their order.
        Raylib.BeginTextureMode(targets.Scene);
        // Alpha starts at zero so that the backdrop shows wherever no playfield item was drawn
        // once the two are laid together in Final.
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode2D(camera);
        DrawPlayfield(frame, mask, camera);
        Raylib.EndMode2D();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(targets.Final);
        Raylib.ClearBackground(Color.Black);
        DrawTarget(targets.Backdrop.Texture, targets.Width, targets.Height, Color.White);
        DrawTarget(targets.Scene.Texture, targets.Width, targets.Height, Color.White);
        // Insets go in before the film effects, so vignette and grain cover them too. Each one
        // leaves Final and comes back to it.
        foreach (var inset in frame.Insets)
            DrawInset(frame, inset);
        if (PostEffects)
            DrawPost(frame);
        MakeOpaque(targets.Width, targets.Height);
        Raylib.EndTextureMode();
    }

    /// <summary>Skeletons on the canvas, over the UI: canvas units are reference pixels / 100, y up.</summary>
    public void DrawCanvas(RenderFrame canvas)
    {
        if (canvas.Count == 0)
            return;
        float ppu = Varkel.Engine.Animation.SkeletonGraphic.PixelsPerUnit;
        // Puts canvas (0, 0) at the bottom left corner of the target. With 100 pixels per unit and
        // a height of 1080, the canvas point (1, 1) becomes (1, -1) after the y flip and lands at
        // pixel (100, 980).
        var camera = new Camera2D
        {
            Target = new Vector2(targets.Width * 0.5f / ppu, -targets.Height * 0.5f / ppu),
            Offset = new Vector2(targets.Width * 0.5f, targets.Height * 0.5f),
            Zoom = ppu,
        };
        Raylib.BeginMode2D(camera);
        // Items go straight to DrawItem without PaintFor or a culling mask: paint stays Plain, so
        // nothing is lit here and rectangles with a material come out as flat colour.
        for (int i = 0; i < canvas.Count; i++)
            DrawItem(canvas, ref canvas[i]);
        Raylib.EndMode2D();
    }

    // Alpha blending also blends the target's own alpha; a composed frame must stay fully opaque, or it
    // shows through to whatever is behind it (the window, a screenshot viewer). Keep colour, set alpha to 1.
    internal static void MakeOpaque(int width, int height)
    {
        const int Zero = 0, One = 1, Add = 0x8006;
        // Colour is source times zero plus target times one, so it stays as it was; alpha is
        // source times one plus target times zero, so the black rectangle's 255 replaces it. The
        // factors are set first because entering the custom blend mode applies them.
        Rlgl.SetBlendFactorsSeparate(Zero, One, One, Zero, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawRectangle(0, 0, width, height, Color.Black);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Used when the frame has no main camera: ten world units high, centred on the origin, with
    /// every object layer visible.
    /// </summary>
    private static CameraView DefaultView() => new()
    {
        Position = Vector2.Zero,
        OrthographicSize = 5f,
        Background = new EngineColor(0.02f, 0.02f, 0.03f, 1f),
        CullingMask = Varkel.Engine.Core.LayerMask.Everything,
        Viewport = new Vector4(0, 0, 1, 1),
    };

    /// <summary>
    /// Zoom is pixels per world unit: with an orthographic size of 5 and a height of 1080 it is
    /// 1080 / 10 = 108. As it follows the target's height, smaller targets of the same shape show
    /// the same stretch of world. The floor of 0.01 keeps a zero or negative size from dividing by
    /// zero or turning the view over.
    /// </summary>
    private static Camera2D CameraFor(CameraView view, int width, int height) => new()
    {
        Target = new Vector2(view.Position.X, -view.Position.Y),
        Offset = new Vector2(width * 0.5f, height * 0.5f),
        Rotation = 0f,
        Zoom = height / (2f * MathF.Max(view.OrthographicSize, 0.01f)),
    };

    /// <summary>
    /// Relies on the frame being sorted by layer: the first item above Sky ends the search, and an
    /// item hidden by the mask does not count.
    /// </summary>
    private static bool HasSkyItems(RenderFrame frame, int cullingMask)
    {
        for (int i = 0; i < frame.Count; i++)
        {
            ref DrawItem item = ref frame[i];
            if (item.SortingLayer > SortingLayers.Sky)
                return false;
            if ((cullingMask & (1 << item.ObjectLayer)) != 0)
                return true;
        }
        return false;
    }

    // The sky layer alone, at half resolution on a clear ground, to be blurred into the backdrop.
    private void DrawFarLayer(RenderFrame frame, int cullingMask, CameraView view)
    {
        int w = targets.FarLayer.Texture.Width, h = targets.FarLayer.Texture.Height;
        Camera2D camera = CameraFor(view, w, h);
        Raylib.BeginTextureMode(targets.FarLayer);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode2D(camera);
        // Fog is zero here because Draw lays its own veil over this layer after the blur; drawn
        // now, it would be blurred in with the silhouettes.
        DrawItems(frame, cullingMask, 0f, default, camera, w, h, SortingLayers.Sky, SortingLayers.Sky);
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Materials apply to rectangles only; another kind with a material set is painted as if it had
    /// none. With lighting off the answer is Plain or Surface, whatever the item's Lit flag says.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static Paint PaintOf(ref DrawItem item, bool lighting)
    {
        bool lit = lighting && item.Lit;
        if (item.Material != SurfaceMaterial.None && item.Kind == DrawKind.Rectangle)
            return lit ? Paint.LitSurface : Paint.Surface;
        return lit ? Paint.Lit : Paint.Plain;
    }

    // Enters the shader this item needs (if it differs from the current one); the light is bound again for a lit one.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void PaintFor(ref DrawItem item, bool lighting, in Camera2D camera, int width, int height)
    {
        Paint want = PaintOf(ref item, lighting);
        if (want != paint)
            SwitchPaint(want, in camera, width, height);
        else if (paint == Paint.Lit)
            litShader.Bind();
        else if (paint == Paint.LitSurface)
            surfaceShader.Bind();
    }

    private void SwitchPaint(Paint want, in Camera2D camera, int width, int height)
    {
        // The old shader is closed before the new one opens, since raylib's shader modes do not
        // nest. Plain needs no case below: closing is all it takes.
        EndPaint();
        switch (want)
        {
            case Paint.Lit:
                litShader.Begin(targets.Light.Texture, width, height);
                break;
            case Paint.Surface:
                // The null light texture is what tells this case from LitSurface; both run on the
                // same shader object.
                surfaceShader.Begin(camera, width, height, null);
                break;
            case Paint.LitSurface:
                surfaceShader.Begin(camera, width, height, targets.Light.Texture);
                break;
        }
        paint = want;
    }

    /// <summary>
    /// Does nothing when paint is already Plain, so it may be called at any point, as before a fog
    /// veil and again after the loop.
    /// </summary>
    private void EndPaint()
    {
        if (paint == Paint.Lit)
            LitShader.End();
        else if (paint != Paint.Plain)
            SurfaceShader.End();
        paint = Paint.Plain;
    }

    // Unlighted drawing of the given sorting layers (the backdrop, insets); fog veils between far layers.
    private void DrawItems(RenderFrame frame, int cullingMask, float fogDensity, EngineColor fogColor, Camera2D camera, int width, int height, int firstLayer, int lastLayer)
    {
        // Minus one means nothing has been drawn yet, which keeps a veil from being laid before
        // the first visible layer.
        int previousLayer = -1;
        for (int i = 0; i < frame.Count; i++)
        {
            ref DrawItem item = ref frame[i];
            if (item.SortingLayer < firstLayer || item.SortingLayer > lastLayer)
                continue;
            if ((cullingMask & (1 << item.ObjectLayer)) == 0)
                continue;
            if (fogDensity > 0f && item.SortingLayer != previousLayer)
            {
                // Fog settles between the far layers: a veil each time the drawing comes nearer.
                if (previousLayer >= 0 && item.SortingLayer > previousLayer)
                {
                    // The veil must be drawn with no item shader active; PaintFor opens the right
                    // one again for the next item.
                    EndPaint();
                    DrawFog(fogColor, fogDensity * 0.3f, camera);
                }
                previousLayer = item.SortingLayer;
            }
            PaintFor(ref item, false, in camera, width, height);
            DrawItem(frame, ref item);
        }
        EndPaint();
        // A last, thinner veil over the nearest layer drawn. With a density of 0.5 and two visible
        // layers, the farther gets 0.15 between them and then both get 0.10 here. If no item
        // passed the filters there is no veil at all.
        if (fogDensity > 0f && previousLayer >= 0)
            DrawFog(fogColor, fogDensity * 0.2f, camera);
    }

    // The lit shader is switched on and off only where the order passes between lit and unlit things.
    private void DrawPlayfield(RenderFrame frame, int cullingMask, Camera2D camera)
    {
        for (int i = 0; i < frame.Count; i++)
        {
            ref DrawItem item = ref frame[i];
            // There is no upper limit: Default and everything above it belongs to the playfield,
            // in the order the frame gives.
            if (item.SortingLayer < SortingLayers.Default || (cullingMask & (1 << item.ObjectLayer)) == 0)
                continue;
            PaintFor(ref item, true, in camera, targets.Width, targets.Height);
            DrawItem(frame, ref item);
        }
        EndPaint();
    }

    private void DrawFog(EngineColor fog, float alpha, Camera2D camera)
    {
        // The 2D camera is active here, so the screen's corners are taken back into world units
        // for the rectangle to fill the view exactly. The full target size is used, which fits the
        // backdrop; the far layer and insets pass zero fog and do not get here.
        Vector2 topLeft = Raylib.GetScreenToWorld2D(Vector2.Zero, camera);
        Vector2 bottomRight = Raylib.GetScreenToWorld2D(new Vector2(targets.Width, targets.Height), camera);
        var c = ToRay(fog with { a = Math.Clamp(alpha, 0f, 1f) });
        Raylib.DrawRectangleV(topLeft, bottomRight - topLeft, c);
    }

    private void DrawItem(RenderFrame frame, ref DrawItem item)
    {
        // World y points up and raylib's points down, so y changes sign, and so does each rotation
        // passed on below, or things would turn the wrong way.
        Vector2 p = new(item.Position.X, -item.Position.Y);
        Color color = ToRay(item.Color);
        switch (item.Kind)
        {
            // Needs the surface shader to be active as well as a material. When it is not, as on
            // the canvas, the item falls to the next case and is drawn as a plain rectangle.
            case DrawKind.Rectangle when item.Material != SurfaceMaterial.None && paint >= Paint.Surface:
                SurfaceShader.Draw(p, item.Size, -item.Rotation, color, item.Material, item.Lip);
                break;
            case DrawKind.Rectangle:
                // The origin of half the size makes the position the rectangle's centre and turns
                // it about that point.
                Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, item.Size.X, item.Size.Y), item.Size * 0.5f, -item.Rotation, color);
                break;
            case DrawKind.Gradient:
                DrawGradient(p, item.Size, item.Color, item.Color2);
                break;
            case DrawKind.Ellipse:
                DrawEllipse(p, item.Size * 0.5f, -item.Rotation, color);
                break;
            case DrawKind.Triangle:
                DrawTriangle(p, item.Size, -item.Rotation, color);
                break;
            case DrawKind.Particle:
                // Size.X is the diameter; the minimum radius of 0.005 units keeps a shrinking
                // particle from vanishing or going negative.
                Raylib.DrawCircleV(p, MathF.Max(item.Size.X * 0.5f, 0.005f), color);
                break;
            case DrawKind.Sprite:
                DrawSprite(ref item, p, color);
                break;
            case DrawKind.Line:
                DrawLine(frame, ref item);
                break;
            case DrawKind.Polygon:
                DrawPolygon(frame, ref item, color);
                break;
            case DrawKind.Text:
                if (item.Text is not null)
                    text.Draw(item.Text, p, item.Size.X, (int)item.Size.Y, color);
                break;
        }
    }

    private void DrawGradient(Vector2 centre, Vector2 size, EngineColor bottom, EngineColor top)
    {
        // Gradients are level backdrops; drawn axis-aligned in world units.
        var topLeft = new Vector2(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f);
        // Corner colours run counter-clockwise from the top left, so top, bottom, bottom, top
        // gives level bands. The item's Color is the bottom one and Color2 the top.
        Raylib.DrawRectangleGradientEx(new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y), ToRay(top), ToRay(bottom), ToRay(bottom), ToRay(top));
    }

    private void DrawEllipse(Vector2 centre, Vector2 radii, float degrees, Color color)
    {
        const int segments = 38;
        float rad = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        fan[0] = centre;
        // The inclusive bound writes 39 rim points, the last on top of the first to close the
        // outline. With the centre that makes segments + 2 = 40 points.
        for (int i = 0; i <= segments; i++)
        {
            // Counter-clockwise on screen, as the fan wants.
            float a = -i * MathF.Tau / segments;
            float x = MathF.Cos(a) * radii.X, y = MathF.Sin(a) * radii.Y;
            fan[i + 1] = centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        }
        fixed (Vector2* points = fan)
            Raylib.DrawTriangleFan(points, segments + 2, color);
    }

    private static void DrawTriangle(Vector2 centre, Vector2 size, float degrees, Color color)
    {
        float rad = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 R(float x, float y) => centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        // The apex is at negative y because y already points down. Apex, left, right runs
        // counter-clockwise on screen, the winding raylib fills; a size negative on one axis would
        // reverse it and the triangle would be culled.
        Vector2 apex = R(0f, -size.Y * 0.5f);
        Vector2 left = R(-size.X * 0.5f, size.Y * 0.5f);
        Vector2 right = R(size.X * 0.5f, size.Y * 0.5f);
        Raylib.DrawTriangle(apex, left, right, color);
    }

    private void DrawSprite(ref DrawItem item, Vector2 p, Color color)
    {
        Sprite sprite = item.Sprite!;
        // A sprite with no texture to show is skipped without an error.
        Texture2D? loaded = textures.For(sprite);
        if (loaded is not { } texture)
            return;
        // A vector sprite is found by its place in the atlas, any other by its own rectangle. An
        // empty rectangle stands for the whole texture.
        Vector4 r = sprite.IsVector ? sprite.AtlasRect : sprite.Rect;
        if (r.Z <= 0f || r.W <= 0f)
            r = new Vector4(0, 0, texture.Width, texture.Height);
        Vector2 size = item.Size;
        // Without a positive size on both axes, the size comes from the pixels: a 64 by 32
        // rectangle at 32 pixels per unit is drawn 2 by 1.
        if (size.X <= 0f || size.Y <= 0f)
            size = new Vector2(r.Z, r.W) / sprite.PixelsPerUnit;
        // A negative source width or height makes raylib mirror the picture within the same
        // destination, so flipping does not move the pivot.
        var source = new Rectangle(r.X, r.Y, item.FlipX ? -r.Z : r.Z, item.FlipY ? -r.W : r.W);
        var dest = new Rectangle(p.X, p.Y, size.X, size.Y);
        // The pivot is measured from the bottom left, like the world's y.
        var origin = new Vector2(sprite.Pivot.X * size.X, (1f - sprite.Pivot.Y) * size.Y);
        // The origin lands on p and is the centre of rotation. A pivot of (0.5, 0) on a 2 by 1
        // sprite gives the origin (1, 1), so its bottom centre stands at the item's position.
        Raylib.DrawTexturePro(texture, source, dest, origin, -item.Rotation, color);
    }

    private static void DrawLine(RenderFrame frame, ref DrawItem item)
    {
        int n = item.PointCount;
        for (int i = 1; i < n; i++)
        {
            // Width and colour are taken at the middle of each segment: three points give t = 0.25
            // and 0.75, two points give 0.5. Fewer than two points never enter the loop, so the
            // division by n - 1 cannot be by zero.
            float t = (i - 0.5f) / (n - 1);
            Vector2 a = frame.Points[item.PointStart + i - 1];
            Vector2 b = frame.Points[item.PointStart + i];
            float width = item.Size.X + (item.Size.Y - item.Size.X) * t;
            Color c = ToRay(EngineColor.Lerp(item.Color, item.Color2, t));
            Raylib.DrawLineEx(new Vector2(a.X, -a.Y), new Vector2(b.X, -b.Y), width, c);
            // A disc at each segment's end fills the gap at the bend and rounds the line's tip;
            // the start stays square.
            Raylib.DrawCircleV(new Vector2(b.X, -b.Y), width * 0.5f, c);
        }
    }

    /// <summary>
    /// The fan spreads from the first point stored, so convex outlines fill exactly, while a
    /// concave one may be filled outside its edge. Points beyond the length of fan are left out.
    /// </summary>
    private void DrawPolygon(RenderFrame frame, ref DrawItem item, Color color)
    {
        int n = Math.Min(item.PointCount, fan.Length);
        if (n < 3)
            return;
        // raylib fills fans wound counter-clockwise as seen on screen, which is counter-clockwise in the
        // world too (y up); a polygon wound the other way (mirrored bones flip it) is walked backwards.
        float area = 0f;
        // Sums twice the signed area, of which only the sign matters. (0,0), (1,0), (0,1) gives 1
        // and keeps its order; the same points backwards give -1 and are reversed.
        for (int i = 0; i < n; i++)
        {
            Vector2 a = frame.Points[item.PointStart + i];
            Vector2 b = frame.Points[item.PointStart + (i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        bool reverse = area < 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 w = frame.Points[item.PointStart + (reverse ? n - 1 - i : i)];
            fan[i] = new Vector2(w.X, -w.Y);
        }
        fixed (Vector2* points = fan)
            Raylib.DrawTriangleFan(points, n, color);
    }

    private void DrawLights(RenderFrame frame, CameraView view)
    {
        int w = targets.Light.Texture.Width, h = targets.Light.Texture.Height;
        EngineColor ambient = frame.Ambient;
        // Global lights are added up before anything is drawn, because the sum is the colour the
        // buffer is cleared to and the other lights are added onto it.
        foreach (var light in frame.Lights)
        {
            if (light.Kind == LightKind.Global)
                ambient = new EngineColor(
                    ambient.r + light.Color.r * light.Intensity,
                    ambient.g + light.Color.g * light.Intensity,
                    ambient.b + light.Color.b * light.Intensity, 1f);
        }
        Camera2D camera = CameraFor(view, w, h);
        Raylib.BeginTextureMode(targets.Light);
        Raylib.ClearBackground(ToRay(ambient with { a = 1f }));
        Raylib.BeginMode2D(camera);
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var light in frame.Lights)
        {
            if (light.Kind == LightKind.Global)
                continue;
            // Each light is drawn in two passes at half strength, which add up to full strength
            // where they overlap. ToRay clips what goes over: a white light of intensity 1 gives
            // 0.5 a pass, while intensity 3 gives 1.5 and is cut to 1.
            Color tint = ToRay(new EngineColor(
                light.Color.r * MathF.Min(light.Intensity, 4f) * 0.5f,
                light.Color.g * MathF.Min(light.Intensity, 4f) * 0.5f,
                light.Color.b * MathF.Min(light.Intensity, 4f) * 0.5f, 1f));
            Vector2 p = new(light.Position.X, -light.Position.Y);
            float r = light.OuterRadius;
            if (light.Kind == LightKind.Point)
            {
                var source = new Rectangle(0, 0, textures.LightFalloff.Width, textures.LightFalloff.Height);
                // Two passes: a wide soft halo and a tighter core whose size follows the falloff setting.
                Raylib.DrawTexturePro(textures.LightFalloff, source, new Rectangle(p.X, p.Y, r * 2f, r * 2f), new Vector2(r, r), 0f, tint);
                // The core's radius lies between 35% and 85% of the way from inner to outer as
                // Falloff goes from 0 to 1. With inner 1, outer 5 and falloff 0.5 it is 1 + 4 *
                // 0.6 = 3.4.
                float core = light.InnerRadius + (r - light.InnerRadius) * (0.35f + 0.5f * light.Falloff);
                Raylib.DrawTexturePro(textures.LightFalloff, source, new Rectangle(p.X, p.Y, core * 2f, core * 2f), new Vector2(core, core), 0f, tint);
            }
            else
            {
                var source = new Rectangle(0, 0, textures.Spot.Width, textures.Spot.Height);
                // SpotAngle is the full cone, so its half gives the half-height per unit of
                // length: 90 degrees gives 1, making the quad twice as high as it is long. The
                // clamp keeps the tangent positive and finite.
                float spread = MathF.Tan(Math.Clamp(light.SpotAngle, 1f, 170f) * 0.5f * MathF.PI / 180f);
                var dest = new Rectangle(p.X, p.Y, r, r * 2f * spread);
                // The origin is the middle of the quad's left edge, so the beam starts at the
                // light and a direction of 0 points right. It is drawn twice to make up for the
                // halved tint.
                Raylib.DrawTexturePro(textures.Spot, source, dest, new Vector2(0f, r * spread), -light.Direction, tint);
                Raylib.DrawTexturePro(textures.Spot, source, dest, new Vector2(0f, r * spread), -light.Direction, tint);
                // A round glow at the lamp itself, at least 0.2 units in radius even when the
                // inner radius is zero.
                float glow = MathF.Max(light.InnerRadius, 0.2f);
                Raylib.DrawTexturePro(textures.LightFalloff, new Rectangle(0, 0, textures.LightFalloff.Width, textures.LightFalloff.Height),
                    new Rectangle(p.X, p.Y, glow * 2f, glow * 2f), new Vector2(glow, glow), 0f, tint);
            }
        }
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }

    private void DrawInset(RenderFrame frame, CameraView inset)
    {
        // At least 16 pixels each way, so a tiny or empty viewport still gets a usable render
        // target.
        int w = Math.Max(16, (int)(targets.Width * inset.Viewport.Z));
        int h = Math.Max(16, (int)(targets.Height * inset.Viewport.W));
        RenderTexture2D rt = targets.InsetOfSize(w, h);
        // Must be called while Final is the current target. Texture modes do not nest, so Final is
        // closed, the inset rendered, and Final opened again without a clear, which keeps what was
        // composed so far.
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(ToRay(inset.Background));
        Camera2D camera = CameraFor(inset, w, h);
        Raylib.BeginMode2D(camera);
        DrawItems(frame, inset.CullingMask.value, 0f, default, camera, w, h, 0, int.MaxValue);
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(targets.Final);
        float x = targets.Width * inset.Viewport.X;
        // The viewport is measured from the bottom left and the screen from the top: at a height
        // of 1080, Y = 0 and a height share of 0.25 put the top edge at pixel 810.
        float y = targets.Height * (1f - inset.Viewport.Y - inset.Viewport.W);
        // Drawn first and 4 pixels larger on each side, so its rim stays visible as a frame around
        // the inset.
        Raylib.DrawRectangle((int)x - 4, (int)y - 4, w + 8, h + 8, new Color(10, 10, 12, 255));
        Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0f, Color.White);
    }

    private void DrawPost(RenderFrame frame)
    {
        if (frame.Vignette)
        {
            Raylib.DrawTexturePro(textures.Vignette, new Rectangle(0, 0, textures.Vignette.Width, textures.Vignette.Height),
                new Rectangle(0, 0, targets.Width, targets.Height), Vector2.Zero, 0f, Color.White);
        }
        if (frame.FilmGrain)
        {
            // Shift the noise each frame by a fixed pseudo-random step so the grain crawls like film.
            grainFrame++;
            // Both multipliers are odd, so each offset passes through all 256 values before
            // repeating. Frame 1 gives (73, 151), frame 2 gives (146, 46).
            float ox = (grainFrame * 73) % 256, oy = (grainFrame * 151) % 256;
            var source = new Rectangle(ox, oy, targets.Width / 2f, targets.Height / 2f);
            Raylib.DrawTexturePro(textures.Grain, source, new Rectangle(0, 0, targets.Width, targets.Height), Vector2.Zero, 0f, new Color(255, 255, 255, 14));
        }
    }

    /// <summary>
    /// Stretches the whole texture over the given size, which is how targets smaller than the
    /// reference resolution are brought up to it.
    /// </summary>
    private static void DrawTarget(Texture2D texture, int width, int height, Color tint)
    {
        // Render textures are stored bottom-up; a negative source height turns them the right way.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        surfaceShader.Dispose();
        blurShader.Dispose();
    }

    /// <summary>
    /// Clamps each channel before the cast, so over-bright sums clip at 255 and do not wrap round.
    /// Adding 0.5 rounds to the nearest step: 0.5 becomes 128 and 1 stays 255.
    /// </summary>
    public static Color ToRay(EngineColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));
}
