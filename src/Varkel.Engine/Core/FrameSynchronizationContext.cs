namespace Varkel.Engine.Core;

/// <summary>
/// Keeps async continuations on the frame loop's thread: anything posted runs at the next frame,
/// and an exception escaping an async method is logged instead of tearing the process down.
/// </summary>
internal sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly World world;
    private readonly object gate = new();
    private List<(SendOrPostCallback Callback, object? State)> queue = new();
    private List<(SendOrPostCallback Callback, object? State)> running = new();

    public FrameSynchronizationContext(World world)
    {
        this.world = world;
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate)
            queue.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    public void Pump()
    {
        lock (gate)
        {
            if (queue.Count == 0)
                return;
            (queue, running) = (running, queue);
        }
        foreach (var (callback, state) in running)
        {
            try
            {
                callback(state);
            }
            catch (Exception ex)
            {
                world.ReportException(ex, null, "async continuation");
            }
        }
        running.Clear();
    }
}
