using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Menus;

/// <summary>
/// Sways an object slowly around where it was placed: the title screen's camera and fog banks, so the
/// backdrop breathes while the menu waits.
/// </summary>
public sealed class SlowDrift : Component
{
    /// <summary>How far it sways from its place, in world units, per axis.</summary>
    public Vector2 amplitude = new(1f, 0f);

    /// <summary>Seconds for one whole sway there and back.</summary>
    public float period = 30f;

    /// <summary>Where in the sway it starts, 0..1, so layers do not move in step.</summary>
    public float phase;

    private Vector3 origin;
    private float time;

    protected override void Start()
    {
        origin = Transform.LocalPosition;
        time = phase * period;
    }

    protected override void Update()
    {
        if (period <= 0f)
            return;
        time = (time + Time.DeltaTime) % period;
        float s = MathF.Sin(time / period * MathF.Tau);
        Transform.LocalPosition = origin + new Vector3(amplitude.X * s, amplitude.Y * MathF.Sin(time / period * MathF.Tau * 2f), 0f);
    }
}
