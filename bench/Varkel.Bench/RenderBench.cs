using System.Diagnostics;

namespace Varkel.Bench;

/// <summary>
/// Drawing needs the window, which only the desktop host opens; this runs the host's own render
/// benchmark in a child process (under a virtual screen where there is no display) and passes on its line.
/// </summary>
public static class RenderBench
{
    public static int Run()
    {
        string? root = FindRoot();
        if (root is null)
        {
            Console.Error.WriteLine("render: the repository root (Varkel.sln) was not found");
            return 1;
        }
        bool headless = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo(headless ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        if (headless)
        {
            foreach (string a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet" })
                start.ArgumentList.Add(a);
        }
        foreach (string a in new[] { "run", "-c", "Release", "--project", Path.Combine(root, "src", "Varkel.Desktop"), "--", "--bench-render" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string? line = null;
        while (process.StandardOutput.ReadLine() is { } l)
        {
            if (l.StartsWith("render ", StringComparison.Ordinal))
                line = l;
        }
        process.WaitForExit();
        if (line is null)
        {
            Console.Error.WriteLine("render: the desktop host printed no result");
            return 1;
        }
        Console.WriteLine(line);
        return process.ExitCode;
    }

    internal static string? FindRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Varkel.sln")))
                return dir;
        }
        return null;
    }
}
