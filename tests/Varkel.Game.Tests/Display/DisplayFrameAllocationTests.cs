/*
 * Measures managed memory allocated while a shipped stage steps with its ledge rims and screen
 * flashes at work, with photosensitive mode off and on, and requires it to be zero.
 */
using Varkel.Display;
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Rendering;

namespace Varkel.Game.Tests.Display;

[Collection(FrameAllocationCollection.Name)]
public class DisplayFrameAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Working_out_the_ledge_rims_and_flashing_in_a_stage_allocates_nothing(bool photosensitive)
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library });
        DisplaySettings.For(host.World).Photosensitive = photosensitive;
        var rims = LedgeRims.For(host.World);
        var flash = ScreenFlash.For(host.World);
        Assert.True(host.LoadScene("Stage02"));
        // These steps come before the measurement, so one-time allocations from loading and first
        // calls are not counted.
        host.Step(300);
        Assert.True(rims.Count > 0);

        // The counter covers this thread only. Of the 120 measured steps, every tenth starts a
        // flash, twelve in all.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            if (i % 10 == 0)
                flash.Flash(new Color(1f, 1f, 1f), 0.8f, 0.1f);
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
