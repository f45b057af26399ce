using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Rendering;

/// <summary>
/// Sits on the real camera: each frame, after every Update, it moves the camera to the live virtual
/// camera (the enabled one with the highest priority; the most recently enabled wins a tie) and blends
/// over <see cref="blendTime"/> seconds when the live one changes.
/// </summary>
public sealed class CameraBrain : Component
{
    public float blendTime = 0.6f;

    private VirtualCamera? live;
    private Vector3 blendFrom;
    private float blendFromSize;
    private float blendElapsed = float.MaxValue;
    private Camera? camera;

    public VirtualCamera? LiveCamera => live;

    public bool IsBlending => blendElapsed < blendTime;

    protected internal override void Awake() => camera = GetComponent<Camera>();

    protected internal override void LateUpdate()
    {
        VirtualCamera? best = RenderSystem.For(World).PickVirtualCamera();
        float dt = Time.DeltaTime;
        if (best is null)
            return;
        if (best != live)
        {
            bool first = live is null;
            live = best;
            blendFrom = Transform.Position;
            blendFromSize = camera?.orthographicSize ?? best.lensOrthographicSize;
            blendElapsed = first ? float.MaxValue : 0f;
        }
        best.Step(dt);
        Vector3 target = best.State + new Vector3(best.NoiseOffset, 0f);
        float size = best.lensOrthographicSize;
        if (blendElapsed < blendTime)
        {
            blendElapsed += dt;
            float t = Math.Clamp(blendElapsed / blendTime, 0f, 1f);
            t = t * t * (3f - 2f * t);
            target = Vector3.Lerp(blendFrom, target, t);
            size = blendFromSize + (size - blendFromSize) * t;
        }
        Transform.Position = target;
        if (camera is not null)
            camera.orthographicSize = size;
    }
}
