using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>A camera as the host draws it: where it looks, how much it shows and where on screen.</summary>
public struct CameraView
{
    public Vector2 Position;
    public float OrthographicSize;
    public Color Background;
    public LayerMask CullingMask;
    public Vector4 Viewport;
}
