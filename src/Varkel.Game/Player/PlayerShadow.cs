/*
 * Picks a target colour for the shadow sprite each frame from the state held by PlayerBaseState,
 * and Fade eases the sprite's current colour towards it, so a change of state midway carries on
 * from the shade already reached.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Rendering;

namespace Varkel.Player;

/// <summary>Fades the shadow sprite out fast while off the ground, climbing or starting to hide, and back in slowly.</summary>
public sealed class PlayerShadow : Component
{
    private const float FadeOutRate = 20f;
    private const float FadeInRate = 3f;
    private const float SameColourSquared = 0.0000000001f;

    public SpriteRenderer? spriteShadow;
    public PlayerBaseState? playerBaseState;

    protected override void Awake() => playerBaseState = GetComponent<PlayerBaseState>();

    protected override void Update()
    {
        if (spriteShadow is null || playerBaseState is null)
            return;
        PlayerBaseState s = playerBaseState;
        if (!s.IsGrounded || s.isClimbing || s.IsStartHide)
            Fade(Color.Clear, FadeOutRate);
        else
            Fade(Color.White, FadeInRate);
    }

    private void Fade(Color target, float rate)
    {
        Color c = spriteShadow!.color;
        float dr = c.r - target.r, dg = c.g - target.g, db = c.b - target.b, da = c.a - target.a;
        // The easing only closes part of the gap each frame, so this ends it once the colours
        // practically match.
        if (dr * dr + dg * dg + db * db + da * da < SameColourSquared)
            return;
        // At rate 20 a 0.02 s frame covers 0.4 of the gap. The clamp keeps a long frame from
        // overshooting.
        float t = Math.Clamp(Time.DeltaTime * rate, 0f, 1f);
        spriteShadow.color = new Color(c.r - dr * t, c.g - dg * t, c.b - db * t, c.a - da * t);
    }
}
