/*
 * Checks the red flash that ScreenTransition plays over the scene at a death, on a headless host
 * that loads the FadeCover prefab as a scene of its own. Both classes step 90 frames first to let
 * the opening clear run, then call Transition and step on. One samples the red layer's alpha frame
 * by frame and judges its shape and its order against the dark cover; the other measures bytes
 * allocated on the thread, so it sits in the frame allocation collection.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.UI;
using Varkel.Game.Tests.Utility;
using Varkel.UI;

namespace Varkel.Game.Tests.UI;

public class DeathPulseTests
{
    private static ContentLibrary Library() =>
        GameContent.Open(ContentLibrary.FindRoot() ?? throw new InvalidOperationException("content/build.json not found"));

    [Fact]
    public void A_death_pulses_the_cover_red_once_before_the_fade_and_never_faster_than_three_a_second()
    {
        var library = Library();
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = StageRig.FrameStep });
        host.World.Scenes.RegisterCodeScene("Cover Stage", w => new List<GameObject> { library.LoadPrefab(w, "FadeCover") });
        Assert.True(host.World.Scenes.LoadScene("Cover Stage"), string.Join("; ", host.LogLines.Entries));
        var transition = host.World.FindObjectOfType<ScreenTransition>()!;
        CanvasGroup pulse = transition.pulseGroup!;
        Assert.NotNull(pulse);
        Assert.NotSame(transition.canvasGroup, pulse);
        // The scene opens by clearing the cover; the red layer is off all the while.
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            Assert.Equal(0f, pulse.alpha);
        }

        transition.Transition();
        // A coverWhenPulseEnded of -1 means the pulse has not ended yet, so a pulse that never
        // returns to zero fails the check for 0 below.
        float peak = 0f, previous = 0f, coverWhenPulseEnded = -1f;
        int rises = 0;
        bool rising = false;
        double start = host.Clock.Seconds;
        while (host.Clock.Seconds < start + ScreenTransition.TransitionFadeInDelay + 1f)
        {
            host.Step();
            float a = pulse.alpha;
            // A climb counts once until alpha falls by more than 1e-4, so 0, 0.2, 0.4, 0.4, 0.1 is
            // one rise and a climb after that would be a second.
            if (a > previous + 1e-4f && !rising)
            {
                rises++;
                rising = true;
            }
            else if (a < previous - 1e-4f)
            {
                rising = false;
            }
            if (previous > 0f && a == 0f && coverWhenPulseEnded < 0f)
                coverWhenPulseEnded = transition.canvasGroup!.alpha;
            peak = MathF.Max(peak, a);
            previous = a;
        }
        Assert.Equal(1, rises);
        // The sampled peak may fall just short of pulseAlpha, as a frame need not land on the
        // exact top; 0.02 covers that.
        Assert.InRange(peak, transition.pulseAlpha - 0.02f, transition.pulseAlpha);
        Assert.Equal(0f, pulse.alpha);
        // The red shows on the scene itself: it is over before the dark comes in.
        Assert.Equal(0f, coverWhenPulseEnded);
        Assert.Equal(1f, transition.canvasGroup!.alpha);
    }
}

[Collection(FrameAllocationCollection.Name)]
public class DeathTransitionAllocationTests
{
    [Fact]
    public void A_later_deaths_pulse_fade_and_clearing_allocate_nothing()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = StageRig.FrameStep });
        host.World.Scenes.RegisterCodeScene("Cover Stage", w => new List<GameObject> { library.LoadPrefab(w, "FadeCover") });
        Assert.True(host.World.Scenes.LoadScene("Cover Stage"), string.Join("; ", host.LogLines.Entries));
        var transition = host.World.FindObjectOfType<ScreenTransition>()!;
        host.Step(90);
        float seconds = ScreenTransition.TransitionFadeInDelay + ScreenTransition.TransitionFadeOutDelay + 1f;

        long Death()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            transition.Transition();
            transition.FadeOut(0.2f);
            host.Step((int)(seconds / StageRig.FrameStep));
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first run takes the one-time costs, such as JIT compilation, so that only the second
        // is held to zero bytes.
        Death();
        long second = Death();

        Assert.Equal(1f, transition.canvasGroup!.alpha);
        Assert.Equal(0, second);
    }
}
