using Varkel.Engine.Content;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Storage;

namespace Varkel.Engine.Core;

/// <summary>What the host hands a new world.</summary>
public sealed class WorldOptions
{
    public IRealtimeClock? Clock { get; init; }

    public DebugLog? Log { get; init; }

    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    /// <summary>The app data folder; leave null to save nothing.</summary>
    public AppData? Data { get; init; }

    public ContentLibrary? Content { get; init; }
}
