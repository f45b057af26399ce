using System.Collections;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Engine.Video;
using Varkel.Player;
using Varkel.UI;

namespace Varkel.Trigger;

/// <summary>
/// A one-shot cutscene volume: the player walking in is held, a clip plays on the stage's video panel,
/// then the player's animation comes back, the lock lifts and listeners hear that the cutscene finished.
/// A long press on the panel skips the clip. It plays again only after <see cref="EnableCutscene"/>.
/// </summary>
public sealed class TriggerCutscene : Component
{
    // After the clip: the panel goes, then the player's pose comes back, then the lock lifts.
    private const float AfterVideoDelay = 0.5f;
    private const float AfterRevertDelay = 1f;
    // After a skip the overlay covers the cut before the panel goes.
    private const float SkipOverlayDelay = 1f;

    public bool isCutsceneFinish;
    public event CutsceneFinish? cutsceneFinish;
    public string animTrigger = "";
    public string animAfterCutscene = "";
    public float delayCutscene;
    public GameObject? videoPanel;
    public VideoClip? videoClip;
    public GameObject? TransitionSkipPanel;
    public VideoPlayer? videoPlayer;
    public SkipCutscene? skipCutscene;
    public SkeletonAnimation? tempSkeleton;
    public PlayerBaseState? tempState;
    [NonSerialized]
    public SequenceHandle playSequence;

    private readonly Action startSkip;

    public TriggerCutscene() => startSkip = StartSkip;

    protected override void Start()
    {
        if (videoPanel is null)
            return;
        CutscenePanel.Prepare(videoPanel, videoClip, ref videoPlayer, ref skipCutscene);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        if (GetComponent<BoxCollider>() is { } box)
            box.Enabled = false;
        tempState = PlayerLookup.State(other.GameObject);
        tempSkeleton = PlayerLookup.Figure(other.GameObject, tempState);
        if (videoPanel is null)
            return;
        if (skipCutscene is not null)
        {
            // An earlier run that ended unskipped left its callback on the control: one is enough.
            skipCutscene.OnSkipScene.RemoveListener(startSkip);
            skipCutscene.OnSkipScene.AddListener(startSkip);
        }
        if (tempState is not null)
            tempState.isPlayerLock = true;
        playSequence = StartSequence(PlayVideo());
    }

    // ---- operations --------------------------------------------------------------------------

    /// <summary>The skip control's callback; a skip after the cutscene has finished does nothing.</summary>
    public void StartSkip()
    {
        if (tempState is null)
            return;
        StartSequence(Skip());
    }

    public void PlayVideoClip()
    {
        if (videoPlayer is null)
        {
            videoPanel?.SetActive(true);
            return;
        }
        videoPlayer.clip = videoClip;
        // Without this the first frame shown would be the last one of whatever played before.
        videoPlayer.Release();
        videoPanel?.SetActive(true);
        videoPlayer.Play();
    }

    public void StopVideoClip()
    {
        if (videoPlayer is null)
            return;
        videoPlayer.Stop();
        videoPlayer.Release();
    }

    public void SetPlayerSkeletonAnimation(string animationName, bool animationLoop)
    {
        if (tempSkeleton is null)
            return;
        tempSkeleton.Loop = animationLoop;
        if (!string.IsNullOrEmpty(animationName))
            tempSkeleton.AnimationName = animationName;
    }

    public void RevertPlayerSkeletonAnimation(string animationName, bool animationLoop)
    {
        if (tempSkeleton is null)
            return;
        if (!string.IsNullOrEmpty(animationName))
            tempSkeleton.AnimationName = animationName;
        tempSkeleton.Loop = animationLoop;
        tempSkeleton = null;
    }

    public void SetLockCharacter(bool newCondition)
    {
        if (tempState is not null)
            tempState.isPlayerLock = newCondition;
    }

    public void SetCutsceneState(bool isCutsceneFinish)
    {
        this.isCutsceneFinish = isCutsceneFinish;
        cutsceneFinish?.Invoke();
    }

    /// <summary>Arms the volume again, so the cutscene can play once more.</summary>
    public void EnableCutscene()
    {
        isCutsceneFinish = true;
        if (GetComponent<BoxCollider>() is { } box)
            box.Enabled = true;
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private IEnumerator PlayVideo()
    {
        SetPlayerSkeletonAnimation(animTrigger, false);
        yield return Wait.Seconds(delayCutscene);
        PlayVideoClip();
        yield return Wait.Seconds(videoPlayer is null ? 0f : (float)videoPlayer.length);
        StopVideoClip();
        videoPanel?.SetActive(false);
        yield return Wait.Seconds(AfterVideoDelay);
        yield return Finish();
    }

    private IEnumerator Skip()
    {
        StopSequence(playSequence);
        StopVideoClip();
        TransitionSkipPanel?.SetActive(true);
        yield return Wait.Seconds(SkipOverlayDelay);
        videoPanel?.SetActive(false);
        yield return Wait.Seconds(AfterVideoDelay);
        yield return Finish();
    }

    private IEnumerator Finish()
    {
        RevertPlayerSkeletonAnimation(animAfterCutscene, true);
        yield return Wait.Seconds(AfterRevertDelay);
        SetLockCharacter(false);
        tempState = null;
        SetCutsceneState(true);
    }
}
