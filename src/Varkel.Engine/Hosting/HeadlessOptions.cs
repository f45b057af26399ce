using Varkel.Engine.Content;
using Varkel.Engine.Core;

namespace Varkel.Engine.Hosting;

public sealed class HeadlessOptions
{
    /// <summary>Seconds per frame; the real-time clock advances by exactly this much each frame.</summary>
    public float FrameStep { get; init; } = 1f / 60f;

    public ContentLibrary? Content { get; init; }

    /// <summary>The app data folder; null means a fresh temporary folder, deleted on Dispose.</summary>
    public string? DataFolder { get; init; }

    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    /// <summary>Also write the log to the console (handy when a test fails).</summary>
    public bool EchoLog { get; init; }
}
