/*
 * Appends skeleton draw items to a render frame, which RenderSystem.Build does once for the world
 * and once for the canvas before each frame is sorted. Append sends regions to AppendRegion, which
 * emits a sprite quad, and writes the other kinds as polygon outlines into the frame's shared
 * point list. Coordinates stay in the space of the list passed in. The sprite cache is the only
 * state kept between calls.
 */
using System.Numerics;
using Varkel.Engine.Animation;

namespace Varkel.Engine.Rendering;

/// <summary>
/// Turns the skeletons' draw list into the frame's items, so skeletons sort among sprites and shapes.
/// Every shape becomes a world-space polygon (a skeleton's bones may shear and mirror it); sprite
/// regions become sprite quads. Skeletons draw on the "Characters" sorting layer.
/// </summary>
internal sealed class SkeletonItems
{
    /// <summary>
    /// A capsule has 2 * (8 + 1) = 18 points, so 20 is the least MostPoints returns. RenderSystem
    /// sizes its buffers from that, so new kinds of outline must be counted there too.
    /// </summary>
    private const int EllipseSegments = 20;
    private const int CapSegments = 8;

    /// <summary>The most outline points one slot's attachment can add to a frame.</summary>
    internal static int MostPoints(AttachmentData a) =>
        Math.Max(a.Points.Length, Math.Max(EllipseSegments, 2 * (CapSegments + 1)));
    private static readonly int CharactersLayer = SortingLayers.IndexOf("Characters");

    /// <summary>
    /// Kept across frames because the host stores TextureId and ImageSize on the Sprite; a new
    /// instance each frame would start again without its texture.
    /// </summary>
    private readonly Dictionary<(string Image, RegionRect Rect), Sprite> regions = new();

    public void Append(SkeletonDrawList list, RenderFrame frame)
    {
        ReadOnlySpan<SkeletonDrawItem> items = list.Items;
        ReadOnlySpan<Vector2> vertices = list.Vertices;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly SkeletonDrawItem s = ref items[i];
            // Skipped before AddItem, so an invisible slot leaves no item or points behind.
            if (s.Color.a <= 0f)
                continue;
            if (s.Kind == AttachmentKind.Region)
            {
                AppendRegion(in s, frame);
                continue;
            }
            ref DrawItem item = ref frame.AddItem(CharactersLayer, s.SortingOrder, 0, lit: true, objectLayer: 0);
            item.Kind = DrawKind.Polygon;
            item.Color = s.Color;
            // The item owns a run of the shared list from here to the count taken after the
            // switch, so nothing else may add points in between.
            item.PointStart = frame.Points.Count;
            switch (s.Kind)
            {
                // Vertices are copied without s.Transform, unlike the ellipse and capsule points,
                // so they must already be in the frame's space.
                case AttachmentKind.Polygon:
                    for (int k = 0; k < s.VertexCount; k++)
                        frame.Points.Add(vertices[s.VertexStart + k]);
                    break;
                case AttachmentKind.Ellipse:
                    for (int k = 0; k < EllipseSegments; k++)
                    {
                        // Steps of 18 degrees: k = 5 gives 90 degrees, the point (0, Height / 2).
                        // The first point is not repeated at the end.
                        float a = k * MathF.Tau / EllipseSegments;
                        frame.Points.Add(Vector2.Transform(new Vector2(MathF.Cos(a) * s.Width * 0.5f, MathF.Sin(a) * s.Height * 0.5f), s.Transform));
                    }
                    break;
                case AttachmentKind.Capsule:
                    AddCapsule(in s, frame);
                    break;
                default:
                    s.GetCorners(out var bl, out var br, out var tr, out var tl);
                    frame.Points.Add(bl);
                    frame.Points.Add(br);
                    frame.Points.Add(tr);
                    frame.Points.Add(tl);
                    break;
            }
            item.PointCount = frame.Points.Count - item.PointStart;
        }
    }

    // A capsule along its longer side: two half circles joined by straight edges.
    private static void AddCapsule(in SkeletonDrawItem s, RenderFrame frame)
    {
        bool upright = s.Height >= s.Width;
        float r = (upright ? s.Width : s.Height) * 0.5f;
        // Width 2 and height 6 give r = 1 and half = 2, so the caps centre on y = 2 and y = -2.
        // Equal sides give half = 0, a circle.
        float half = MathF.Max(0f, (upright ? s.Height : s.Width) * 0.5f - r);
        for (int end = 0; end < 2; end++)
        {
            // Both caps turn the same way, and the second starts half a turn after the first, so
            // the outline runs on without crossing itself.
            float start = upright ? (end == 0 ? 0f : MathF.PI) : (end == 0 ? -MathF.PI / 2f : MathF.PI / 2f);
            for (int k = 0; k <= CapSegments; k++)
            {
                float a = start + k * MathF.PI / CapSegments;
                Vector2 centre = upright ? new Vector2(0f, end == 0 ? half : -half) : new Vector2(end == 0 ? half : -half, 0f);
                Vector2 local = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                frame.Points.Add(Vector2.Transform(local, s.Transform));
            }
        }
    }

    private void AppendRegion(in SkeletonDrawItem s, RenderFrame frame)
    {
        if (s.Image is null)
            return;
        if (!regions.TryGetValue((s.Image, s.Region), out var sprite))
        {
            sprite = new Sprite(s.Image, new Vector4(s.Region.X, s.Region.Y, s.Region.Width, s.Region.Height));
            regions[(s.Image, s.Region)] = sprite;
        }
        Matrix3x2 m = s.Transform;
        // The matrix rows are the transformed x and y axes, so their lengths are the scales. A
        // length has no sign, so mirroring travels separately in FlipX.
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        ref DrawItem item = ref frame.AddItem(CharactersLayer, s.SortingOrder, 0, lit: true, objectLayer: 0);
        item.Kind = DrawKind.Sprite;
        item.Sprite = sprite;
        item.Position = new Vector3(m.M31, m.M32, s.Depth);
        item.Size = new Vector2(s.Width * sx, s.Height * sy);
        // The angle of the x axis in degrees: M11 = 0 and M12 = 2 give 90.
        item.Rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        item.FlipX = s.Mirrored;
        item.Color = s.Color;
    }
}
