/*
 * Runs each replay twice from a fresh scene load and compares two flat lists of raw float bits.
 * Play owns a whole run: it builds a host, loads the scene, hands over the input, then samples the
 * scene through the recursive Report. Its host is disposed on return, so the second run starts
 * only after the first has been torn down.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// A stage's replay played twice, each time in a fresh host in this process, gives the same report: where
/// every object stands, to the bit, every half second of the run.
/// </summary>
public class ReplayRepeatTests
{
    [Theory]
    [InlineData("Stage03", "Stage03_box.json", 840)]
    [InlineData("Stage02", "Stage02_ghost.json", 960)]
    public void A_replay_played_twice_puts_every_object_in_the_same_place_to_the_bit(string scene, string replay, int frames)
    {
        List<uint> first = Play(scene, replay, frames);
        List<uint> second = Play(scene, replay, frames);

        // Two nearly empty lists would match too. Over 840 frames there are 28 samples of 7 values
        // per object, so passing 1000 takes more than five objects a sample on average.
        Assert.True(first.Count > 1000, "the report holds next to nothing");
        Assert.Equal(first, second);
    }

    private static List<uint> Play(string scene, string replay, int frames)
    {
        string root = ContentLibrary.FindRoot()!;
        using var host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(root), FrameStep = 1f / 60f });
        Assert.True(host.LoadScene(scene), string.Join("\n", host.LogLines.Entries));
        host.Input = InputScript.Load(Path.Combine(root, "replays", replay));
        var report = new List<uint>();
        for (int frame = 1; frame <= frames; frame++)
        {
            host.Step();
            if (frame % 30 == 0)
            {
                foreach (GameObject go in host.World.EnumerateRoots())
                    Report(report, go.Transform);
            }
        }
        return report;
    }

    /// <summary>
    /// Writes the parent before its children, so the comparison also depends on the order of roots
    /// and siblings. Raw bits tell 0 from -0, which comparing floats would let pass.
    /// </summary>
    private static void Report(List<uint> report, Transform t)
    {
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        report.Add(BitConverter.SingleToUInt32Bits(p.X));
        report.Add(BitConverter.SingleToUInt32Bits(p.Y));
        report.Add(BitConverter.SingleToUInt32Bits(p.Z));
        report.Add(BitConverter.SingleToUInt32Bits(q.X));
        report.Add(BitConverter.SingleToUInt32Bits(q.Y));
        report.Add(BitConverter.SingleToUInt32Bits(q.Z));
        report.Add(BitConverter.SingleToUInt32Bits(q.W));
        for (int i = 0; i < t.ChildCount; i++)
            Report(report, t.GetChild(i));
    }
}
