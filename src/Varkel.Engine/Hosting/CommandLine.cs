using System.Globalization;
using System.Text;

namespace Varkel.Engine.Hosting;

/// <summary>
/// The desktop host's options. The game itself takes none; these are for development and automation.
/// Options and the command may come in any order; a value always belongs to the option before it.
/// </summary>
public sealed class CommandLine
{
    public string? Command { get; private set; }
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? InputFile { get; private set; }
    public bool FixedStep { get; private set; }
    public string? Report { get; private set; }
    public bool NoPost { get; private set; }
    public bool MouseAsTouch { get; private set; }

    /// <summary>The two map files "compare-maps" reads: a committed map and the editor's fresh export of it.</summary>
    public string[] MapFiles { get; private set; } = Array.Empty<string>();

    /// <summary>The console shows the game's debug lines too, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Draw every frame of a simulated-clock run that saves a screenshot, not only the last few.</summary>
    public bool DrawAll { get; private set; }

    /// <summary>Objects (by name or path) whose drawn rectangle on screen the report gives: "--watch NAME", repeatable.</summary>
    public List<string> Watch { get; } = new();

    /// <summary>
    /// The first frame to draw: a simulated-clock run that only saves its last frame draws just the last few (so
    /// anything drawn across frames has settled); any other run draws them all.
    /// </summary>
    public int DrawFrom => FixedStep && Screenshot is not null && Frames is int frames && !DrawAll ? Math.Max(0, frames - SettleFrames) : 0;

    private const int SettleFrames = 3;

    public static CommandLine Parse(string[] args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        string? commandWord = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (TakesValue(a) && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                error = $"{a} needs a value";
                return result;
            }
            switch (a)
            {
                case "--scene": result.Scene = args[++i]; break;
                case "--data-dir": result.DataDir = args[++i]; break;
                case "--content": result.ContentDir = args[++i]; break;
                case "--screenshot": result.Screenshot = args[++i]; break;
                case "--input": result.InputFile = args[++i]; break;
                case "--report": result.Report = args[++i]; break;
                case "--fixed-step": result.FixedStep = true; break;
                case "--no-post": result.NoPost = true; break;
                case "--mouse-as-touch": result.MouseAsTouch = true; break;
                case "--verbose": result.Verbose = true; break;
                case "--draw-all": result.DrawAll = true; break;
                case "--watch": result.Watch.Add(args[++i]); break;
                case "--frames":
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return result;
                    }
                    result.Frames = frames;
                    break;
                case "check":
                case "--bench-render":
                case "write-vocabulary":
                case "compare-maps":
                    if (commandWord is not null)
                    {
                        error = commandWord == a
                            ? $"only one command may be given ('{a}' twice)"
                            : $"only one command may be given ('{commandWord}' and '{a}')";
                        return result;
                    }
                    commandWord = a;
                    result.Command = a == "--bench-render" ? "bench-render" : a;
                    if (a == "compare-maps")
                    {
                        if (i + 2 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 2].StartsWith("--", StringComparison.Ordinal))
                        {
                            error = "compare-maps needs two map files";
                            return result;
                        }
                        result.MapFiles = new[] { args[i + 1], args[i + 2] };
                        i += 2;
                    }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return result;
            }
        }
        return result;
    }

    /// <summary>What to tell someone who asked for a scene that does not exist: the names that do.</summary>
    public static string UnknownScene(string scene, IReadOnlyList<string> buildList)
    {
        if (buildList.Count == 0)
            return $"scene '{scene}' is not in the build list, which is empty";
        var text = new StringBuilder($"scene '{scene}' is not in the build list; the scenes are: ");
        for (int i = 0; i < buildList.Count; i++)
        {
            if (i > 0)
                text.Append(", ");
            text.Append(buildList[i]);
        }
        return text.ToString();
    }

    private static bool TakesValue(string option) =>
        option is "--scene" or "--data-dir" or "--content" or "--screenshot" or "--input" or "--report" or "--frames" or "--watch";

    public const string Usage =
        "usage: Varkel [check | write-vocabulary | compare-maps MAP.tmj EXPORT.tmj] [--content DIR] [--scene NAME] [--data-dir DIR] [--frames N] [--screenshot FILE] [--input FILE] [--fixed-step] [--report FILE] [--no-post] [--mouse-as-touch] [--verbose] [--draw-all] [--watch NAME]...";
}
