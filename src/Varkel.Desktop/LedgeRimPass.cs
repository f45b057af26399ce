using System.Numerics;
using Raylib_cs;
using Varkel.Display;
using Varkel.Engine.Rendering;

namespace Varkel.Desktop;

/// <summary>
/// Readable ledges: a faint cold line along each floor's top edge with a soft fall-off into the floor
/// beneath it, laid over the lit world so a jump in the dark can be judged. It is drawn, not lit: the
/// light buffer never sees it, so nothing around a ledge gets brighter.
/// </summary>
internal static class LedgeRimPass
{
    // In reference pixels (1080 high), so the rim looks the same at any zoom.
    private const float LinePixels = 2.5f;
    private const float GlowPixels = 9f;
    private static readonly Color Line = new(190, 206, 220, 105);
    private static readonly Color Glow = new(170, 190, 208, 34);
    private static readonly Color Clear = new(170, 190, 208, 0);

    public static void Draw(LedgeRims rims, RenderFrame frame, int width, int height)
    {
        if (rims.Count == 0 || !frame.HasMainCamera)
            return;
        CameraView view = frame.MainCamera;
        float zoom = height / (2f * MathF.Max(view.OrthographicSize, 0.01f));
        var camera = new Camera2D
        {
            Target = new Vector2(view.Position.X, -view.Position.Y),
            Offset = new Vector2(width * 0.5f, height * 0.5f),
            Zoom = zoom,
        };
        float line = LinePixels / zoom, glow = GlowPixels / zoom;
        Raylib.BeginMode2D(camera);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < rims.Count; i++)
        {
            RimSegment s = rims[i];
            // Drawing space has y down.
            var a = new Vector2(s.Left.X, -s.Left.Y);
            var b = new Vector2(s.Right.X, -s.Right.Y);
            Vector2 along = b - a;
            float length = along.Length();
            if (length < 1e-4f)
                continue;
            // Into the floor: the edge's normal turned downward on screen.
            var inward = new Vector2(-along.Y, along.X) / length;
            if (inward.Y < 0f)
                inward = -inward;
            Quad(a, b, b + inward * glow, a + inward * glow, Glow, Clear);
            Raylib.DrawLineEx(a, b, line, Line);
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
    }

    // A band from the edge (a, b) to its inner side (c, d), fading from one colour to the other.
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color edge, Color inner)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(inner.R, inner.G, inner.B, inner.A);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.End();
    }
}
