using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Rendering;

/// <summary>
/// Moves a background layer with the camera by a factor: 0 stays in the world, 1 stays on screen
/// (the far sky), values between drift slower than the foreground and give the scene depth.
/// </summary>
public sealed class ParallaxLayer : Component
{
    public float factor = 0.5f;

    /// <summary>Vertical drift may differ: far hills barely rise when the character climbs.</summary>
    public float verticalFactor = 0.8f;

    private Vector3 origin;
    private Vector2 cameraOrigin;
    private bool started;

    protected internal override void LateUpdate()
    {
        Camera? camera = RenderSystem.For(World).MainCamera;
        if (camera is null)
            return;
        Vector3 cam = camera.Transform.Position;
        if (!started)
        {
            origin = Transform.Position;
            cameraOrigin = new Vector2(cam.X, cam.Y);
            started = true;
        }
        Vector2 moved = new Vector2(cam.X, cam.Y) - cameraOrigin;
        Transform.Position = new Vector3(origin.X + moved.X * factor, origin.Y + moved.Y * verticalFactor, origin.Z);
    }
}
