namespace Varkel.Engine.Animation;

/// <summary>How a key moves to the next one.</summary>
public enum CurveKind : byte
{
    Linear,
    Stepped,
    Bezier,
}

/// <summary>
/// Per-key curves of a keyframed timeline. A bezier key holds [cx1, cy1, cx2, cy2]: the two inner
/// control points of a unit cubic from (0, 0) to (1, 1), x being time and y progress, as in CSS easing.
/// </summary>
public sealed class KeyCurves
{
    // Bezier keys also keep x at evenly spaced curve parameters, so solving for a time starts close.
    private const int Samples = 16;

    private readonly CurveKind[] kinds;
    private readonly float[] bezier;
    private float[]? samples;

    public KeyCurves(int keyCount)
    {
        kinds = new CurveKind[keyCount];
        bezier = new float[keyCount * 4];
    }

    public int Count => kinds.Length;

    public CurveKind GetKind(int key) => kinds[key];

    public void SetLinear(int key) => kinds[key] = CurveKind.Linear;

    public void SetStepped(int key) => kinds[key] = CurveKind.Stepped;

    public void SetBezier(int key, float cx1, float cy1, float cx2, float cy2)
    {
        kinds[key] = CurveKind.Bezier;
        // Control x outside 0..1 would make time run backwards; clamping keeps the curve a function.
        bezier[key * 4] = Math.Clamp(cx1, 0f, 1f);
        bezier[key * 4 + 1] = cy1;
        bezier[key * 4 + 2] = Math.Clamp(cx2, 0f, 1f);
        bezier[key * 4 + 3] = cy2;
        samples ??= new float[kinds.Length * (Samples + 1)];
        for (int i = 0; i <= Samples; i++)
            samples[key * (Samples + 1) + i] = Curves.CubicAt(bezier[key * 4], bezier[key * 4 + 2], i / (float)Samples);
    }

    /// <summary>Progress 0..1 (a bezier may overshoot) between key and key + 1 at fraction x of the segment.</summary>
    public float Evaluate(int key, float x)
    {
        switch (kinds[key])
        {
            case CurveKind.Stepped:
                return x >= 1f ? 1f : 0f;
            case CurveKind.Bezier:
                return EvaluateBezier(key, x);
            default:
                return x;
        }
    }

    private float EvaluateBezier(int key, float x)
    {
        if (x <= 0f)
            return 0f;
        if (x >= 1f)
            return 1f;
        int b = key * 4;
        float x1 = bezier[b], y1 = bezier[b + 1], x2 = bezier[b + 2], y2 = bezier[b + 3];
        int s = key * (Samples + 1);
        float[] xs = samples!;
        int i = 0;
        while (i < Samples - 1 && xs[s + i + 1] <= x)
            i++;
        float span = xs[s + i + 1] - xs[s + i];
        float u = (i + (span > 0f ? (x - xs[s + i]) / span : 0f)) / Samples;
        for (int k = 0; k < 3; k++)
        {
            float err = Curves.CubicAt(x1, x2, u) - x;
            float slope = Curves.CubicSlopeAt(x1, x2, u);
            if (MathF.Abs(err) < 1e-6f || MathF.Abs(slope) < 1e-5f)
                break;
            u = Math.Clamp(u - err / slope, 0f, 1f);
        }
        return Curves.CubicAt(y1, y2, u);
    }
}

public static class Curves
{
    internal static float CubicAt(float p1, float p2, float u) => Cubic(p1, p2, u);

    internal static float CubicSlopeAt(float p1, float p2, float u) => CubicSlope(p1, p2, u);

    /// <summary>y of the unit cubic bezier with inner control points (x1, y1) and (x2, y2) at time x.</summary>
    public static float Bezier(float x1, float y1, float x2, float y2, float x)
    {
        if (x <= 0f)
            return 0f;
        if (x >= 1f)
            return 1f;
        // Newton on x(u) = x, then bisection if the slope is too flat to trust.
        float u = x;
        for (int i = 0; i < 8; i++)
        {
            float err = Cubic(x1, x2, u) - x;
            if (MathF.Abs(err) < 1e-6f)
                return Cubic(y1, y2, u);
            float slope = CubicSlope(x1, x2, u);
            if (MathF.Abs(slope) < 1e-6f)
                break;
            u -= err / slope;
        }
        float lo = 0f, hi = 1f;
        u = x;
        for (int i = 0; i < 30; i++)
        {
            float cx = Cubic(x1, x2, u);
            if (MathF.Abs(cx - x) < 1e-6f)
                break;
            if (cx < x)
                lo = u;
            else
                hi = u;
            u = (lo + hi) * 0.5f;
        }
        return Cubic(y1, y2, u);
    }

    // One coordinate of the cubic with end points 0 and 1.
    private static float Cubic(float p1, float p2, float u)
    {
        float v = 1f - u;
        return 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u;
    }

    private static float CubicSlope(float p1, float p2, float u)
    {
        float v = 1f - u;
        return 3f * v * v * p1 + 6f * v * u * (p2 - p1) + 3f * u * u * (1f - p2);
    }

    /// <summary>Index of the last key whose time is at or before t (0 when t is before the first).</summary>
    public static int FindKey(float[] times, float t)
    {
        int lo = 0, hi = times.Length - 1;
        if (t >= times[hi])
            return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Linear: t itself.</summary>
    public static float Linear(float t) => t;

    /// <summary>Ease-in sine: 1 − cos(tπ/2).</summary>
    public static float InSine(float t) => 1f - MathF.Cos(t * MathF.PI * 0.5f);
}
