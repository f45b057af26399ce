using System.Globalization;

namespace Varkel.Engine.Hosting;

/// <summary>The host's options. The game itself takes none; these are for development and automation.</summary>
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

    public static CommandLine Parse(string[] args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length)
                    return args[++i];
                return null;
            }
            if (a is "--scene" or "--data-dir" or "--content" or "--screenshot" or "--input" or "--report" or "--frames"
                && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                error = $"{a} needs a value";
                return result;
            }
            switch (a)
            {
                case "--scene": result.Scene = Next(); break;
                case "--data-dir": result.DataDir = Next(); break;
                case "--content": result.ContentDir = Next(); break;
                case "--screenshot": result.Screenshot = Next(); break;
                case "--input": result.InputFile = Next(); break;
                case "--report": result.Report = Next(); break;
                case "--fixed-step": result.FixedStep = true; break;
                case "--no-post": result.NoPost = true; break;
                case "--mouse-as-touch": result.MouseAsTouch = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return result;
                    }
                    result.Frames = frames;
                    break;
                case "--bench-render" when i == 0:
                    result.Command = "bench-render";
                    break;
                case "check" when i == 0:
                    result.Command = "check";
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return result;
            }
        }
        return result;
    }

    public const string Usage =
        "usage: Varkel [check] [--content DIR] [--scene NAME] [--data-dir DIR] [--frames N] [--screenshot FILE] [--input FILE] [--fixed-step] [--report FILE] [--no-post] [--mouse-as-touch]";
}
