/*
 * Checks skeleton data from loading to use: the contents of the test figure, the loader's error
 * messages, the easing curves between keys, lookup by content path, and components that have no
 * data or are copied. Loader tests parse JSON held in strings, and the content test writes a small
 * content folder to disk. Tests that need playback build a host and step it by 1/8 s a frame, as
 * the animation tests do.
 */
using Varkel.Engine.Animation;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using static Varkel.Engine.Tests.Animation.AnimationKit;

namespace Varkel.Engine.Tests.Animation;

public class SkeletonDataTests
{
    /// <summary>
    /// Bones refer to their parent by index into the same array, with -1 for the root, so the hips
    /// and torso check compares indices. The durations and mixes are exact values from the data and
    /// must be changed here if the figure is retimed.
    /// </summary>
    [Fact]
    public void The_test_figure_loads_with_its_four_animations()
    {
        SkeletonData data = TestFigure();

        Assert.Equal("TestFigure", data.Name);
        Assert.InRange(data.Bones.Length, 10, 16);
        Assert.Equal(-1, data.Bones[0].Parent);
        Assert.Equal(data.FindBone("hips"), data.Bones[data.FindBone("torso")].Parent);
        foreach (string name in new[] { "idle", "walk", "run", "jump" })
            Assert.NotNull(data.FindAnimation(name));
        Assert.Equal(2f, data.FindAnimation("idle")!.Duration);
        Assert.Equal(1f, data.FindAnimation("walk")!.Duration);
        Assert.Equal(0.6f, data.FindAnimation("run")!.Duration);
        Assert.Equal(0.8f, data.FindAnimation("jump")!.Duration);
        // A mix time belongs to an ordered pair. Idle to walk has its own 0.2 s, while the way
        // back has none and falls back to the default.
        Assert.Equal(0.2f, data.GetMix("idle", "walk"));
        Assert.Equal(data.DefaultMix, data.GetMix("walk", "idle"));
    }

    /// <summary>
    /// The look is judged by what is actually drawn, since the colours are read from the draw list
    /// after 1.25 s of walking.
    /// </summary>
    [Fact]
    public void The_test_figure_is_a_dark_silhouette_with_pale_eyes_and_hands()
    {
        using var host = Host();
        var sk = Figure(host, TestFigure());
        sk.Loop = true;
        sk.AnimationName = "walk";
        host.Step(10);

        var items = AnimationSystem.For(host.World).DrawItems;
        int pale = 0, dark = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i].Color;
            // This is a weighted brightness from 0 for black to 1 for white. Parts between 0.1 and
            // 0.8 are counted in neither group, so a mid-grey part makes the dark count fall short
            // of the total and fails the test.
            float luma = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            if (luma > 0.8f)
                pale++;
            else if (luma < 0.1f)
                dark++;
        }
        Assert.Equal(4, pale); // two eyes, two hands
        Assert.Equal(items.Count - 4, dark);
        Assert.True(dark >= 10, $"{dark} dark parts");
        // Standing on the object's origin, about two units tall.
        Assert.InRange(sk.GetBoneWorldPosition("head").Y, 1.4f, 2f);
    }

    /// <summary>
    /// Walk lasts 1 s with a front step at time 0 and a back step within the lap. Two seconds
    /// therefore give five events, not four: the front step fires at 0, at 1 s and again at 2 s,
    /// where the third lap begins.
    /// </summary>
    [Fact]
    public void The_test_figure_reports_footsteps_while_walking_and_lands_its_jump()
    {
        using var host = Host();
        var sk = Figure(host, TestFigure());
        var seen = new List<string>();
        sk.EventFired += (name, text) => seen.Add(name + ":" + text);
        sk.SetAnimation(0, "walk", true);
        host.Step(16); // two seconds: two strides

        Assert.Equal(new[] { "footstep:front", "footstep:back", "footstep:front", "footstep:back", "footstep:front" }, seen);

        seen.Clear();
        sk.SetAnimation(0, "jump", false);
        // Ten frames are 1.25 s, well past the 0.8 s jump, so it has landed and is held at its
        // end.
        host.Step(10);
        Assert.Equal(new[] { "jump:takeoff", "jump:land" }, seen);
        Assert.True(sk.IsComplete());
    }

    /// <summary>
    /// Each case breaks one rule and gives the text that must lead an author to the spot: the path
    /// of the element in the JSON, then what is wrong. Entries with a name show index and name, as
    /// in bones[1] 'arm'. The last case is not JSON at all, so its message has no element path.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "nope" } ] }""",
        "bones[1] 'arm': parent 'nope' is not a bone declared before it")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "root", "parent": "root" } ] }""",
        "bones[1] 'root': a bone of this name is already declared")]
    [InlineData("""{ "bones": [ { "name": "root", "x": "left" } ] }""",
        "bones[0] 'root'.x: expected a number")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachments": { "a": { "type": "blob" } } } ] }""",
        "slots[0] 's'.attachments.a.type: unknown attachment type 'blob'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "x" } ] }""",
        "slots[0] 's'.attachment: attachment 'x' is not one of the slot's attachments")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "color": "pink" } ] }""",
        "slots[0] 's'.color: 'pink' is not a colour")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "walk": { "bones": { "ghost": { "rotate": [ { "time": 0, "value": 1 } ] } } } } }""",
        "animations.walk.bones.ghost: bone 'ghost' not found")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "walk": { "bones": { "root": { "rotate": [ { "time": 1, "value": 1 }, { "time": 0.5, "value": 2 } ] } } } } }""",
        "animations.walk.bones.root.rotate[1].time: keys must be in time order")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "walk": { "bones": { "root": { "rotate": [ { "time": 0, "value": 1, "curve": "wobbly" } ] } } } } }""",
        "animations.walk.bones.root.rotate[0].curve: expected \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2]")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "walk": { "bones": { "root": { "twist": [ { "time": 0 } ] } } } } }""",
        "animations.walk.bones.root.twist: unknown bone timeline")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "events": [ { "name": "x" } ] } } }""",
        "animations.a.events[0]: missing \"time\"")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": {} }, "mixes": [ { "from": "a", "to": "b", "duration": 1 } ] }""",
        "mixes[0].to: animation 'b' not found")]
    [InlineData("""{ "bones": [ { "name": "root" }, ] ,, }""", "not valid JSON")]
    public void Loader_errors_name_the_file_and_the_element(string json, string expected)
    {
        // Throws accepts this exact exception type and no other, so a raw JSON or lookup exception
        // leaking out of the loader fails the case. The path is just a label for the message; no
        // such file is read.
        var ex = Assert.Throws<ContentException>(() => SkeletonDataLoader.Parse(json, "skeletons/Bad.json"));
        Assert.StartsWith("skeletons/Bad.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// The input is the curve's x, not its parameter, so the parameter must be solved for first.
    /// For x = 0.25 it is about 0.225, and y there is about 0.129; using 0.25 as the parameter
    /// directly would give about 0.156.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]       // a symmetric ease crosses the middle at the middle
    [InlineData(0.25f, 0.1291f)]   // ease-in-out [0.42, 0, 0.58, 1] lags early
    [InlineData(0.75f, 0.8709f)]   // and leads late by the same amount
    public void Bezier_keys_follow_the_unit_cubic(float x, float expected)
    {
        Near(expected, Curves.Bezier(0.42f, 0f, 0.58f, 1f, x), 2e-3f);
    }

    /// <summary>
    /// Compares the curve as stored for playback with the direct evaluation at 41 evenly spaced
    /// points, within 0.0001. The cases include steep starts and ends, and one whose y leaves the
    /// range 0 to 1, so overshoot must survive in both.
    /// </summary>
    [Theory]
    [InlineData(0.42f, 0f, 0.58f, 1f)]
    [InlineData(0.1f, 0.9f, 0.2f, 1f)]
    [InlineData(0.9f, 0f, 1f, 0.1f)]
    [InlineData(0.3f, -0.5f, 0.7f, 1.5f)]
    public void Keyed_bezier_segments_match_the_exact_curve(float x1, float y1, float x2, float y2)
    {
        var curves = new KeyCurves(2);
        curves.SetBezier(0, x1, y1, x2, y2);
        for (int i = 0; i <= 40; i++)
        {
            float x = i / 40f;
            Near(Curves.Bezier(x1, y1, x2, y2, x), curves.Evaluate(0, x), 1e-4f);
        }
    }

    /// <summary>
    /// Control points at one and two thirds of the diagonal make x and y equal for any parameter.
    /// The step of 0.125 is exact in binary, so the loop really reaches x = 1.
    /// </summary>
    [Fact]
    public void A_straight_bezier_is_linear()
    {
        for (float x = 0f; x <= 1f; x += 0.125f)
            Near(x, Curves.Bezier(1f / 3f, 1f / 3f, 2f / 3f, 2f / 3f, x), 1e-4f);
    }

    [Fact]
    public void Level_data_reads_a_skeleton_field_written_as_a_path()
    {
        // The random name keeps parallel or repeated runs from sharing a folder.
        string root = Path.Combine(Path.GetTempPath(), "varkel-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "skeletons"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Stage"] }""");
            File.WriteAllText(Path.Combine(root, "skeletons", "Arm.json"), ArmJson);
            var library = new ContentLibrary(root);
            AnimationContent.Register(library);

            // The full path without an extension and the bare file name with one must resolve to
            // the same cached object. The stored resource path keeps the folder and drops the
            // extension.
            SkeletonData first = AnimationContent.LoadSkeleton(library, "skeletons/Arm");
            Assert.Same(first, AnimationContent.LoadSkeleton(library, "Arm.json"));
            Assert.Equal("skeletons/Arm", first.ResourcePath);

            // FindConverter is not public, so it is reached by its name. Renaming it compiles but
            // makes GetMethod return null, and this test then fails with a null reference.
            var converter = typeof(ContentLibrary).GetMethod("FindConverter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
            Assert.NotNull(converter.Invoke(library, new object[] { typeof(SkeletonData) }));
            Assert.NotNull(converter.Invoke(library, new object[] { typeof(AnimatorGraph) }));

            var ex = Assert.Throws<ContentException>(() => AnimationContent.LoadSkeleton(library, "skeletons/Missing"));
            Assert.Equal("skeletons/Missing.json: file not found", ex.Message);
        }
        finally
        {
            // Runs after a failed assertion too, so the temporary folder is not left behind.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Playing without data is refused by the return value. One call and two frames share a single
    /// warning, so an unset figure does not flood the log, and the name stays an empty string
    /// rather than null.
    /// </summary>
    [Fact]
    public void A_skeleton_without_data_warns_instead_of_throwing()
    {
        using var host = Host();
        var sk = host.World.CreateObject("Empty").AddComponent<SkeletonAnimation>();
        Assert.False(sk.SetAnimation(0, "walk", true));
        host.Step(2);
        Assert.Equal(1, host.LogLines.Count(LogLevel.Warning));
        Assert.Equal("", sk.AnimationName);
    }

    /// <summary>
    /// The copy is made at 0.5 s but starts its animation from the beginning: two frames later the
    /// original is at 0.75 s and the copy at 0.25 s. Sharing the pose would make the two move
    /// together, while the data can be shared by both.
    /// </summary>
    [Fact]
    public void A_copied_object_gets_its_own_pose_but_shares_the_data()
    {
        using var host = Host();
        var sk = Figure(host, Arm());
        sk.SetAnimation(0, "spin", true);
        host.Step(4);
        GameObject copy = host.World.Instantiate(sk.GameObject);
        var other = copy.GetComponent<SkeletonAnimation>()!;

        Assert.Same(sk.SkeletonData, other.SkeletonData);
        Assert.NotSame(sk.Skeleton, other.Skeleton);
        host.Step(2);
        Near(0.75f, sk.GetTrackTime());
        Near(0.25f, other.GetTrackTime());
    }
}
