using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>A full-screen flash that level data sets off from a hook (a scare, a lamp bursting).</summary>
public sealed class ScreenFlasher : Component
{
    public Color color = new(1f, 1f, 1f, 1f);
    public float strength = 0.8f;
    public float seconds = 0.25f;

    public void Flash() => ScreenFlash.For(World).Flash(color, strength, seconds);
}
