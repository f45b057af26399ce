/*
 * Keeps an editable list of points and, in Emit, turns it into one line item whose points are
 * copied, x and y only, into the frame's shared point list.
 */
using System.Numerics;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>A polyline through points in world space (or the object's space), with a width and colours.</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> positions = new();
    public bool useWorldSpace = true;
    public float startWidth = 0.05f;
    public float endWidth = 0.05f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;

    public int PositionCount => positions.Count;

    public void SetPosition(int index, Vector3 position)
    {
        // The cast makes a negative index huge (-1 becomes 4294967295), so one comparison rejects
        // both ends and a bad index is ignored.
        if ((uint)index < (uint)positions.Count)
            positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Count ? positions[index] : Vector3.Zero;

    /// <summary>Resizes the point list, keeping what it had.</summary>
    public void SetPositionCount(int count)
    {
        // A negative count would otherwise empty the list and then call RemoveAt(-1), which
        // throws.
        if (count < 0)
            count = 0;
        while (positions.Count > count)
            positions.RemoveAt(positions.Count - 1);
        while (positions.Count < count)
            positions.Add(Vector3.Zero);
    }

    internal override int MostPoints => positions.Count;

    internal override void Emit(RenderFrame frame)
    {
        int n = positions.Count;
        if (n < 2)
            return;
        ref DrawItem item = ref frame.AddItem(this);
        item.Kind = DrawKind.Line;
        // Read before the loop adds points: with 10 already there, a 3-point line owns 10 to 12.
        item.PointStart = frame.Points.Count;
        item.PointCount = n;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = useWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);
            frame.Points.Add(new Vector2(p.X, p.Y));
        }
        // Widths pass unchanged even when the points are transformed from local space.
        item.Size = new Vector2(startWidth, endWidth);
        item.Color = startColor;
        item.Color2 = endColor;
    }
}
