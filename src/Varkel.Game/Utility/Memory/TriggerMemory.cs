using System.Collections;
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Engine.Video;
using Varkel.Player;
using Varkel.Trigger;
using Varkel.UI;

namespace Varkel.Utility.Memory;

/// <summary>
/// A memory the player walks into: it counts as collected at once, then the character is walked up to it,
/// picks it up, the light flares, the memory's clip plays on the video panel (a long press skips it), the
/// character is left dizzy and a dialogue opens, which lets the player go when it closes.
/// </summary>
public sealed class TriggerMemory : Memory
{
    public const string idleAnim = "idle1";
    public const string walkAnim = "walk";
    public const string dizzyLoop = "dizzy loop";

    // The walk-up: held still a moment, the footsteps start, then the walk.
    private const float HoldBeforeSteps = 0.5f;
    private const float StepsBeforeWalk = 0.5f;
    // The pick-up: the footsteps die away, then the animation plays out before the flare.
    private const float AfterWalk = 0.5f;
    private const float PickUpSeconds = 2.5f;
    // After a skip the transition panel covers the cut for a second before the panel goes.
    private const float SkipCover = 1f;

    public GameObject? pointWalkTo;
    public GameObject? playerObject;
    public CharacterController? characterControl;
    public SkeletonAnimation? tempSkeleton;
    public PlayerBaseState? tempState;
    public float walkSpeed;
    public bool isWalk;
    public float setDistanceToMemory = 0.5f;
    public float delayCutscene;
    public GameObject? videoPanel;
    public VideoClip? videoClip;
    public GameObject? TransitionSkipPanel;
    public VideoPlayer? videoPlayer;
    public SkipCutscene? skipCutscene;
    [NonSerialized]
    public SequenceHandle playSequence;
    public DialogueHandler? handler;
    public Dialogue? dialogue;
    public GameObject? memory;
    public GameObject? lightEffect;
    public AudioSource? sfxMemory;
    public AudioSource? sfxWalk;
    public bool isTriggerOnce;
    public string memoryAnim = "";
    public EventHook onCutsceneFinish = new();

    private readonly Action startSkip;
    private readonly Action clipEnded;

    // From the entry until the dialogue opens: only then do a skip and the clip's end belong to this memory.
    [NonSerialized] private bool isPickingUp;
    // This memory's clip is on the panel: another clip ending on the same player is none of its business.
    [NonSerialized] private bool isClipShowing;
    // The finish hook runs once per pick-up, whichever comes first: the clip's end or the sequence's.
    [NonSerialized] private bool isFinishRun;

    public TriggerMemory()
    {
        startSkip = StartSkip;
        clipEnded = OnClipEnded;
    }

    protected override void Start()
    {
        if (videoPanel is null)
            return;
        CutscenePanel.Prepare(videoPanel, videoClip, ref videoPlayer, ref skipCutscene);
        videoPlayer?.OnClipEnd.AddListener(clipEnded);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        MemorySaveLoad.InstanceIn(World)?.Save();
        isPickingUp = true;
        isFinishRun = false;
        tempState = PlayerLookup.State(other.GameObject);
        playerObject = tempState?.GameObject ?? other.GameObject;
        characterControl = playerObject.GetComponent<CharacterController>();
        if (isTriggerOnce && GetComponent<BoxCollider>() is { } box)
            box.Enabled = false;
        tempSkeleton = PlayerLookup.Figure(playerObject, tempState);
        PlayAnimation(idleAnim, true);
        HoldPlayer();
        StartSequence(WalkToMemory());
    }

    protected override void Update()
    {
        if (!isWalk || playerObject is null)
            return;
        Transform player = playerObject.Transform;
        characterControl?.Move(player.Right * (Time.DeltaTime * walkSpeed));
        if (pointWalkTo is null || Vector3.Distance(player.Position, pointWalkTo.Transform.Position) >= setDistanceToMemory)
            return;
        isWalk = false;
        PlayAnimation(idleAnim, true);
        skipCutscene?.OnSkipScene.AddListener(startSkip);
        playSequence = StartSequence(PlayVideo());
    }

    // ---- operations for hooks ----------------------------------------------------------------

    /// <summary>Holds or frees the player of the pick-up that is running; outside one it does nothing.</summary>
    public void SetLockCharacter(bool newCondition)
    {
        if (tempState is null)
            return;
        tempState.isPlayerLock = newCondition;
        tempState.canUseGravity = true;
    }

    /// <summary>Opens the closing dialogue for the held player; the box lets the player go when it closes.</summary>
    public void EnableCanvasDialogue()
    {
        if (handler is not null)
        {
            handler.GameObject.SetActive(true);
            handler.OpenDialogue(dialogue, tempState);
        }
        tempSkeleton = null;
        tempState = null;
        isPickingUp = false;
    }

    /// <summary>The skip control's callback; a skip while no pick-up shows its clip does nothing.</summary>
    public void StartSkip()
    {
        if (!isClipShowing)
            return;
        isClipShowing = false;
        StartSequence(Skip());
    }

    /// <summary>The video player's end-of-clip report: it counts only for this memory's own clip.</summary>
    public void CutsceneFinish(VideoPlayer source)
    {
        if (!isPickingUp || !isClipShowing || !ReferenceEquals(source, videoPlayer))
            return;
        RunFinishHook();
    }

    // ---- steps ---------------------------------------------------------------------------------

    private void OnClipEnded()
    {
        if (videoPlayer is not null)
            CutsceneFinish(videoPlayer);
    }

    private void RunFinishHook()
    {
        if (isFinishRun)
            return;
        isFinishRun = true;
        onCutsceneFinish.Invoke();
    }

    // The skip control is shared by every cutscene on the panel: a later one's skip must not run this one's.
    private void EndSkip() => skipCutscene?.OnSkipScene.RemoveListener(startSkip);

    private void HoldPlayer()
    {
        if (tempState is null)
            return;
        tempState.isPlayerLock = true;
        tempState.canUseGravity = true;
    }

    private void PlayAnimation(string name, bool loop)
    {
        if (tempSkeleton is null || string.IsNullOrEmpty(name))
            return;
        tempSkeleton.Loop = loop;
        tempSkeleton.AnimationName = name;
    }

    private void StopVideo()
    {
        if (videoPlayer is null)
            return;
        videoPlayer.Stop();
        videoPlayer.Release();
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private IEnumerator WalkToMemory()
    {
        if (tempState is not null)
        {
            tempState.canFlip = false;
            tempState.canMovement = false;
        }
        yield return Wait.Seconds(HoldBeforeSteps);
        sfxWalk?.Play();
        yield return Wait.Seconds(StepsBeforeWalk);
        HoldPlayer();
        isWalk = true;
        PlayAnimation(walkAnim, true);
    }

    private IEnumerator PlayVideo()
    {
        sfxWalk?.Stop();
        yield return Wait.Seconds(AfterWalk);
        PlayAnimation(memoryAnim, false);
        yield return Wait.Seconds(PickUpSeconds);
        sfxMemory?.Play();
        lightEffect?.SetActive(true);
        yield return Wait.Seconds(delayCutscene);
        if (videoPlayer is not null)
        {
            videoPlayer.clip = videoClip;
            videoPlayer.Release();
        }
        videoPanel?.SetActive(true);
        isClipShowing = true;
        videoPlayer?.Play();
        lightEffect?.SetActive(false);
        yield return Wait.Seconds(videoClip is null ? 0f : (float)videoClip.Length);
        isClipShowing = false;
        EndSkip();
        PlayAnimation(dizzyLoop, true);
        memory?.SetActive(false);
        StopVideo();
        videoPanel?.SetActive(false);
        yield return Wait.Seconds(delayCutscene);
        RunFinishHook();
        EnableCanvasDialogue();
    }

    private IEnumerator Skip()
    {
        StopSequence(playSequence);
        EndSkip();
        memory?.SetActive(false);
        StopVideo();
        TransitionSkipPanel?.SetActive(true);
        yield return Wait.Seconds(SkipCover);
        PlayAnimation(dizzyLoop, true);
        videoPanel?.SetActive(false);
        yield return Wait.Seconds(delayCutscene - SkipCover);
        RunFinishHook();
        EnableCanvasDialogue();
    }
}
