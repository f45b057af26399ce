using Varkel.Engine.Animation;
using Varkel.Engine.Core;

namespace Varkel.Player;

/// <summary>
/// The rope hooks run every frame while the character hangs; this plays the grab first when the character
/// has just caught the rope (coming from any clip that is not a rope one), then the clip each hook asks for.
/// </summary>
public sealed class RopeClimbAnimation : Component
{
    public SkeletonAnimation? skeletonAnimation;
    public string grabAnimation = "rope_grab";
    public float grabSeconds = 0.3f;
    public string idleAnimation = "rope_idle";
    public string swingAnimation = "rope_swing";
    public string upAnimation = "rope_up";
    public string downAnimation = "rope_down";
    public string jumpOutAnimation = "rope_jump_out";

    [NonSerialized]
    private float grabLeft;

    protected override void Update()
    {
        if (grabLeft > 0f)
            grabLeft -= Time.DeltaTime;
    }

    public void EventPlayIdle() => Play(idleAnimation);

    public void EventPlaySwing() => Play(swingAnimation);

    public void EventPlayUp() => Play(upAnimation);

    public void EventPlayDown() => Play(downAnimation);

    public void EventPlayJumpOut()
    {
        if (skeletonAnimation is null)
            return;
        grabLeft = 0f;
        skeletonAnimation.Loop = false;
        skeletonAnimation.AnimationName = jumpOutAnimation;
    }

    private void Play(string clip)
    {
        SkeletonAnimation? skeleton = skeletonAnimation;
        if (skeleton is null)
            return;
        string current = skeleton.AnimationName;
        bool onRope = current == idleAnimation || current == swingAnimation || current == upAnimation
                      || current == downAnimation || current == grabAnimation;
        if (!onRope)
        {
            skeleton.Loop = false;
            skeleton.AnimationName = grabAnimation;
            grabLeft = grabSeconds;
            return;
        }
        if (grabLeft > 0f)
            return;
        skeleton.Loop = true;
        skeleton.AnimationName = clip;
    }
}
