using Varkel.Engine.Core;

namespace Varkel.Engine.Rendering;

/// <summary>
/// A failing lamp: the light's intensity wanders around its base value and now and then drops out for a
/// moment. Deterministic from its seed, so a scripted run always flickers the same way. In photosensitive
/// mode the lamp holds its base level instead.
/// </summary>
public sealed class LightFlicker : Component
{
    public float baseIntensity = 1f;
    public float wobble = 0.15f;

    /// <summary>Chance per second of a short drop-out.</summary>
    public float dropoutsPerSecond = 0.6f;
    public float dropoutSeconds = 0.08f;
    public int seed = 7;

    private Light2D? light;
    private DisplaySettings? settings;
    private Random random = new(7);
    private float dropout;
    private float phase;

    protected internal override void Awake()
    {
        light = GetComponent<Light2D>();
        random = new Random(seed);
        settings = DisplaySettings.For(World);
    }

    protected internal override void Update()
    {
        if (light is null)
            return;
        if (settings is { Photosensitive: true })
        {
            dropout = 0f;
            light.intensity = baseIntensity;
            return;
        }
        float dt = Time.DeltaTime;
        phase += dt;
        if (dropout > 0f)
        {
            dropout -= dt;
            light.intensity = baseIntensity * 0.15f;
            return;
        }
        if (random.NextDouble() < dropoutsPerSecond * dt)
            dropout = dropoutSeconds * (0.5f + (float)random.NextDouble());
        float wave = MathF.Sin(phase * 9.3f) * 0.5f + MathF.Sin(phase * 23.1f + 1.1f) * 0.5f;
        light.intensity = baseIntensity * (1f + wobble * wave);
    }
}
