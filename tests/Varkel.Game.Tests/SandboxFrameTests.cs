/*
 * Checks that the Sandbox scene, once warmed up, steps and builds its frames without managed
 * allocations. The test sits in a collection of its own that xUnit does not run in parallel with
 * others.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;

namespace Varkel.Game.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameAllocationCollection
{
    public const string Name = "Frame allocation counting";
}

[Collection(FrameAllocationCollection.Name)]
public class SandboxFrameTests
{
    [Fact]
    public void The_showcase_builds_its_frames_without_allocating_once_running()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library });
        Assert.True(host.LoadScene("Sandbox"));
        // Long enough for every pool and list to reach its size: particles fill up, crates settle.
        host.Step(600);
        var frame = RenderSystem.For(host.World).Frame;
        // An empty frame would allocate nothing and pass for no reason, so the scene must be
        // drawing first.
        Assert.True(frame.Count > 50, "the showcase should draw its shapes, skeletons and particles");
        Assert.NotEmpty(frame.Lights);

        // The counter covers only the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
