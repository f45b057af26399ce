using Varkel;
using Varkel.Desktop;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Storage;

var options = CommandLine.Parse(args, out string? error);
if (error is not null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

string? contentRoot = options.ContentDir ?? ContentLibrary.FindRoot();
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

var data = new AppData(options.DataDir ?? AppData.DefaultRoot());
var log = new DebugLog();
log.AddSink(new ConsoleLogSink());
using var fileLog = TryOpenLog(data);
if (fileLog is not null)
    log.AddSink(fileLog);

var world = new World(new WorldOptions { Content = library, Data = data, Log = log });
string scene = options.Scene ?? (library.BuildList.Count > 0 ? library.BuildList[0] : "");
if (!world.Scenes.LoadScene(scene))
    return 1;

// The window and renderer come with the desktop host; until then the scene runs without one.
int frames = options.Frames ?? 60;
for (int i = 0; i < frames && !world.QuitRequested; i++)
    world.Frame(1f / 60f);
world.Prefs?.Save();
Console.WriteLine($"Varkel: no window is built yet; ran scene '{world.Scenes.ActiveSceneName}' for {frames} frames without one.");
return 0;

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
