using Varkel.Engine.Core;
using Varkel.Engine.Video;
using Varkel.UI;

namespace Varkel.Trigger;

/// <summary>What a trigger that plays a clip on the video panel needs from it, found once when it starts.</summary>
internal static class CutscenePanel
{
    /// <summary>
    /// Finds the panel's player and skip control where the level data left them unset, and opens the clip now,
    /// so its file is not read in the middle of the stage when it plays, and keeps room for its skip listener.
    /// </summary>
    public static void Prepare(GameObject panel, VideoClip? clip, ref VideoPlayer? player, ref SkipCutscene? skip)
    {
        player ??= panel.GetComponentInChildren<VideoPlayer>(includeInactive: true);
        skip ??= panel.GetComponentInChildren<SkipCutscene>(includeInactive: true);
        // The trigger adds its skip listener when it fires, well into the stage.
        skip?.OnSkipScene.ReserveListener();
        if (clip is not null)
            player?.Prepare(clip);
    }
}
