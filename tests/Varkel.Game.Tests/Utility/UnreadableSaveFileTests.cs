/*
 * Makes a save file impossible to open in one of several ways, continues into a stage and checks
 * that it starts fresh with one warning. MakeUnreadable sets up the obstacle and returns what must
 * be released afterwards, or null, and the obstacle has to stay in place while the stage loads and
 * takes its first frames.
 */
using System.Numerics;
using Varkel.Engine.Diagnostics;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

/// <summary>
/// Continuing into a stage whose progress or jumpscare file cannot be opened: the stage starts as if
/// nothing was saved, remembers itself as the last stage, drops the continue flag and warns once.
/// </summary>
public class UnreadableSaveFileTests
{
    private static readonly Vector3 SceneStart = new(1f, 0f, 0f);

    public static TheoryData<string, string> Cases()
    {
        var causes = new List<string> { "a folder in its place", "locked by another handle", "the data folder is a file", "a link to itself" };
        var cases = new TheoryData<string, string>();
        // Four causes times two files give eight cases.
        foreach (string cause in causes)
        {
            cases.Add(cause, SaveManager.saveCurrentStageNumber);
            cases.Add(cause, SaveManager.saveDataName);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_continue_into_a_stage_whose_save_cannot_be_opened_starts_it_fresh(string cause, string file)
    {
        using var rig = new StageRig();
        rig.AddStage("Stage02", new StageSetup { playerStart = SceneStart });
        rig.LastScene.lastStageName = "MainMenu";
        rig.LastScene.isContinue = true;

        // A using statement accepts null and then disposes nothing. The obstacle goes before the
        // rig does, as the rig is declared outside this block.
        using (MakeUnreadable(rig, cause, file))
        {
            rig.Load("Stage02");
            rig.Step(2);
        }

        Assert.False(rig.LastScene.isContinue);
        Assert.Equal("Stage02", rig.LastScene.lastStageName);
        Assert.Equal(SceneStart, rig.Player.Transform.Position);
        // The match includes the file's path because a blocked data folder makes both files
        // unreadable, and the other one's warning must not count.
        Assert.Single(rig.Host.LogLines.Entries, e =>
            e.Level == LogLevel.Warning && e.Message.StartsWith($"Save file {rig.DataFile(file)} could not be read", StringComparison.Ordinal));
    }

    private static IDisposable? MakeUnreadable(StageRig rig, string cause, string file)
    {
        string path = rig.DataFile(file);
        // Handled before the folder is created below, since a file can only take that path while
        // no folder exists there.
        if (cause == "the data folder is a file")
        {
            File.WriteAllText(rig.Host.DataFolder, "not a folder");
            return new DeleteOnDispose(rig.Host.DataFolder);
        }
        Directory.CreateDirectory(rig.Host.DataFolder);
        switch (cause)
        {
            case "a folder in its place":
                Directory.CreateDirectory(path);
                return null;
            case "locked by another handle":
                File.WriteAllText(path, "{}");
                // The content is valid JSON, so only FileShare.None, which refuses other opens
                // while this handle lives, stops the read.
                return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            case "a link to itself":
                File.CreateSymbolicLink(path, path);
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(cause), cause, null);
        }
    }

    /// <summary>The host only cleans up a data folder, not a file standing in its place.</summary>
    private sealed class DeleteOnDispose(string path) : IDisposable
    {
        public void Dispose() => File.Delete(path);
    }
}
