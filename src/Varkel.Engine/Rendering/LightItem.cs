using System.Numerics;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>A light as the host draws it into the light buffer.</summary>
public struct LightItem
{
    public LightKind Kind;
    public Vector2 Position;
    public Color Color;
    public float Intensity;
    public float InnerRadius;
    public float OuterRadius;
    public float Falloff;

    /// <summary>Spot lights: the direction they point, in degrees about z (0 = +x), and the full cone angle.</summary>
    public float Direction;
    public float SpotAngle;
}
