using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;
using Varkel.Engine.Sequences;

namespace Varkel.Trigger;

/// <summary>
/// Fades a sprite (a roof, a wall in front of the room) out while the player is inside and back in when
/// they leave, or the other way round with <see cref="isFlip"/>.
/// </summary>
public sealed class TriggerFadeInFadeOut : Component
{
    // Closer than this (squared, per channel summed) counts as arrived.
    private const float ArrivedSqr = 1e-10f;

    public string targetTag = "Player";
    public float fadeSpeed = 8f;
    public SpriteRenderer? spriteObject;
    public bool isFlip;
    public bool fadeOut;

    // Kept and started again: the player walks in and out of a room many times.
    [NonSerialized] private RestartableSequence? fadeInRun;
    [NonSerialized] private RestartableSequence? fadeOutRun;

    protected override void Preload() => MakeRuns();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(targetTag))
            return;
        if (isFlip)
            FadeIn();
        else
            FadeOut();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(targetTag))
            return;
        if (isFlip)
            FadeOut();
        else
            FadeIn();
    }

    /// <summary>Fades the sprite towards opaque white.</summary>
    public void FadeIn()
    {
        fadeOut = false;
        MakeRuns().In.StartOn(this);
    }

    /// <summary>Fades the sprite towards clear; its colour darkens with its alpha.</summary>
    public void FadeOut()
    {
        fadeOut = true;
        MakeRuns().Out.StartOn(this);
    }

    /// <summary>One blend step towards the target; false once there, or when the sprite is gone.</summary>
    private bool Blend(Color target)
    {
        if (spriteObject is null || spriteObject.IsDestroyed)
            return false;
        Color c = spriteObject.color;
        float dr = c.r - target.r, dg = c.g - target.g, db = c.b - target.b, da = c.a - target.a;
        if (dr * dr + dg * dg + db * db + da * da < ArrivedSqr)
            return false;
        spriteObject.color = Color.Lerp(c, target, fadeSpeed * Time.DeltaTime);
        return true;
    }

    // A fade ends by itself once the direction changes, so a reversal takes over from the colour as it stands.
    private (RestartableSequence In, RestartableSequence Out) MakeRuns()
    {
        fadeInRun ??= new RestartableSequence(FadeInDelay);
        fadeOutRun ??= new RestartableSequence(FadeOutDelay);
        return (fadeInRun, fadeOutRun);
    }

    // Each step blends once and waits a frame, until there or turned back.
    private object? FadeInDelay(int step, float _) =>
        !fadeOut && Blend(Color.White) ? null : RestartableSequence.End;

    private object? FadeOutDelay(int step, float _) =>
        fadeOut && Blend(Color.Clear) ? null : RestartableSequence.End;
}
