using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;
using Varkel.Engine.Video;
using Varkel.Player;
using Varkel.UI;
using Varkel.Utility;

namespace Varkel.Trigger;

/// <summary>
/// A stage's exit: the player walking in is held, the exit's hook runs, a cutscene may play (a long press
/// skips it), and the next scene in the build (or the named one) loads after a wait and the cover's fade.
/// </summary>
public class TriggerNextScene : Component
{
    // The cover's default fade in takes 0.5 s: the screen is dark a little before the load is asked for.
    private const float FadeBeforeLoad = 0.7f;

    public GameManager? gameManager;
    public float delayNextScene;
    public GameObject? videoPanel;
    public VideoClip? videoClip;
    public VideoPlayer? videoPlayer;
    public SkipCutscene? skipCutscene;
    [NonSerialized]
    public SequenceHandle playSequence;
    public string specificScene = "";
    public ScreenTransition? canvasScreenTransition;
    public EventHook onChangeSceneEvent = new();

    private readonly Action skip;
    // Kept and started again: an exit fires on every entry.
    private readonly RestartableSequence playRun;
    private readonly RestartableSequence leaveRun;

    public TriggerNextScene()
    {
        skip = Skip;
        playRun = new RestartableSequence(PlayVideoSequence);
        leaveRun = new RestartableSequence(FadeAndLoad);
    }

    protected override void Start()
    {
        gameManager ??= FindObjectOfType<GameManager>();
        if (videoPanel is null)
            return;
        CutscenePanel.Prepare(videoPanel, videoClip, ref videoPlayer, ref skipCutscene);
    }

    // Every entry fires: there is no one-shot guard, but the player stays locked from the first.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        if (other.GetComponent<PlayerBaseState>() is { } state)
            state.isPlayerLock = true;
        FireExit();
    }

    // ---- operations --------------------------------------------------------------------------

    public void NextScene() => leaveRun.StartOn(this, Unnamed);

    public void NextSpecificScene() => leaveRun.StartOn(this, Named);

    public void PlayVideo() => playSequence = playRun.StartOn(this);

    /// <summary>The skip control's callback: the clip and its panel go at once, then the way out.</summary>
    public void Skip()
    {
        StopSequence(playSequence);
        if (videoPlayer is not null)
        {
            videoPlayer.Stop();
            videoPlayer.Release();
        }
        videoPanel?.SetActive(false);
        Leave();
    }

    // ---- steps ---------------------------------------------------------------------------------

    /// <summary>What an exit does once it fires: its hook, then the way out.</summary>
    protected void FireExit()
    {
        onChangeSceneEvent.Invoke();
        if (videoPanel is null)
        {
            Leave();
            return;
        }
        if (skipCutscene is not null)
        {
            skipCutscene.OnSkipScene.RemoveListener(skip);
            skipCutscene.OnSkipScene.AddListener(skip);
        }
        PlayVideo();
    }

    private void Leave()
    {
        if (string.IsNullOrEmpty(specificScene))
            NextScene();
        else
            NextSpecificScene();
    }

    private void Load(bool named)
    {
        if (gameManager is null)
        {
            Debug.Error($"TriggerNextScene on {GameObject.Path}: no GameManager in the scene to load the next scene");
            return;
        }
        if (named)
            gameManager.GoToSpesificScene(specificScene);
        else
            gameManager.GoToSpesificScene(World.Scenes.ActiveBuildIndex + 1);
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private const float Unnamed = 0f;
    private const float Named = 1f;

    private object? PlayVideoSequence(int step, float _)
    {
        if (step == 0)
        {
            if (videoPlayer is not null)
            {
                videoPlayer.clip = videoClip;
                // Without this the first frame shown would be the last one of whatever played before.
                videoPlayer.Release();
            }
            videoPanel!.SetActive(true);
            videoPlayer?.Play();
            return Wait.Seconds(videoPlayer is null ? 0f : (float)videoPlayer.length);
        }
        if (!string.IsNullOrEmpty(specificScene))
        {
            // The named scene's load comes from behind the panel's last frame.
            NextSpecificScene();
            return RestartableSequence.End;
        }
        videoPlayer?.Stop();
        videoPanel!.SetActive(false);
        NextScene();
        return RestartableSequence.End;
    }

    private object? FadeAndLoad(int step, float named)
    {
        if (step == 0)
            return Wait.Seconds(delayNextScene);
        if (step == 1 && canvasScreenTransition is not null)
        {
            canvasScreenTransition.FadeIn();
            return Wait.Seconds(FadeBeforeLoad);
        }
        Load(named == Named);
        return RestartableSequence.End;
    }
}
