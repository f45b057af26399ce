using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Utility;

/// <summary>Keeps a particle effect on an object, at depth 0, with either axis locked.</summary>
public sealed class ParticleUpdateReposition : Component
{
    public GameObject? Follow;
    public bool lockPosX;
    public float additionalX;
    public bool lockPosY;
    public float additionalY;

    protected override void Update()
    {
        if (Follow is null || Follow.IsDestroyed)
            return;
        Vector3 own = Transform.Position;
        Vector3 target = Follow.Transform.Position;
        // The x lock wins when both are set.
        if (lockPosX)
            Transform.Position = new Vector3(own.X, target.Y + additionalY, 0f);
        else if (lockPosY)
            Transform.Position = new Vector3(target.X + additionalX, own.Y, 0f);
        else
            Transform.Position = new Vector3(target.X + additionalX, target.Y + additionalY, 0f);
    }
}
