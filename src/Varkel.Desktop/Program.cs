using Varkel;
using Varkel.Desktop;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Storage;

var options = CommandLine.Parse(args, out string? error);
if (error is not null)
{
    Console.Error.WriteLine("Varkel: " + error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

// The vocabulary is written into the sources (the working folder's content), not the copy beside the program.
string? contentRoot = options.ContentDir
    ?? (options.Command == "write-vocabulary" ? ContentLibrary.FindRoot(Environment.CurrentDirectory) : ContentLibrary.FindRoot());
if (contentRoot is null)
{
    Console.Error.WriteLine("Varkel: the game's content folder (content/build.json) was not found.");
    return 1;
}

ContentLibrary library;
try
{
    library = GameContent.Open(contentRoot);
}
catch (ContentException ex)
{
    Console.Error.WriteLine("Varkel: " + ex.Message);
    return 1;
}

if (options.Command == "check")
{
    var problems = ContentValidator.Validate(library, () => new World(new WorldOptions { Content = library }));
    foreach (string p in problems)
        Console.Error.WriteLine(p);
    Console.WriteLine(problems.Count == 0 ? $"content ok: {library.BuildList.Count} scenes in the build" : $"{problems.Count} content problems");
    return problems.Count == 0 ? 0 : 1;
}

if (options.Command == "write-vocabulary")
{
    foreach (string file in Varkel.Engine.Content.Maps.MapVocabulary.Write(library))
        Console.WriteLine("wrote " + file);
    return 0;
}

if (options.Command == "compare-maps")
    return MapComparison.Run(library, options.MapFiles[0], options.MapFiles[1]);

if (options.Command == "bench-render")
    return RenderBenchmark.Run(library);

var data = new AppData(options.DataDir ?? AppData.DefaultRoot());
var log = new DebugLog();
// raylib's and the sound system's own lines share the console and the file, but not the F3 overlay,
// which is for the game's lines.
var libraryLog = new DebugLog();
// The game's debug lines ("Saved", "Jump Up"...) are for the log file and the F3 overlay; the console
// shows only what needs a look, unless asked for everything.
var consoleSink = new ConsoleLogSink(options.Verbose ? LogLevel.Info : LogLevel.Warning);
log.AddSink(consoleSink);
libraryLog.AddSink(consoleSink);
var recentLog = new RecentLogSink(DeveloperOverlay.LogLines);
log.AddSink(recentLog);
using var fileLog = TryOpenLog(data);
if (fileLog is not null)
{
    log.AddSink(fileLog);
    libraryLog.AddSink(fileLog);
}

ManualClock? manualClock = options.FixedStep ? new ManualClock() : null;
var world = new World(new WorldOptions { Content = library, Data = data, Log = log, Clock = manualClock });
// A load's garbage is paid for behind the transition, not by a collection a few frames into the stage.
world.Scenes.CollectAfterLoad = true;
string scene = options.Scene ?? DefaultScene(library);
if (!world.Scenes.HasScene(scene))
{
    Console.Error.WriteLine("Varkel: " + CommandLine.UnknownScene(scene, library.BuildList));
    return 1;
}

Varkel.Engine.Input.InputScript? script = null;
if (options.InputFile is not null)
{
    try
    {
        script = Varkel.Engine.Input.InputScript.Load(options.InputFile);
    }
    catch (Exception ex) when (ex is Varkel.Engine.Input.InputFormatException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Varkel: the input script {options.InputFile} cannot be used: {ex.Message}");
        return 2;
    }
}

// The first scene is built on another thread while this one opens the window, the longest wait of the
// start. Nothing touches the world until the build is over; the logs take lines from any thread.
Task<bool> firstLoad = Task.Run(() => world.Scenes.LoadScene(scene));
try
{
    DesktopHost.OpenWindow(libraryLog);
}
catch (NoDisplayException ex)
{
    // The build is let finish (it may be writing a file); how it went no longer matters.
    Task.WaitAny(firstLoad);
    Console.Error.WriteLine("Varkel: " + ex.Message);
    return 1;
}
if (!firstLoad.GetAwaiter().GetResult())
{
    DesktopHost.CloseWindow();
    Console.Error.WriteLine($"Varkel: scene '{scene}' could not be loaded; see the log above.");
    return 1;
}

int frames;
bool screenshotSaved;
bool blank;
DesktopHost openedHost;
try
{
    openedHost = new DesktopHost(world, manualClock, library.Root, recentLog, libraryLog);
}
catch (NoDisplayException ex)
{
    Console.Error.WriteLine("Varkel: " + ex.Message);
    return 1;
}
using (var host = openedHost)
{
    host.PostEffects = !options.NoPost;
    host.Script = script;
    host.MouseAsTouch = options.MouseAsTouch;
    host.DrawFrom = options.DrawFrom;
    frames = host.Run(options.Frames, options.Screenshot, out screenshotSaved);
    blank = host.LastFrameUniform;
}
world.Prefs?.Save();
if (options.Report is not null)
    RunReport.Write(options.Report, world, frames, options.Watch);
if (options.Screenshot is not null && !screenshotSaved)
{
    Console.Error.WriteLine($"Varkel: the screenshot {options.Screenshot} could not be written.");
    return 1;
}
if (options.Screenshot is not null && blank)
{
    Console.Error.WriteLine($"Varkel: the last frame was one flat colour; the screenshot {options.Screenshot} shows nothing.");
    return 1;
}
return 0;

// The game starts where a player expects it to: the first scene of the build, the main menu.
static string DefaultScene(ContentLibrary library)
{
    var build = library.BuildList;
    return build.Count > 0 ? build[0] : "";
}

static FileLogSink? TryOpenLog(AppData data)
{
    try
    {
        Directory.CreateDirectory(data.Root);
        return new FileLogSink(data.PathOf("varkel.log"));
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Varkel: cannot write the log file in {data.Root}: {ex.Message}");
        return null;
    }
}
