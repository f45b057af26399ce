using System.Diagnostics;
using System.Text.Json;
using Varkel.Engine.Storage;

namespace Varkel.Game.Tests.Utility;

/// <summary>
/// A process writing saves is killed at random moments, a hundred times over: after every kill each save and its
/// last good copy is one whole round's content, never a torn mix, and what an interrupted write left behind is
/// gone once the game starts again.
/// </summary>
public class SaveDurabilityTests
{
    private const int Kills = 100;

    [Fact]
    public void Saves_killed_mid_write_are_always_a_whole_old_or_new_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varkel-durability-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var random = new Random(11);
            int round = 0;
            string[] leftovers = Array.Empty<string>();
            for (int kill = 0; kill < Kills; kill++)
            {
                using Process writer = StartWriter(folder);
                // Whole rounds to see before the kill, which then lands somewhere in the rounds that follow.
                int rounds = random.Next(1, 5);
                for (int i = 0; i < rounds; i++)
                    round = ReadRound(writer);
                // The writer cleared what the last kill left before it wrote anything.
                foreach (string leftover in leftovers)
                    Assert.False(File.Exists(leftover), $"kill {kill}: {leftover} was left from an interrupted write");

                writer.Kill(entireProcessTree: true);
                writer.WaitForExit();
                // Rounds finished but not yet read when it died.
                foreach (string line in writer.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                    round = int.Parse(line);

                AssertWhole(folder, round, kill);
                leftovers = Directory.GetFiles(folder, "*.tmp");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Each file holds the last finished round or the one under way, whole; each copy an earlier whole round.</summary>
    private static void AssertWhole(string folder, int round, int kill)
    {
        var data = new AppData(folder);
        AssertRoundOf(data.PathOf(SaveRounds.Progress), round, kill, n => JsonRecord.ToJson(SaveRounds.ProgressOf(n)));
        AssertRoundOf(data.PathOf(SaveRounds.Jumpscare), round, kill, n => JsonRecord.ToJson(SaveRounds.JumpscareOf(n)));
        AssertCopy(data.PathOf(SaveRounds.Progress) + AppData.BackupSuffix, round, kill, n => JsonRecord.ToJson(SaveRounds.ProgressOf(n)));
        AssertCopy(data.PathOf(SaveRounds.Jumpscare) + AppData.BackupSuffix, round, kill, n => JsonRecord.ToJson(SaveRounds.JumpscareOf(n)));

        // The preferences are written last in a round; the file must parse as it stands, without its copy.
        string prefs = File.ReadAllText(data.PathOf(PrefsStore.FileName));
        using JsonDocument parsed = JsonDocument.Parse(prefs);
        var log = new Varkel.Engine.Diagnostics.DebugLog();
        var lines = new Varkel.Engine.Diagnostics.MemoryLogSink();
        log.AddSink(lines);
        int stored = new PrefsStore(data, log).GetInt(SaveRounds.PrefsKey);
        Assert.True(stored == round || stored == round - 1 || stored == round + 1, $"kill {kill}: preferences at round {stored}, writer at {round}");
        Assert.Empty(lines.Entries);
    }

    private static void AssertRoundOf(string path, int round, int kill, Func<int, string> textOf)
    {
        string text = File.ReadAllText(path);
        Assert.True(text == textOf(round) || text == textOf(round + 1),
            $"kill {kill}: {Path.GetFileName(path)} is neither round {round} nor {round + 1} whole ({text.Length} characters)");
    }

    private static void AssertCopy(string path, int round, int kill, Func<int, string> textOf)
    {
        if (!File.Exists(path))
            return;
        string text = File.ReadAllText(path);
        for (int n = round; n >= Math.Max(1, round - 1); n--)
        {
            if (text == textOf(n))
                return;
        }
        Assert.Fail($"kill {kill}: {Path.GetFileName(path)} is not a whole earlier round ({text.Length} characters)");
    }

    private static int ReadRound(Process writer)
    {
        string? line = writer.StandardOutput.ReadLine();
        // Its error stream is read only once it has stopped: before that, reading it would wait for the end.
        if (line is null)
            Assert.Fail("the writer stopped: " + writer.StandardError.ReadToEnd());
        return int.Parse(line!);
    }

    private static Process StartWriter(string folder)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Varkel.SaveCrashWriter.dll");
        Assert.True(File.Exists(dll), dll + " was not built beside the tests");
        // The SDK names its own host while it runs the tests; outside it, the one on the PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } named ? named : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(folder);
        return Process.Start(start)!;
    }
}
