using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;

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
        StartSequence(FadeInDelay());
    }

    /// <summary>Fades the sprite towards clear; its colour darkens with its alpha.</summary>
    public void FadeOut()
    {
        fadeOut = true;
        StartSequence(FadeOutDelay());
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
    private IEnumerator FadeInDelay()
    {
        while (!fadeOut && Blend(Color.White))
            yield return null;
    }

    private IEnumerator FadeOutDelay()
    {
        while (fadeOut && Blend(Color.Clear))
            yield return null;
    }
}
