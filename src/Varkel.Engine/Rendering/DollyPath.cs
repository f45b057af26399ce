using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Rendering;

/// <summary>
/// A track for a dolly camera: straight segments through waypoints (in the path object's space).
/// Positions along it are distances in world units from the first waypoint.
/// </summary>
public sealed class DollyPath : Component
{
    public List<Vector3> waypoints = new();

    /// <summary>Total length in world units; 0 for a path of fewer than two points.</summary>
    public float PathLength
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < waypoints.Count; i++)
                length += Vector3.Distance(waypoints[i - 1], waypoints[i]);
            return length;
        }
    }

    /// <summary>The world point at a distance along the path, clamped to its ends.</summary>
    public Vector3 EvaluatePosition(float distance)
    {
        if (waypoints.Count == 0)
            return Transform.Position;
        if (waypoints.Count == 1 || distance <= 0f)
            return Transform.TransformPoint(waypoints[0]);
        float left = distance;
        for (int i = 1; i < waypoints.Count; i++)
        {
            float segment = Vector3.Distance(waypoints[i - 1], waypoints[i]);
            if (left <= segment && segment > 0f)
                return Transform.TransformPoint(Vector3.Lerp(waypoints[i - 1], waypoints[i], left / segment));
            left -= segment;
        }
        return Transform.TransformPoint(waypoints[^1]);
    }
}
