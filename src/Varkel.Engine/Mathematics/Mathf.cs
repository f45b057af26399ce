using System.Numerics;

namespace Varkel.Engine.Mathematics;

/// <summary>Small float helpers the game's movement code leans on.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Squared distance under which a mover counts as arrived.</summary>
    public const float ArrivedSqrDistance = 1e-10f;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Moves toward the target by at most maxDelta, landing exactly on it when closer.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float diff = target - current;
        if (MathF.Abs(diff) <= maxDelta)
            return target;
        return current + MathF.Sign(diff) * maxDelta;
    }

    /// <summary>Moves a point straight toward a target by at most maxDistance, landing exactly on it when closer.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float sqr = delta.LengthSquared();
        if (sqr == 0f || (maxDistance >= 0f && sqr <= maxDistance * maxDistance))
            return target;
        float dist = MathF.Sqrt(sqr);
        return current + delta / dist * maxDistance;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        Vector2 delta = target - current;
        float sqr = delta.LengthSquared();
        if (sqr == 0f || (maxDistance >= 0f && sqr <= maxDistance * maxDistance))
            return target;
        float dist = MathF.Sqrt(sqr);
        return current + delta / dist * maxDistance;
    }

    /// <summary>Eases toward a value by the fraction factor × dt (limited to 0..1) of the remaining difference.</summary>
    public static float EaseTowards(float current, float target, float factor, float dt) =>
        current + (target - current) * Clamp01(factor * dt);

    public static Vector3 EaseTowards(Vector3 current, Vector3 target, float factor, float dt) =>
        current + (target - current) * Clamp01(factor * dt);

    public static bool HasArrived(Vector3 position, Vector3 target) =>
        Vector3.DistanceSquared(position, target) < ArrivedSqrDistance;

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Repeat360(float degrees)
    {
        float r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }

    /// <summary>Shortest signed difference between two angles in degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat360(target - current);
        return delta > 180f ? delta - 360f : delta;
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }
}
