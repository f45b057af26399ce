using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Storage;

namespace Varkel.Engine.Hosting;

/// <summary>
/// Runs a world without a window: a fixed frame step, a real-time clock that moves by exactly that
/// step, scripted input and a temporary data folder. Tests and benchmarks drive the game with it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsDataFolder;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        FrameStep = options.FrameStep;
        Clock = new ManualClock();
        LogLines = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(LogLines);
        if (options.EchoLog)
            log.AddSink(new ConsoleLogSink());
        ownsDataFolder = options.DataFolder is null;
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "varkel-headless-" + Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions
        {
            Clock = Clock,
            Log = log,
            Platform = options.Platform,
            Data = new AppData(DataFolder),
            Content = options.Content,
        });
    }

    public World World { get; }

    public ManualClock Clock { get; }

    public MemoryLogSink LogLines { get; }

    public string DataFolder { get; }

    public float FrameStep { get; set; }

    /// <summary>Called before every frame to fill the devices.</summary>
    public IScriptedInput? Input { get; set; }

    public int FramesRun { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input?.BeforeFrame(World, FramesRun);
            Clock.Advance(FrameStep);
            World.Frame(FrameStep);
            FramesRun++;
        }
    }

    /// <summary>Steps frames covering at least this many seconds of real time.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameStep - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    public bool LoadScene(string sceneName) => World.Scenes.LoadScene(sceneName);

    public void Dispose()
    {
        World.Prefs?.Save();
        if (ownsDataFolder && Directory.Exists(DataFolder))
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}
