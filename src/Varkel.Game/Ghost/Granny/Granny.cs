using Varkel.Accessibility;
using Varkel.Engine.Animation;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Rendering;
using Varkel.Engine.Sequences;

namespace Varkel.Ghost;

/// <summary>
/// The wheelchair chase: she rolls, gets up, runs for the door and is cut by it; her upper half goes on.
/// She senses nothing and kills nothing herself: the level's hooks call each step and the level's kill
/// volumes do the catching. Every step chains to the next through one kind of timed wait.
/// </summary>
public sealed class Granny : Component
{
    /// <summary>How far from the roll's end she must still be for a speed-up to take over.</summary>
    public const float SpeedUpMinDistance = 8f;
    public const float SpeedUpMoveTime = 6f;
    /// <summary>Pause after a roll before she gets up.</summary>
    public const float RollToStandDelay = 2f;
    /// <summary>From getting up to standing still beside the empty wheelchair.</summary>
    public const float StandToIdleDelay = 0.5f;
    /// <summary>The door starts down this long before she reaches it, so it meets her.</summary>
    public const float DoorLead = 0.1f;
    public const float CutToHalfDelay = 2f;
    public const string DoorCloseTrigger = "DoorClose";

    public SkeletonAnimation? grannySkeleton;
    public float sequence2MoveTime;
    public float sequence2MoveTarget;
    public GameObject? wheelChair;
    public float sequence3WaitTime;
    public bool isSequence4Run;
    public float sequence4MoveTime;
    public float sequence4MoveTarget;
    public Animator? doorAnimator;
    public AudioSource? sfxCut;
    public ParticleSystem? bloodParticle;
    public SkeletonAnimation? halfBody;
    public float sequence6MoveTime;
    public float sequence6MoveTarget;

    private static readonly string[] StateLogLines = BuildStateLogLines();

    // Made once: every step hands one of these to Delay.
    // The scheduled moves of a chase: two or three wait side by side.
    private readonly DelayedCalls delayedCalls = new(4);
    private readonly Action sequence3;
    private readonly Action sequence4;
    private readonly Action sequence5;
    private readonly Action sequence6;
    private readonly Action standIdleAndLeaveChair;
    private readonly Action closeDoor;
    private readonly Action playCutEffects;

    public Granny()
    {
        sequence3 = Sequence3;
        sequence4 = Sequence4;
        sequence5 = Sequence5;
        sequence6 = Sequence6;
        standIdleAndLeaveChair = StandIdleAndLeaveChair;
        closeDoor = CloseDoor;
        playCutEffects = PlayCutEffects;
    }

    [NonSerialized]
    private AccessibilityOptions? assist;

    protected override void Awake()
    {
        assist = AccessibilityOptions.For(World);
        UpdateCurrentGrannyAnimation(GrannyState.SitIdle);
    }

    // Her moves are timed; the slower-ghosts assist stretches each over the same distance.
    private float Slowed(float moveTime) => moveTime / (assist?.GhostSpeedScale ?? 1f);

    // ---- operations for hooks ------------------------------------------------------------------

    public void UpdateCurrentGrannyAnimation(GrannyState currentGranyState)
    {
        switch (currentGranyState)
        {
            case GrannyState.SitIdle: Play(grannySkeleton, "wheel chair idle", false); break;
            case GrannyState.SitWalk: Play(grannySkeleton, "wheel chair move", true); break;
            case GrannyState.Stand: Play(grannySkeleton, "stand", false); break;
            case GrannyState.StandIdle: Play(grannySkeleton, "idle", true); break;
            case GrannyState.StandRun: Play(grannySkeleton, "run", true); break;
            case GrannyState.CutHalf: Play(grannySkeleton, "half", false); break;
            case GrannyState.CutHalfRun: Play(halfBody, "2nd phase", true); break;
        }
        int index = (int)currentGranyState;
        Debug.Log((uint)index < (uint)StateLogLines.Length ? StateLogLines[index] : "Granny State : " + index);
    }

    /// <summary>The same, for hooks in the level data, which carry a state as its number.</summary>
    public void UpdateCurrentGrannyAnimation(int currentGranyState) => UpdateCurrentGrannyAnimation((GrannyState)currentGranyState);

    public void Sequence1() => UpdateCurrentGrannyAnimation(GrannyState.SitIdle);

    /// <summary>The wheelchair roll; she gets up two seconds after it ends.</summary>
    public void Sequence2()
    {
        UpdateCurrentGrannyAnimation(GrannyState.SitWalk);
        float time = Slowed(sequence2MoveTime);
        Tween.MoveX(GameObject, sequence2MoveTarget, time);
        delayedCalls.Start(this, time + RollToStandDelay, sequence3);
    }

    /// <summary>A roll still far from its end restarts as a short one; close to the end it goes on as it is.</summary>
    public void Sequence2SpeedUp()
    {
        if (MathF.Abs(Transform.Position.X - sequence2MoveTarget) < SpeedUpMinDistance)
            return;
        StopAllSequences();
        Tween.Cancel(GameObject);
        UpdateCurrentGrannyAnimation(GrannyState.SitWalk);
        float time = Slowed(SpeedUpMoveTime);
        Tween.MoveX(GameObject, sequence2MoveTarget, time);
        delayedCalls.Start(this, time + RollToStandDelay, sequence3);
    }

    /// <summary>Getting up; both waits count from this call.</summary>
    public void Sequence3()
    {
        UpdateCurrentGrannyAnimation(GrannyState.Stand);
        delayedCalls.Start(this, StandToIdleDelay, standIdleAndLeaveChair);
        delayedCalls.Start(this, sequence3WaitTime, sequence4);
    }

    /// <summary>The run for the door; once per life, whoever asks first.</summary>
    public void Sequence4()
    {
        if (isSequence4Run)
            return;
        isSequence4Run = true;
        StopAllSequences();
        UpdateCurrentGrannyAnimation(GrannyState.StandRun);
        float time = Slowed(sequence4MoveTime);
        Tween.MoveX(GameObject, sequence4MoveTarget, time);
        delayedCalls.Start(this, time - DoorLead, closeDoor);
        delayedCalls.Start(this, time, sequence5);
    }

    /// <summary>The cut.</summary>
    public void Sequence5()
    {
        UpdateCurrentGrannyAnimation(GrannyState.CutHalf);
        PlayCutEffects();
        delayedCalls.Start(this, CutToHalfDelay, sequence6);
    }

    /// <summary>The whole body goes, the upper half comes and drags on.</summary>
    public void Sequence6()
    {
        if (grannySkeleton is not null)
            grannySkeleton.GameObject.SetActive(false);
        if (halfBody is not null)
            halfBody.GameObject.SetActive(true);
        Tween.MoveX(GameObject, sequence6MoveTarget, Slowed(sequence6MoveTime));
    }

    /// <summary>After a respawn past the cut: straight to the upper half, with the cut's blood and sound.</summary>
    public void Sequence6Checkpoint(float waitTime)
    {
        delayedCalls.Start(this, waitTime, sequence6);
        delayedCalls.Start(this, waitTime, playCutEffects);
    }

    public void SetPosition(GameObject? target)
    {
        if (target is not null)
            Transform.Position = target.Transform.Position;
    }

    /// <summary>
    /// Lets the run happen again, for a respawn before the cut: a player caught during the run would
    /// otherwise find her standing for good and the door never closing.
    /// </summary>
    public void RearmRun() => isSequence4Run = false;

    public void StopMoving()
    {
        Tween.Cancel(GameObject);
        StopAllSequences();
    }

    // ---- steps ---------------------------------------------------------------------------------

    private void StandIdleAndLeaveChair()
    {
        UpdateCurrentGrannyAnimation(GrannyState.StandIdle);
        if (wheelChair is null)
            return;
        wheelChair.SetActive(true);
        // Off her, so it stays where she rose from it.
        wheelChair.Transform.SetParent(null, worldPositionStays: true);
    }

    private void CloseDoor() => doorAnimator?.SetTrigger(DoorCloseTrigger);

    private void PlayCutEffects()
    {
        bloodParticle?.Play();
        sfxCut?.Play();
    }

    private static void Play(SkeletonAnimation? skeleton, string animation, bool loop)
    {
        if (skeleton is null)
            return;
        if (skeleton.Skeleton is null)
        {
            // Not woken yet (a child after her, or the hidden half): it starts with this when it wakes.
            skeleton.loop = loop;
            skeleton.animationName = animation;
            return;
        }
        skeleton.Loop = loop;
        skeleton.AnimationName = animation;
    }

    private static string[] BuildStateLogLines()
    {
        var states = Enum.GetValues<GrannyState>();
        var lines = new string[states.Length];
        for (int i = 0; i < states.Length; i++)
            lines[(int)states[i]] = "Granny State : " + states[i];
        return lines;
    }
}
