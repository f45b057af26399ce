using System.Diagnostics.Tracing;

namespace Varkel.Bench;

/// <summary>
/// Marks the end of each stage frame in an event trace, so a trace taken with allocation events on
/// can tell which frame each allocation belongs to (VARKEL_BENCH_FRAME_DETAIL=1 only).
/// </summary>
[EventSource(Name = "Varkel-Bench-Frames")]
internal sealed class FrameMarks : EventSource
{
    public static readonly FrameMarks Log = new();

    [Event(1, Level = EventLevel.Informational)]
    public void FrameEnd(int frame, int ordinary, int bytes) => WriteEvent(1, frame, ordinary, bytes);
}
