using System.Diagnostics;

namespace Varkel.Bench;

/// <summary>
/// How long the desktop game takes to put its first frame on screen, started the ways the README gives:
/// <c>./varkel</c> (the release build compiled ahead of time), that build's program itself, and
/// <c>dotnet run</c> on the project. Each round is a whole process that runs one frame and exits, so the
/// figure is an upper bound (it includes closing the window). One virtual screen serves every round where
/// there is no display, so its own start-up is not counted. A first run of the launcher, untimed, brings the
/// release build up to date and the art cache in, as for a player starting the game a second time.
/// </summary>
public static class StartupBench
{
    private const int RoundCount = 5;

    public static int Run()
    {
        string? root = RenderBench.FindRoot();
        if (root is null)
        {
            Console.Error.WriteLine("startup: the repository root (Varkel.sln) was not found");
            return 1;
        }
        string data = Path.Combine(Path.GetTempPath(), "varkel-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        // A returning player: the first-start question was answered.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"PhotosensitiveAsked\":{\"int\":1}}");
        Process? screen = null;
        try
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                screen = StartScreen(out display);
                if (screen is null)
                    return 1;
            }
            var commands = new (string Name, string File, string[] Args)[]
            {
                ("varkel", Path.Combine(root, "varkel"), Array.Empty<string>()),
                ("published", Path.Combine(root, "out", "varkel", "Varkel"), Array.Empty<string>()),
                ("dotnet_run", "dotnet", new[] { "run", "--project", Path.Combine(root, "src", "Varkel.Desktop"), "--" }),
            };
            if (RunOnce(root, display!, data, commands[0].File, commands[0].Args) is null)
            {
                Console.Error.WriteLine("startup: ./varkel did not run one frame");
                return 1;
            }
            var rounds = new Rounds[commands.Length];
            for (int c = 0; c < commands.Length; c++)
                rounds[c] = new Rounds(RoundCount);
            // Rounds alternate between the commands, so a busy spell on the machine falls on all alike.
            for (int r = 0; r < RoundCount; r++)
            {
                for (int c = 0; c < commands.Length; c++)
                {
                    double? seconds = RunOnce(root, display!, data, commands[c].File, commands[c].Args);
                    if (seconds is null)
                    {
                        Console.Error.WriteLine($"startup: {commands[c].Name} did not run one frame");
                        return 1;
                    }
                    rounds[c].Add(seconds.Value);
                }
            }
            for (int c = 0; c < commands.Length; c++)
                Console.WriteLine($"startup command={commands[c].Name} {rounds[c].Format("first_frame_s", 3)} rounds={RoundCount}");
            return 0;
        }
        finally
        {
            if (screen is not null)
            {
                screen.Kill();
                screen.WaitForExit();
                screen.Dispose();
            }
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Seconds from starting the process to its exit after one frame, or null if it failed.</summary>
    private static double? RunOnce(string root, string display, string data, string file, string[] args)
    {
        var start = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        foreach (string a in new[] { "--frames", "1", "--data-dir", data })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        long began = Stopwatch.GetTimestamp();
        using var process = Process.Start(start)!;
        // Read both streams to their end, so a chatty child never blocks on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        double seconds = Stopwatch.GetElapsedTime(began).TotalSeconds;
        output.Wait();
        if (process.ExitCode != 0)
        {
            Console.Error.Write(errors.Result);
            return null;
        }
        return seconds;
    }

    // Xvfb picks a free display itself and writes its number on the descriptor it is given (here its output).
    private static Process? StartScreen(out string? display)
    {
        display = null;
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        Process screen;
        try
        {
            screen = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("startup: there is no display and no Xvfb to make one (apt-get install xvfb)");
            return null;
        }
        _ = screen.StandardError.ReadToEndAsync();
        string? number = screen.StandardOutput.ReadLine();
        if (number is null || !int.TryParse(number, out _))
        {
            Console.Error.WriteLine("startup: the virtual screen did not start");
            screen.Kill();
            screen.Dispose();
            return null;
        }
        display = ":" + number;
        return screen;
    }
}
