using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;

namespace Varkel.Game.Tests.Menus;

public class PauseMenuAllocationTests
{
    [Fact]
    public void Pausing_moving_a_volume_slider_and_resuming_in_a_stage_allocates_nothing()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        Assert.True(host.LoadScene("Stage02"));
        var devices = InputSystem.For(host.World).Devices;

        void Tap(Key key)
        {
            devices.SetKey(key, true);
            host.Step(3);
            devices.SetKey(key, false);
            host.Step(3);
        }

        // Paused: down to Settings, open it, lower then raise the master volume, close it (the volume is back
        // where it was, so the preferences file is not written again), resume. Measured from the pause to the
        // resume, so what the stage itself does while running is not counted here.
        long Cycle()
        {
            Tap(Key.Escape);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Tap(Key.DownArrow);
            Tap(Key.DownArrow);
            Tap(Key.Enter);
            for (int i = 0; i < 4; i++)
                Tap(Key.LeftArrow);
            for (int i = 0; i < 4; i++)
                Tap(Key.RightArrow);
            Tap(Key.Escape);
            Tap(Key.Escape);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step(20);
            return allocated;
        }

        Cycle();
        Cycle();
        // The least of three cycles: an allocation the menu makes shows in every cycle, while a one-off the
        // runtime makes on this thread under a loaded machine (a method's later compilation) shows in one.
        long allocated = Math.Min(Cycle(), Math.Min(Cycle(), Cycle()));
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.Equal(0, allocated);
    }
}
