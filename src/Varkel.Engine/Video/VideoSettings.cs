using Varkel.Engine.Core;

namespace Varkel.Engine.Video;

/// <summary>
/// How a world's video players decode. The desktop host decodes ahead on a worker thread; without
/// one (tests, the headless host) a frame is decoded on the frame thread when it is due, so what shows
/// depends only on the clock.
/// </summary>
public sealed class VideoSettings : IWorldSystem
{
    public static VideoSettings For(World world)
    {
        var settings = world.GetSystem<VideoSettings>();
        if (settings is null)
        {
            settings = new VideoSettings();
            world.AddSystem(settings);
        }
        return settings;
    }

    /// <summary>Decode ahead on a worker thread into a small ring of reused frames.</summary>
    public bool DecodeOnWorker { get; set; }
}
