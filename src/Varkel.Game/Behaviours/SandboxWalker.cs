using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Behaviours;

/// <summary>Walks an object back and forth between two x positions: the showcase's camera target.</summary>
public sealed class SandboxWalker : Component
{
    public float leftX = -6f;
    public float rightX = 6f;
    public float speed = 1.5f;

    private float direction = 1f;

    protected override void Update()
    {
        Vector3 p = Transform.Position;
        p.X += direction * speed * Time.DeltaTime;
        if (p.X >= rightX)
        {
            p.X = rightX;
            direction = -1f;
        }
        else if (p.X <= leftX)
        {
            p.X = leftX;
            direction = 1f;
        }
        Transform.Position = p;
        // Face the way it walks.
        Transform.LocalEulerAngles = new Vector3(0f, direction > 0f ? 0f : 180f, 0f);
    }
}
