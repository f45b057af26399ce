/*
 * Provides the shared setup of the animation tests: JSON for a small arm skeleton, hosts that
 * advance 1/8 s a step, and helpers that build figures, find the content folder and compare
 * results. A test creates a host, adds a figure or its own objects, steps the host and then checks
 * values with Near or counts log lines with Warnings.
 */
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;

namespace Varkel.Engine.Tests.Animation;

/// <summary>Small skeletons with round numbers, and hosts whose frame step is exact in binary (1/8 s).</summary>
internal static class AnimationKit
{
    /// <summary>
    /// Eight steps make exactly one second, so key and event times such as 0.25, 0.5 and 0.75 fall
    /// on a frame without rounding error.
    /// </summary>
    public const float Step = 0.125f;

    // One arm on a root. Setup rotation 10 and x 1, so "relative to setup" is visible in every value.
    public const string ArmJson = """
    {
      "name": "Arm",
      "defaultMix": 0.25,
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "x": 1, "rotation": 10 },
        { "name": "hand", "parent": "arm", "x": 2 }
      ],
      "slots": [
        { "name": "arm", "bone": "arm", "color": "#808080", "attachment": "box",
          "attachments": {
            "box": { "type": "rectangle", "width": 2, "height": 0.5, "x": 1, "color": "#FF0000" },
            "tri": { "type": "polygon", "points": [[0, 0], [1, 0], [0, 1]] }
          } },
        { "name": "hand", "bone": "hand", "attachment": "dot",
          "attachments": { "dot": { "type": "ellipse", "width": 0.2, "height": 0.2 } } }
      ],
      "animations": {
        "spin": { "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } } },
        "lift": { "bones": { "arm": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 0, "y": 2 } ] } } },
        "beat": {
          "duration": 1,
          "events": [ { "time": 0.75, "name": "b", "text": "second" }, { "time": 0.25, "name": "a", "text": "first" } ]
        },
        "tick": { "duration": 1, "events": [ { "time": 0, "name": "tick", "text": "" } ] },
        "once": { "duration": 0.5, "events": [ { "time": 0.5, "name": "end", "text": "bang" } ] },
        "steps": {
          "bones": { "arm": { "rotate": [
            { "time": 0, "value": 0, "curve": "stepped" }, { "time": 0.5, "value": 40, "curve": [0.42, 0, 0.58, 1] }, { "time": 1, "value": 80 } ] } },
          "slots": {
            "arm": {
              "attachment": [ { "time": 0, "name": "box" }, { "time": 0.5, "name": "tri" }, { "time": 0.75, "name": null } ],
              "color": [ { "time": 0, "color": "#FFFFFF" }, { "time": 1, "color": [0, 0, 0, 0] } ]
            }
          },
          "drawOrder": [ { "time": 0.5, "order": ["hand", "arm"] } ]
        }
      },
      "mixes": [ { "from": "spin", "to": "lift", "duration": 0.5 } ]
    }
    """;

    /// <summary>
    /// Each call makes a new host, so worlds and log counts are not carried from test to test; the
    /// caller disposes it.
    /// </summary>
    public static HeadlessHost Host() => new(new HeadlessOptions { FrameStep = Step });

    public static SkeletonData Arm() => SkeletonDataLoader.Parse(ArmJson, "skeletons/Arm.json");

    /// <summary>
    /// No animation is chosen here; a caller that wants movement sets AnimationName, and Loop if
    /// needed, before stepping.
    /// </summary>
    public static SkeletonAnimation Figure(HeadlessHost host, SkeletonData data, string name = "Figure")
    {
        GameObject go = host.World.CreateObject(name);
        var sk = go.AddComponent<SkeletonAnimation>();
        sk.SkeletonData = data;
        return sk;
    }

    public static string ContentRoot()
    {
        // BaseDirectory normally ends in a separator, so the first GetDirectoryName only strips
        // that; later calls go up one folder each, and null past the root ends the loop.
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "content");
            // The marker file decides, so a content folder met on the way up that lacks the test
            // skeleton is passed over.
            if (File.Exists(Path.Combine(candidate, "skeletons", "TestFigure.json")))
                return candidate;
        }
        throw new InvalidOperationException("content folder with skeletons/TestFigure.json not found above the test binaries");
    }

    public static SkeletonData TestFigure() =>
        SkeletonDataLoader.LoadFile(Path.Combine(ContentRoot(), "skeletons", "TestFigure.json"), "skeletons/TestFigure.json");

    public static int Warnings(HeadlessHost host) => host.LogLines.Count(LogLevel.Warning);

    /// <summary>
    /// The tolerance is absolute and inclusive. A NaN on either side fails, because comparing it
    /// with &lt;= gives false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
