using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>
/// A 2D light. The world is drawn dark and every light adds its colour × intensity, full inside the
/// inner radius and fading to nothing at the outer radius, so a lamp really cuts the dark.
/// A spot light points along the object's local +x.
/// </summary>
public sealed class Light2D : Component
{
    public LightKind lightType;
    public Color color = Color.White;
    public float intensity = 1f;
    public float pointLightInnerRadius = 0.5f;
    public float pointLightOuterRadius = 4f;

    /// <summary>0 fades linearly from inner to outer radius; 1 keeps most light until the edge.</summary>
    public float falloffIntensity = 0.5f;

    public float pointLightOuterAngle = 60f;

    protected internal override void OnEnable() => RenderSystem.For(World).Add(this);

    protected internal override void OnDisable() => RenderSystem.For(World).Remove(this);

    internal void Emit(RenderFrame frame)
    {
        if (intensity <= 0f)
            return;
        var p = Transform.Position;
        float direction = Transform.EulerAngles.Z;
        float yaw = Transform.EulerAngles.Y;
        if (yaw > 90f && yaw < 270f)
            direction = 180f - direction;
        if (Transform.LossyScale.X < 0f)
            direction = 180f - direction;
        frame.Lights.Add(new LightItem
        {
            Kind = lightType,
            Position = new System.Numerics.Vector2(p.X, p.Y),
            Color = color,
            Intensity = intensity,
            InnerRadius = pointLightInnerRadius,
            OuterRadius = MathF.Max(pointLightOuterRadius, pointLightInnerRadius + 0.001f),
            Falloff = Mathf.Clamp01(falloffIntensity),
            Direction = direction,
            SpotAngle = pointLightOuterAngle,
        });
    }
}
