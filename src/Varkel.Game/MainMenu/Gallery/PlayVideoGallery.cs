using Varkel.Audio;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.UI;
using Varkel.Engine.Video;

namespace Varkel.Menus;

/// <summary>
/// Plays a gallery video with its own music while the menu's music and sounds pause; the video closes by
/// itself once its length has run, or earlier with <see cref="ButtonCloseVideo"/>.
/// </summary>
public sealed class PlayVideoGallery : Component
{
    public AudioClip? bgm;
    public VideoPlayer? videoPlayer;
    public AudioSource?[] audioMenu = Array.Empty<AudioSource?>();
    public float videoTimer;
    public bool isPlay;
    public AudioSource? audioBgm;

    // The menu music lives on from an earlier visit to the menu: the scene's own copy stays silent, so the
    // one that plays is paused as well.
    [NonSerialized] private AudioSource? liveMusic;
    // The button that started the video gets the focus back when it ends, by itself or closed.
    [NonSerialized] private GameObject? focusBefore;

    /// <summary>Set by the entries before a video starts.</summary>
    public AudioClip? Bgm
    {
        get => bgm;
        set => bgm = value;
    }

    protected override void Update()
    {
        if (videoTimer > 0f)
            videoTimer -= Time.DeltaTime;
        if (videoTimer <= 0f && isPlay)
            ButtonCloseVideo();
    }

    // ---- operations for buttons --------------------------------------------------------------

    public void ButtonPlayVideo(VideoClip? videoClip)
    {
        for (int i = 0; i < audioMenu.Length; i++)
            audioMenu[i]?.Pause();
        focusBefore = EventSystem.For(World).CurrentSelectedGameObject;
        liveMusic = SingletonAudio.InstanceIn(World)?.audio;
        liveMusic?.Pause();
        if (videoPlayer is null)
            return;
        videoPlayer.GameObject.SetActive(true);
        audioBgm = videoPlayer.GetComponent<AudioSource>();
        if (audioBgm is not null)
            audioBgm.clip = bgm;
        videoPlayer.clip = videoClip;
        videoTimer = (float)(videoClip?.Length ?? 0);
        videoPlayer.Release();
        audioBgm?.Play();
        videoPlayer.Play();
        isPlay = true;
    }

    public void ButtonCloseVideo()
    {
        if (videoPlayer is not null)
        {
            videoPlayer.Stop();
            videoPlayer.Release();
        }
        audioBgm?.Stop();
        for (int i = 0; i < audioMenu.Length; i++)
            Resume(audioMenu[i]);
        Resume(liveMusic);
        liveMusic = null;
        videoTimer = 0f;
        isPlay = false;
        videoPlayer?.GameObject.SetActive(false);
        if (focusBefore is { IsDestroyed: false } focus && focus.ActiveInHierarchy)
            EventSystem.For(World).SetSelectedGameObject(focus);
        focusBefore = null;
    }

    // A paused source goes on where it stopped; one that was not playing starts.
    private static void Resume(AudioSource? source)
    {
        if (source is null)
            return;
        if (source.IsPaused)
            source.UnPause();
        else
            source.Play();
    }
}
