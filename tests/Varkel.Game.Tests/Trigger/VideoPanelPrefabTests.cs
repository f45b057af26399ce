/*
 * Loads the VideoPanel prefab from the content library into a headless world and checks playback,
 * the skip label and the hold timer for keyboard, gamepad and phone. Platform and gamepad are set
 * before the scene loads, and the label is read once the panel is active. The matching input is
 * then held down without release until the skip hook runs.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Engine.Video;
using Varkel.UI;

namespace Varkel.Game.Tests.Trigger;

public class VideoPanelPrefabTests
{
    /// <summary>
    /// Throws when the content root can't be found, so absent content fails the test instead of
    /// passing unnoticed.
    /// </summary>
    private static ContentLibrary Library() =>
        GameContent.Open(ContentLibrary.FindRoot() ?? throw new InvalidOperationException("content/build.json not found"));

    [Theory]
    [InlineData(false, false, "Hold [E] to skip")]
    [InlineData(true, false, "Hold [X] to skip")]
    [InlineData(false, true, "Hold to skip")]
    public void The_panel_plays_the_stage_1_exit_clip_and_its_timer_empties_under_a_hold_named_for_the_device(
        bool gamepad, bool phone, string label)
    {
        var library = Library();
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 0.02f });
        if (phone)
            host.World.Platform = PlatformKind.Android;
        var devices = InputSystem.For(host.World).Devices;
        devices.SetGamepadConnected(0, gamepad);
        GameObject panel = null!;
        // The scene callback assigns panel, so it stays null until the scene has been built.
        host.World.Scenes.RegisterCodeScene("Panel Stage", w =>
        {
            panel = library.LoadPrefab(w, "VideoPanel");
            return new List<GameObject> { panel };
        });
        Assert.True(host.World.Scenes.LoadScene("Panel Stage"), string.Join("; ", host.LogLines.Entries));
        host.Step();

        Assert.False(panel.ActiveSelf);
        var player = panel.GetComponent<VideoPlayer>()!;
        var skip = panel.GetComponent<SkipCutscene>()!;
        Assert.NotNull(skip.imageTimer);
        Assert.NotNull(skip.labelSkip);

        var clip = VideoContent.LoadClip(library, "videos/stage01_exit.avi");
        Assert.True(clip.IsReadable, clip.Problem);
        player.clip = clip;
        panel.SetActive(true);
        player.Play();
        Assert.Equal(label, skip.labelSkip!.text);
        Assert.Equal(ImageType.Filled, skip.imageTimer!.type);
        int skips = 0;
        skip.OnSkipScene.AddListener(() => skips++);

        if (gamepad)
            devices.SetGamepadButton(0, GamepadButton.ButtonWest, true);
        else if (phone)
            devices.SetTouch(1, new System.Numerics.Vector2(900f, 500f));
        else
            devices.SetKey("e", true);
        // Half the picture is left after 1.5 s, which puts a full hold at about 3 s. The next 1.6
        // s bring the total to 3.1 s, just past the end, where the hook must have run once.
        host.StepSeconds(1.5f);
        Assert.True(player.isPlaying);
        Assert.True(player.targetTexture.HasPicture);
        Assert.InRange(skip.imageTimer!.fillAmount, 0.45f, 0.55f);
        host.StepSeconds(1.6f);
        Assert.Equal(1, skips);
    }
}
