using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>
/// A scene's mood: how dark unlit places are, the sky gradient behind everything, the fog between the
/// layers and the film effects over the frame. One per scene; without it the defaults apply.
/// </summary>
public sealed class SceneLook : Component
{
    /// <summary>The light everything gets without a lamp; low values make the dark.</summary>
    public Color ambient = new(0.16f, 0.17f, 0.2f, 1f);
    public Color skyTop = new(0.03f, 0.04f, 0.06f, 1f);
    public Color skyBottom = new(0.12f, 0.14f, 0.16f, 1f);
    public Color fogColor = new(0.5f, 0.55f, 0.6f, 1f);

    /// <summary>0 is clear air; 1 hides the far layers in fog.</summary>
    public float fogDensity = 0.25f;

    public bool vignette = true;
    public bool filmGrain = true;

    protected internal override void OnEnable() => RenderSystem.For(World).Look = this;

    protected internal override void OnDisable()
    {
        var system = RenderSystem.For(World);
        if (system.Look == this)
            system.Look = null;
    }
}
