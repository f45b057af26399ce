/*
 * Checks that photosensitive mode steadies flickering lamps, limits screen flashes and stills
 * camera shake and film grain, and that the effects do appear without it. FlickeringLamp and
 * IntensityRange measure a lamp over many frames. FlashSequence asks for flashes at a fixed
 * interval and records the strength frame by frame, and Onsets turns that record into starting
 * frames that can be counted and spaced. The mode is read from the world's DisplaySettings, and
 * two tests switch it while the host is running.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Rendering;

namespace Varkel.Engine.Tests.Rendering;

public class PhotosensitiveTests
{
    /// <summary>
    /// Sixty frames make one second, which the check on flash spacing relies on when it compares
    /// frame numbers with 60.
    /// </summary>
    private const float Step = 1f / 60f;

    private static (HeadlessHost Host, Light2D Light) FlickeringLamp(bool photosensitive)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameStep = Step });
        DisplaySettings.For(host.World).Photosensitive = photosensitive;
        var lamp = host.World.CreateObject("Lamp");
        var light = lamp.AddComponent<Light2D>();
        var flicker = lamp.AddComponent<LightFlicker>();
        flicker.baseIntensity = 1.2f;
        flicker.wobble = 0.3f;
        flicker.dropoutsPerSecond = 2f;
        return (host, light);
    }

    /// <summary>
    /// Steps the host itself, so a second call carries on from where the first ended. The limits
    /// start at opposite extremes so that the first frame sets both; frames must be at least 1 for
    /// the result to mean anything.
    /// </summary>
    private static (float Min, float Max) IntensityRange(HeadlessHost host, Light2D light, int frames)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            min = MathF.Min(min, light.intensity);
            max = MathF.Max(max, light.intensity);
        }
        return (min, max);
    }

    [Fact]
    public void A_flickering_lamp_holds_its_base_level_in_photosensitive_mode_and_flickers_again_when_it_is_off()
    {
        var (host, light) = FlickeringLamp(photosensitive: true);
        using var _ = host;
        // Ten seconds at two dropouts a second would normally bring about twenty. Exact equality
        // of both ends with 1.2 shows that neither dropouts nor wobble get through.
        var steady = IntensityRange(host, light, 600);
        Assert.Equal(1.2f, steady.Min);
        Assert.Equal(1.2f, steady.Max);

        DisplaySettings.For(host.World).Photosensitive = false;
        // A dropout to 15 % of 1.2 is 0.18, about 1 below the base level, so a single one is
        // enough to pass the limit of 0.5.
        var flickering = IntensityRange(host, light, 600);
        // The same lamp wanders and drops out (to 15 %) within ten seconds once the mode is off.
        Assert.True(flickering.Max - flickering.Min > 0.5f, $"range {flickering.Min}..{flickering.Max}");
    }

    /// <summary>Asks for a flash every <paramref name="interval"/> seconds and records the strength on screen each frame.</summary>
    private static (List<float> Strengths, int Shown) FlashSequence(bool photosensitive, float interval, float seconds)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = Step });
        DisplaySettings.For(host.World).Photosensitive = photosensitive;
        var flash = ScreenFlash.For(host.World);
        var strengths = new List<float>();
        float nextAt = 0f;
        for (int frame = 0; frame * Step < seconds; frame++)
        {
            // The small allowance keeps rounding in frame * Step from pushing a due request to the
            // next frame. An interval of 0.1 thus asks at frames 0, 6, 12 and so on.
            if (frame * Step >= nextAt - 1e-4f)
            {
                flash.Flash(new Color(1f, 1f, 1f), 1f, 0.08f);
                // Advances from the planned time and not from the current frame, so lateness does
                // not add up over the run.
                nextAt += interval;
            }
            host.Step();
            strengths.Add(flash.Strength);
        }
        // Started counts the flashes that were really shown, which can be fewer than the requests
        // made above.
        return (strengths, flash.Started);
    }

    // A flash starts where the strength on screen rises from one frame to the next.
    private static List<int> Onsets(List<float> strengths)
    {
        var onsets = new List<int>();
        // Starting from 0 lets a flash on the very first frame count. Strengths of 0.3, 0.2, 0.3
        // give onsets 0 and 2. A flash that took several frames to rise would be counted more than
        // once, so the method relies on a jump to the peak.
        float previous = 0f;
        for (int i = 0; i < strengths.Count; i++)
        {
            if (strengths[i] > previous + 1e-4f)
                onsets.Add(i);
            previous = strengths[i];
        }
        return onsets;
    }

    /// <summary>
    /// The intervals ask for 20, 10 and 5 flashes a second, all above the limit of three, so the
    /// cap has to act in each case.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    public void Photosensitive_mode_shows_no_more_than_three_dim_flashes_in_any_second(float interval)
    {
        var (strengths, shown) = FlashSequence(photosensitive: true, interval, seconds: 4f);
        var onsets = Onsets(strengths);
        Assert.Equal(shown, onsets.Count);
        // Three a second over 4 s would be at most about 12. Requiring 9 makes sure that the mode
        // limits flashes without suppressing nearly all of them.
        Assert.True(onsets.Count >= 9, $"only {onsets.Count} flashes in 4 s: the cap should pass three a second");
        // Any window of one second (60 frames) holds at most three starts.
        for (int i = 0; i + ScreenFlash.MaxFlashesPerSecond < onsets.Count; i++)
            Assert.True(onsets[i + ScreenFlash.MaxFlashesPerSecond] - onsets[i] >= 60,
                $"flashes at frames {onsets[i]} and {onsets[i + ScreenFlash.MaxFlashesPerSecond]} make four within a second");
        Assert.All(strengths, s => Assert.True(s <= ScreenFlash.PhotosensitivePeak, $"strength {s}"));
    }

    [Fact]
    public void Without_photosensitive_mode_every_flash_shows_at_full_strength()
    {
        var (strengths, shown) = FlashSequence(photosensitive: false, interval: 0.1f, seconds: 2f);
        // Two seconds at one request every 0.1 s make 20, at 0 s to 1.9 s, and none may be merged
        // or dropped.
        Assert.Equal(20, shown);
        Assert.Equal(20, Onsets(strengths).Count);
        Assert.Contains(strengths, s => s > 0.8f);
    }

    [Fact]
    public void Photosensitive_mode_stills_the_camera_shake_and_the_film_grain()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = Step });
        World world = host.World;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        var vcam = world.CreateObject("Shaky").AddComponent<VirtualCamera>();
        vcam.noiseAmplitude = 0.5f;
        // Ten frames with the mode off first prove that shake and grain are running; without that
        // the zero checks below would pass on a scene that never had them.
        host.Step(10);
        Assert.NotEqual(Vector2.Zero, vcam.NoiseOffset);
        Assert.True(RenderSystem.For(world).Frame.FilmGrain);

        DisplaySettings.For(world).Photosensitive = true;
        for (int i = 0; i < 30; i++)
        {
            // The first step after the switch must already be still, so a gradual fade of the
            // shake would fail here.
            host.Step();
            Assert.Equal(Vector2.Zero, vcam.NoiseOffset);
            Assert.False(RenderSystem.For(world).Frame.FilmGrain);
        }
    }
}
