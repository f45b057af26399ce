using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Rendering;

/// <summary>
/// A camera placement the real camera follows: the enabled one with the highest priority wins, with a
/// short blend when that changes. It follows a target with an offset and damping, or rides a dolly
/// path, and can shake by a noise amplitude.
/// </summary>
public sealed class VirtualCamera : Component
{
    // Damping reaches 99% of the way in "damping" seconds: 1 − e^(−ln(100)·t/damping).
    private const float Residual = 4.60517f;

    public int priority = 10;
    public Transform? follow;
    public Vector3 followOffset = new(0f, 1.5f, -10f);

    /// <summary>Seconds to (nearly) catch up with the target on x and y; 0 snaps.</summary>
    public Vector2 damping = new(0.3f, 0.3f);

    public float lensOrthographicSize = 5f;

    /// <summary>Shake strength in world units; 0 is perfectly still.</summary>
    public float noiseAmplitude;

    public float noiseFrequency = 1f;

    /// <summary>When set, the camera rides this path at <see cref="pathPosition"/> instead of following.</summary>
    public DollyPath? path;

    /// <summary>Distance along the dolly path in world units.</summary>
    public float pathPosition;

    /// <summary>
    /// A threat the frame keeps in view while it is active and near the followed target (a ghost on patrol, a
    /// chaser): the view leans toward it by <see cref="threatWeight"/>, and further where it would leave the frame.
    /// The followed target always stays in frame first.
    /// </summary>
    public Transform? threat;

    /// <summary>0 ignores the threat until it reaches the frame's edge; 1 shifts the view by half the way to it.</summary>
    public float threatWeight = 0.3f;

    /// <summary>How far (x, y) the threat may be from the followed target and still be framed.</summary>
    public Vector2 threatRange = new(16f, 8f);

    /// <summary>Space kept between a framed thing and the frame's edge, in world units.</summary>
    public Vector2 frameMargin = new(1.2f, 1.0f);

    /// <summary>The game is composed at 16:9 and letterboxed, so the frame's width follows from its height.</summary>
    public const float FrameAspect = 16f / 9f;

    private Vector3 state;
    private bool hasState;
    private float noiseTime;
    private DisplaySettings? settings;

    internal long ActivationStamp;

    /// <summary>The placement this frame, before noise: what the brain blends toward.</summary>
    public Vector3 State => hasState ? state : Transform.Position;

    /// <summary>The shake offset this frame.</summary>
    public Vector2 NoiseOffset { get; private set; }

    public float PathLength => path?.PathLength ?? 0f;

    protected internal override void OnEnable()
    {
        ActivationStamp = ++stampCounter;
        hasState = false;
        RenderSystem.For(World).Add(this);
    }

    protected internal override void OnDisable() => RenderSystem.For(World).Remove(this);

    private static long stampCounter;

    /// <summary>Advances the placement by a time step; called once a frame by the camera brain.</summary>
    public void Step(float dt)
    {
        Vector3 target;
        if (path is not null)
        {
            target = path.EvaluatePosition(pathPosition);
            target.Z += followOffset.Z;
            state = target;
            hasState = true;
        }
        else if (follow is not null && !follow.IsDestroyed)
        {
            target = follow.Position + followOffset;
            if (threat is not null && !threat.IsDestroyed && threat.GameObject.ActiveInHierarchy)
                target = FrameThreat(target, follow.Position, threat.Position);
            if (!hasState || dt <= 0f)
            {
                state = hasState ? state : target;
            }
            else
            {
                state.X += (target.X - state.X) * Fraction(damping.X, dt);
                state.Y += (target.Y - state.Y) * Fraction(damping.Y, dt);
                state.Z = target.Z;
            }
            hasState = true;
        }
        else
        {
            state = Transform.Position;
            hasState = true;
        }
        Transform.Position = state;

        noiseTime += dt * noiseFrequency;
        // Photosensitive mode keeps the view still.
        settings ??= DisplaySettings.For(World);
        if (noiseAmplitude == 0f || settings.Photosensitive)
        {
            NoiseOffset = Vector2.Zero;
        }
        else
        {
            // Two incommensurate sines per axis read as a hand-held shake, and need no random state.
            float t = noiseTime;
            float x = MathF.Sin(t * 37.1f) * 0.6f + MathF.Sin(t * 61.7f + 1.3f) * 0.4f;
            float y = MathF.Sin(t * 43.3f + 0.7f) * 0.6f + MathF.Sin(t * 71.9f + 2.1f) * 0.4f;
            NoiseOffset = new Vector2(x, y) * noiseAmplitude;
        }
    }

    /// <summary>
    /// Where the view goes so that a threat within range is in frame: leaned toward it by the weight, pulled
    /// just far enough to keep it inside the margins, and never so far that the followed target leaves them.
    /// </summary>
    public Vector3 FrameThreat(Vector3 target, Vector3 followed, Vector3 threatAt)
    {
        Vector2 apart = new(threatAt.X - followed.X, threatAt.Y - followed.Y);
        if (MathF.Abs(apart.X) > threatRange.X || MathF.Abs(apart.Y) > threatRange.Y)
            return target;
        float halfHeight = MathF.Max(lensOrthographicSize, 0.01f);
        Vector2 half = new(halfHeight * FrameAspect, halfHeight);
        target.X = Frame(target.X, followed.X, threatAt.X, half.X - frameMargin.X);
        target.Y = Frame(target.Y, followed.Y, threatAt.Y, half.Y - frameMargin.Y);
        return target;
    }

    private float Frame(float view, float followed, float threatAt, float reach)
    {
        reach = MathF.Max(reach, 0f);
        // The lean keeps the follow offset: weight 1 moves the view half the way from the target to the threat.
        view += (threatAt - followed) * 0.5f * Math.Clamp(threatWeight, 0f, 1f);
        view = Math.Clamp(view, threatAt - reach, threatAt + reach);
        return Math.Clamp(view, followed - reach, followed + reach);
    }

    /// <summary>Damped fraction of the remaining distance covered in one step.</summary>
    public static float Fraction(float dampingSeconds, float dt)
    {
        if (dampingSeconds <= 0f)
            return 1f;
        return 1f - MathF.Exp(-Residual * dt / dampingSeconds);
    }
}
