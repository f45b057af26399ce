using System.Numerics;

namespace Varkel.Engine.Mathematics;

/// <summary>
/// Euler angles in degrees, applied z first, then x, then y (roll, pitch, yaw), the order level
/// data and tools use for a side view: yaw 180 turns a character to face left.
/// </summary>
public static class Rotation
{
    public static Quaternion FromEuler(Vector3 degrees)
    {
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Mathf.Deg2Rad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Mathf.Deg2Rad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Mathf.Deg2Rad);
        // System.Numerics composes right to left: qz is applied first.
        return qy * qx * qz;
    }

    /// <summary>Euler angles in degrees, each in [0, 360), that <see cref="FromEuler"/> maps back to q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix of q; with R = Ry * Rx * Rz, the element m23 (row 2, column 3) is -sin(x).
        float sinX = -2f * (q.Y * q.Z - q.W * q.X);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // Gimbal lock: fold the roll into the yaw.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(
            Clean(Mathf.Repeat360(x * Mathf.Rad2Deg)),
            Clean(Mathf.Repeat360(y * Mathf.Rad2Deg)),
            Clean(Mathf.Repeat360(z * Mathf.Rad2Deg)));
    }

    // Keeps 359.99997 from showing up where the data said 0.
    private static float Clean(float degrees)
    {
        float rounded = MathF.Round(degrees);
        if (MathF.Abs(degrees - rounded) < 1e-3f)
            degrees = rounded;
        return degrees >= 360f ? degrees - 360f : degrees;
    }
}
