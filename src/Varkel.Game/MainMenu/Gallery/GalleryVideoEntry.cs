using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Video;

namespace Varkel.Menus;

/// <summary>
/// A gallery entry that plays a video: a button's hook cannot carry a clip, so the entry holds its clip
/// and music and hands them to the player.
/// </summary>
public sealed class GalleryVideoEntry : Component
{
    public PlayVideoGallery? player;
    public VideoClip? videoClip;
    public AudioClip? bgm;

    // Opened with the menu, so pressing the entry does not read the file then.
    protected override void Start()
    {
        if (videoClip is not null)
            player?.videoPlayer?.Prepare(videoClip);
    }

    public void Play()
    {
        if (player is null)
            return;
        player.Bgm = bgm;
        player.ButtonPlayVideo(videoClip);
    }
}
