using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Sequences;

namespace Varkel.Player;

/// <summary>
/// Puts the character into a hiding spot and takes it out again, on the spot's call; locks the player for the
/// whole way in and out and publishes <c>IsStartHide</c> and <c>isHide</c> on the blackboard.
/// </summary>
public sealed class PlayerHide : Component
{
    // Kept and started again, so a run allocates nothing.
    private readonly RestartableSequence hideRun;
    private readonly RestartableSequence comeOutRun;

    public PlayerHide()
    {
        hideRun = new RestartableSequence(HideDelay);
        comeOutRun = new RestartableSequence(ComeOutDelay);
    }

    // A beat before the hide-in animation, so the spot can react first.
    private const float BeforeHideIn = 0.1f;

    public float hideInAnimationDelay;
    public float hideOutAnimationDelay;
    public PlayerBaseState? playerBaseState;
    public EventHook OnHideInAnimation = new();
    public EventHook OnHideOutAnimation = new();
    public EventHook OnIdleAnimation = new();
    // The loop to play while hidden, once the way in has played.
    public EventHook OnHiddenAnimation = new();

    protected override void Start() => playerBaseState = GetComponent<PlayerBaseState>();

    public void PlayerHideIn()
    {
        PlayerBaseState? s = State;
        if (s is null || s.isHide || s.isDead)
            return;
        hideRun.StartOn(this);
    }

    public void PlayerHideOut()
    {
        PlayerBaseState? s = State;
        if (s is null || !s.isHide || s.isDead)
            return;
        comeOutRun.StartOn(this);
    }

    /// <summary>Out at once, without animations; the lock is left to whoever resets the character.</summary>
    public void ResetHide()
    {
        PlayerBaseState? s = State;
        if (s is null)
            return;
        s.isHide = false;
        s.IsStartHide = false;
    }

    // A hook may call before the first frame has fetched the blackboard.
    private PlayerBaseState? State => playerBaseState ??= GetComponent<PlayerBaseState>();

    private object? HideDelay(int step, float _)
    {
        PlayerBaseState s = playerBaseState!;
        switch (step)
        {
            case 0:
                s.IsStartHide = true;
                s.isPlayerLock = true;
                return Wait.Seconds(BeforeHideIn);
            case 1:
                OnHideInAnimation.Invoke();
                return Wait.Seconds(hideInAnimationDelay);
            default:
                s.isHide = true;
                OnHiddenAnimation.Invoke();
                return RestartableSequence.End;
        }
    }

    private object? ComeOutDelay(int step, float _)
    {
        PlayerBaseState s = playerBaseState!;
        if (step == 0)
        {
            s.isHide = false;
            OnHideOutAnimation.Invoke();
            return Wait.Seconds(hideOutAnimationDelay);
        }
        // Caught on the way out: the death keeps the player locked and its own animation playing.
        if (!s.isDead)
        {
            s.isPlayerLock = false;
            OnIdleAnimation.Invoke();
        }
        s.IsStartHide = false;
        return RestartableSequence.End;
    }
}
