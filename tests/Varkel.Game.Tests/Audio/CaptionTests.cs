/*
 * Runs the shipped caption display in a headless world and checks which sound cues put up a line,
 * where they point and how long they stay. Each behaviour test builds a Rig, which opens the
 * content, sets the captions option, places a camera at x = 10, instantiates the "Captions" prefab
 * and steps once. The test then plays sources made by the rig, steps the host so that feed and
 * display catch up, and compares the feed with the display's text objects. The last test needs no
 * world and reads the captions of the shipped sound files.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Varkel.Accessibility;
using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;
using Varkel.Engine.UI;

namespace Varkel.Game.Tests.Audio;

/// <summary>Captions for sound cues: the feed of lines, the shipped display and the shipped captions.</summary>
public class CaptionTests
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    private sealed class Rig : IDisposable
    {
        public Rig(bool captions = true)
        {
            var library = GameContent.Open(Root);
            // A step of 1/64 s is exact in binary floating point, so many steps add up without
            // rounding drift against the time limits tested here.
            Host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 64f });
            AccessibilityOptions.For(Host.World).Set(AccessibilityOptions.CaptionsKey, captions);
            var camera = Host.World.CreateDetached("Main Camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(10f, 2f, -10f);
            Host.World.EnterScene(camera);
            Display = Host.World.Instantiate(library.LoadPrefab(Host.World, "Captions"), Vector3.Zero, Vector3.Zero);
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public GameObject Display { get; }

        public CaptionFeed Feed => CaptionFeed.For(Host.World);

        /// <summary>
        /// The object is built detached and enters the scene only once its source is set up, so
        /// playOnAwake is already off and nothing sounds until the test calls Play.
        /// </summary>
        public AudioSource Source(float x, AudioClip clip, bool loop = false)
        {
            var go = Host.World.CreateDetached("Sound");
            go.Transform.Position = new Vector3(x, 0f, 0f);
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = clip;
            source.loop = loop;
            Host.World.EnterScene(go);
            return source;
        }

        public Text Line(int i) => Display.Transform.Find($"Line {i}/Text")!.GameObject.GetComponent<Text>()!;

        /// <summary>
        /// Reads the line's own active flag, not that of its parents, so it tells whether this one
        /// line is switched on.
        /// </summary>
        public bool LineShown(int i) => Display.Transform.Find($"Line {i}")!.GameObject.ActiveSelf;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With the camera at x = 10, a source at 4 is six units to the left and one at 16 six to the
    /// right. At 11 it is off by one unit only, which still counts as ahead and gets no arrow.
    /// </summary>
    [Theory]
    [InlineData(4f, CaptionSide.Left, "<   a wheelchair creaks")]
    [InlineData(16f, CaptionSide.Right, "a wheelchair creaks   >")]
    [InlineData(11f, CaptionSide.Ahead, "a wheelchair creaks")]
    public void A_caption_stays_up_for_its_sound_and_marks_the_side_it_comes_from(float x, CaptionSide side, string shown)
    {
        using var rig = new Rig();
        var source = rig.Source(x, new AudioClip("sounds/creak.wav", 2.5f) { Caption = "a wheelchair creaks" });
        source.Play();
        rig.Host.Step();
        Assert.Equal(1, rig.Feed.Count);
        Assert.Equal(side, rig.Feed.SideAt(0));
        Assert.Equal(shown, rig.Line(0).text);
        Assert.True(rig.LineShown(0));
        Assert.False(rig.LineShown(1));

        // The clip lasts 2.5 s. One step and 2.4 s reach about 2.42 s, so the line must still be
        // up; another 0.15 s passes the end and must clear it.
        rig.Host.StepSeconds(2.4f);
        Assert.True(rig.LineShown(0));
        rig.Host.StepSeconds(0.15f);
        Assert.Equal(0, rig.Feed.Count);
        Assert.False(rig.LineShown(0));
    }

    [Fact]
    public void A_short_cue_stays_long_enough_to_read_and_a_looping_one_as_long_as_it_plays()
    {
        using var rig = new Rig();
        rig.Source(10f, new AudioClip("sounds/thud.wav", 0.4f) { Caption = "a thud" }).Play();
        var loop = rig.Source(10f, new AudioClip("sounds/hum.wav", 0.5f) { Caption = "breathing, close" }, loop: true);
        loop.Play();
        rig.Host.Step();
        Assert.Equal(2, rig.Feed.Count);

        // The thud ends after 0.4 s, but its caption is held for MinSeconds. The two waits look
        // 0.1 s before and about 0.1 s after that limit.
        rig.Host.StepSeconds(CaptionFeed.MinSeconds - 0.1f);
        Assert.Equal(2, rig.Feed.Count);
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(1, rig.Feed.Count);
        // The looping caption is still read at index 1 after the one before it has gone, so
        // entries do not move up, and Count is not a bound for the index.
        Assert.Equal("breathing, close", rig.Feed.CaptionAt(1));

        // In 3 s the 0.5 s loop runs through six times, so its caption must outlast the clip's
        // length and end only with Stop.
        rig.Host.StepSeconds(3f);
        Assert.Equal(1, rig.Feed.Count);
        loop.Stop();
        rig.Host.Step();
        Assert.Equal(0, rig.Feed.Count);
    }

    [Fact]
    public void With_captions_off_or_a_sound_without_one_nothing_shows()
    {
        using (var off = new Rig(captions: false))
        {
            off.Source(4f, new AudioClip("sounds/creak.wav", 2f) { Caption = "a wheelchair creaks" }).Play();
            off.Host.Step(2);
            Assert.Equal(0, off.Feed.Count);
            Assert.False(off.LineShown(0));
        }
        // Captions are on in this second rig, so only the clip's missing caption can keep the feed
        // empty.
        using var on = new Rig();
        on.Source(4f, new AudioClip("sounds/step.wav", 2f)).Play();
        on.Host.Step(2);
        Assert.Equal(0, on.Feed.Count);
    }

    [Fact]
    public void Every_ghost_sound_and_every_sting_shipped_carries_a_caption()
    {
        var library = GameContent.Open(Root);
        var sounds = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string prefab in new[] { "Granny", "PatrolGhost", "Pocong" })
        {
            // The raw prefab text is searched, so a sound counts whichever component names it.
            // Only names in lower case letters, digits and underscores, directly under sounds/,
            // match. The set merges those found again in the folder below.
            foreach (Match m in Regex.Matches(File.ReadAllText(Path.Combine(Root, "prefabs", prefab + ".json")), "sounds/[a-z_0-9]+\\.wav"))
                sounds.Add(m.Value);
        }
        foreach (string file in Directory.GetFiles(Path.Combine(Root, "sounds"), "*.wav"))
        {
            string name = Path.GetFileName(file);
            if (name.StartsWith("sting_", StringComparison.Ordinal) || name.StartsWith("ghost_", StringComparison.Ordinal) || name.StartsWith("granny_", StringComparison.Ordinal) || name.StartsWith("pocong_", StringComparison.Ordinal))
                sounds.Add("sounds/" + name);
        }
        // Without this, an empty set would let the loop below pass having checked nothing.
        Assert.NotEmpty(sounds);
        foreach (string sound in sounds)
            Assert.False(string.IsNullOrWhiteSpace(AudioContent.LoadClip(library, sound).Caption), sound + " has no caption");
        Assert.Equal("", AudioContent.LoadClip(library, "sounds/footsteps_walk.wav").Caption);
    }
}
