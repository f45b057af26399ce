/*
 * Loads small scenes into a headless host and checks the objects, references, hooks, prefabs and
 * assets that come out, and what happens when one scene replaces another. The usual path is that
 * ContentFolder writes the files, Host builds a library and a world, LoadScene reads a scene, and
 * World.Find fetches objects for the asserts. LevelSettings counts its own updates, so the number
 * of Step calls before an assert is part of what is tested. Each test has its own folder and host,
 * and the host is disposed before the folder is deleted.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Tests.Core;

namespace Varkel.Engine.Tests.LevelData;

public class LevelDataTests
{
    /// <summary>
    /// The references point at Root/Child, which stands later in the text than the component that
    /// names it, so they cannot be resolved the moment they are read. The rotation [0, 0, 2, 2] has
    /// length √8 and becomes (0, 0, 0.7071, 0.7071), a quarter turn about Z; the dot product of two
    /// equal unit quaternions is 1, which is why 1 is taken off before comparing with 0.
    /// </summary>
    [Fact]
    public void Field_values_of_every_kind_are_read_including_private_fields()
    {
        using var folder = new ContentFolder("Main").Scene("Main", """
            [{
              "name": "Root", "tag": "Player", "layer": "Water", "active": true,
              "transform": {"position": [1, 2, 3], "rotation": [0, 180, 0], "scale": [2, 2, 2]},
              "components": [{
                "type": "LevelSettings",
                "speed": 2.5, "count": 3, "hidden": 7, "mood": "Panic",
                "offset": [1, 2, 3], "size": {"x": 4, "y": 5}, "tint": "#FF000080", "turn": [0, 0, 2, 2],
                "mask": ["Water", "UI"], "steps": [1, 2, 3], "names": ["a", "b"],
                "target": {"ref": "Root/Child"},
                "other": {"ref": "Root/Child", "component": "LevelSettings"},
                "anchor": {"ref": "Root/Child"}
              }],
              "children": [{"name": "Child", "components": [{"type": "LevelSettings", "enabled": false, "tint": [0, 1, 0]}]}]
            }]
            """);
        using var host = folder.Host();

        // The logged errors serve as the assert message, so a failed load prints its cause. No
        // frame is stepped afterwards, so the asserts see the values as loaded.
        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));

        var root = host.World.Find("Root")!;
        var child = host.World.Find("Root/Child")!;
        var s = root.GetComponent<LevelSettings>()!;
        var childSettings = child.GetComponent<LevelSettings>()!;
        Assert.Equal("Player", root.Tag);
        // The folder has no layers.json, so Water comes from the default table, where it is layer
        // 4.
        Assert.Equal(4, root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 180, 0), root.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.Equal(2.5f, s.speed);
        Assert.Equal(3, s.count);
        Assert.Equal(7, s.Hidden);
        Assert.Equal(LevelMood.Panic, s.mood);
        Assert.Equal(new Vector3(1, 2, 3), s.offset);
        Assert.Equal(new Vector2(4, 5), s.size);
        Assert.Equal(1f, s.tint.r);
        Assert.Equal(0f, s.tint.g);
        // In an eight-digit colour the last pair is alpha: 80 in hex is 128, and 128/255 is about
        // 0.502.
        Assert.Equal(128f / 255f, s.tint.a, 3);
        // A rotation is written as its four numbers and read back at unit length.
        Assert.Equal(0f, Quaternion.Dot(s.turn, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)) - 1f, 5);
        // A mask holds one bit per layer: Water is bit 4 and UI is bit 5, so 16 + 32 = 48.
        Assert.Equal((1 << 4) | (1 << 5), s.mask.value);
        Assert.Equal(new[] { 1, 2, 3 }, s.steps);
        Assert.Equal(new[] { "a", "b" }, s.names);
        // The same reference text gives a GameObject, a component or a Transform, depending on the
        // field's type and on the "component" key.
        Assert.Same(child, s.target);
        Assert.Same(childSettings, s.other);
        Assert.Same(child.Transform, s.anchor);
        Assert.False(childSettings.Enabled);
        // Three numbers leave out alpha, which then has to be 1.
        Assert.Equal(new Color(0, 1, 0, 1), childSettings.tint);
        // The child's data says nothing about onUse and the field starts as null, so the loader
        // must have put a hook there. Code that invokes it can then do without a null check.
        Assert.NotNull(childSettings.onUse);
    }

    /// <summary>
    /// On a plain object each entry adds a component, in the order written. On a prefab instance,
    /// an entry of a type that the prefab already has changes the existing component instead.
    /// </summary>
    [Fact]
    public void Two_entries_of_one_type_on_a_plain_object_are_two_components()
    {
        using var folder = new ContentFolder("Main").Scene("Main", """
            [{"name": "Root", "components": [{"type": "LevelSettings", "speed": 1}, {"type": "LevelSettings", "speed": 2}]}]
            """);
        using var host = folder.Host();

        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));

        var list = new List<LevelSettings>();
        host.World.Find("Root")!.GetComponents(list);
        Assert.Equal(new[] { 1f, 2f }, list.Select(l => l.speed));
    }

    /// <summary>
    /// Door leaves out the component and Gate names GameObject; both must bind to the object's own
    /// SetActive. The argument 2 fits both SetCount overloads, and the expected "int:2" shows that
    /// a whole number picks the int one.
    /// </summary>
    [Fact]
    public void Hooks_bind_to_components_and_to_the_object_itself()
    {
        using var folder = new ContentFolder("Main").Scene("Main", """
            [
              {"name": "Button", "components": [{"type": "LevelSettings", "onUse": [
                {"target": "Lamp", "component": "LevelSettings", "method": "Use", "arg": 1.5},
                {"target": "Lamp", "component": "LevelSettings", "method": "SetCount", "arg": 2},
                {"target": "Lamp", "component": "LevelSettings", "method": "Ping"},
                {"target": "Door", "method": "SetActive", "arg": false},
                {"target": "Gate", "component": "GameObject", "method": "SetActive", "arg": false}
              ]}]},
              {"name": "Lamp", "components": [{"type": "LevelSettings"}]},
              {"name": "Door"},
              {"name": "Gate"}
            ]
            """);
        using var host = folder.Host();
        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));
        var button = host.World.Find("Button")!.GetComponent<LevelSettings>()!;
        var lamp = host.World.Find("Lamp")!.GetComponent<LevelSettings>()!;
        var door = host.World.Find("Door")!;
        var gate = host.World.Find("Gate")!;

        // The calls run at once, without a step, and in the order of the list, which the
        // comparison with lamp.calls also checks.
        button.onUse.Invoke();

        Assert.Equal(new[] { "float:1.5", "int:2", "ping" }, lamp.calls);
        Assert.False(door.ActiveSelf);
        Assert.False(gate.ActiveSelf);
    }

    [Fact]
    public void Prefab_instances_take_their_own_values_and_overrides_for_children()
    {
        using var folder = new ContentFolder("Main")
            .Prefab("Lamp", """
                {"name": "Lamp", "components": [{"type": "LevelSettings", "speed": 1, "count": 4, "target": {"ref": "Bulb"}}],
                 "children": [{"name": "Bulb", "components": [{"type": "LevelSettings", "speed": 2}]}]}
                """)
            .Scene("Main", """
                [
                  {"prefab": "Lamp", "name": "LampA", "transform": {"position": [5, 0, 0]},
                   "components": [{"type": "LevelSettings", "speed": 5}],
                   "overrides": [{"path": "Bulb", "active": false, "components": [{"type": "LevelSettings", "speed": 9}]}]},
                  {"prefab": "Lamp"}
                ]
                """);
        using var host = folder.Host();

        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));

        var a = host.World.Find("LampA")!;
        // The second instance gives no name, so it is found under the prefab's name.
        var plain = host.World.Find("Lamp")!;
        var aSettings = a.GetComponent<LevelSettings>()!;
        Assert.Equal(5f, aSettings.speed);
        // The instance sets speed alone, so count must keep the prefab's 4.
        Assert.Equal(4, aSettings.count);
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.Position);
        var aBulb = a.Transform.Find("Bulb")!.GameObject;
        // The prefab's reference to Bulb has to lead to the bulb inside this copy, not to the
        // prefab's own or to the other lamp's.
        Assert.Same(aBulb, aSettings.target);
        Assert.False(aBulb.ActiveSelf);
        Assert.Equal(9f, aBulb.GetComponent<LevelSettings>()!.speed);
        // The instance's entry must have been merged into the prefab's LevelSettings; had it been
        // added beside it, this would be 2.
        Assert.Equal(1, a.ComponentCount - 1);

        var plainSettings = plain.GetComponent<LevelSettings>()!;
        // The untouched instance still has the prefab's values, so the overrides on LampA did not
        // leak into the prefab.
        Assert.Equal(1f, plainSettings.speed);
        var plainBulb = plain.Transform.Find("Bulb")!.GameObject;
        Assert.True(plainBulb.ActiveSelf);
        Assert.Equal(2f, plainBulb.GetComponent<LevelSettings>()!.speed);
        Assert.Same(plainBulb, plainSettings.target);
    }

    [Fact]
    public void A_template_reference_gives_a_prefab_that_Instantiate_copies()
    {
        using var folder = new ContentFolder("Main")
            .Prefab("Spark", """{"name": "Spark", "components": [{"type": "LevelSettings", "speed": 3}]}""")
            .Scene("Main", """[{"name": "Emitter", "components": [{"type": "LevelSettings", "template": {"prefab": "Spark"}}]}]""");
        using var host = folder.Host();
        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));
        var emitter = host.World.Find("Emitter")!.GetComponent<LevelSettings>()!;

        Assert.NotNull(emitter.template);
        // The template is a real object that stays outside the scene, so it gets no updates; the
        // copy made from it joins the scene.
        Assert.False(emitter.template!.IsInScene);
        var spark = host.World.Instantiate(emitter.template);
        host.Step();

        Assert.True(spark.IsInScene);
        Assert.Equal(3f, spark.GetComponent<LevelSettings>()!.speed);
        // After one step the copy has updated once and the template not at all.
        Assert.Equal(1, spark.GetComponent<LevelSettings>()!.updates);
        Assert.Equal(0, emitter.template.GetComponent<LevelSettings>()!.updates);
    }

    /// <summary>
    /// The two scenes name the asset in the two accepted forms, a plain path and an object with an
    /// "asset" key, and both must lead to the same instance.
    /// </summary>
    [Fact]
    public void A_data_asset_is_one_shared_instance_across_scene_loads_and_keeps_changes()
    {
        using var folder = new ContentFolder("A", "B")
            .Asset("Tuning", """{"type": "LevelTuning", "gravity": 9.5, "words": ["x"]}""")
            .Scene("A", """[{"name": "User", "components": [{"type": "LevelSettings", "tuning": "assets/Tuning"}]}]""")
            .Scene("B", """[{"name": "Other", "components": [{"type": "LevelSettings", "tuning": {"asset": "assets/Tuning"}}]}]""");
        using var host = folder.Host();
        Assert.True(host.LoadScene("A"), string.Join("\n", host.Errors()));
        var first = host.World.Find("User")!.GetComponent<LevelSettings>()!.tuning!;
        Assert.Equal(9.5f, first.gravity);
        Assert.Equal("assets/Tuning", first.ResourcePath);
        // Changes the loaded instance and not the file, which still says 9.5. Finding 1 after the
        // next load therefore proves that the asset was not read again.
        first.gravity = 1f;

        Assert.True(host.LoadScene("B"), string.Join("\n", host.Errors()));
        host.Step();
        var second = host.World.Find("Other")!.GetComponent<LevelSettings>()!.tuning!;

        Assert.Same(first, second);
        Assert.Equal(1f, second.gravity);
        Assert.Same(first, host.World.Content!.LoadAsset<LevelTuning>(host.World, "assets/Tuning"));
    }

    [Fact]
    public void Two_worlds_sharing_one_library_get_their_own_templates_and_assets()
    {
        using var folder = new ContentFolder("Main")
            .Prefab("Spark", """{"name": "Spark", "components": [{"type": "LevelSettings", "speed": 3}]}""")
            .Asset("Tuning", """{"type": "LevelTuning", "gravity": 9.5}""")
            .Scene("Main", """[{"name": "Emitter", "components": [{"type": "LevelSettings", "template": {"prefab": "Spark"}, "tuning": "assets/Tuning"}]}]""");
        // Built by hand because folder.Host() would give each host its own library, and the test
        // would then share nothing.
        var library = new ContentLibrary(folder.Root);
        library.Types.AddAssembly(typeof(ContentFolder).Assembly);
        using var first = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 0.1f });
        using var second = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 0.1f });
        Assert.True(first.LoadScene("Main"), string.Join("\n", first.Errors()));
        // Must come before the second host loads its scene, or a leak between the two worlds
        // through the library would go unseen.
        first.World.Find("Emitter")!.GetComponent<LevelSettings>()!.tuning!.gravity = 1f;

        Assert.True(second.LoadScene("Main"), string.Join("\n", second.Errors()));
        var emitter = second.World.Find("Emitter")!.GetComponent<LevelSettings>()!;
        // The second game starts from the level data, not from what the first one did.
        Assert.Equal(9.5f, emitter.tuning!.gravity);
        // A template belongs to the world it was made for, so copies made from it land in that
        // world and are updated by its steps.
        Assert.Same(second.World, emitter.template!.World);
        var spark = second.World.Instantiate(emitter.template);
        second.Step();
        Assert.Same(second.World, spark.World);
        Assert.True(spark.IsInScene);
        Assert.Equal(1, spark.GetComponent<LevelSettings>()!.updates);
    }

    [Fact]
    public void Persistent_objects_survive_a_level_load_and_scene_objects_are_destroyed()
    {
        using var folder = new ContentFolder("A", "B")
            .Scene("A", """[{"name": "Music", "components": [{"type": "LevelSettings"}]}, {"name": "Prop", "components": [{"type": "LevelSettings"}]}]""")
            .Scene("B", """[{"name": "Room"}]""");
        using var host = folder.Host();
        var world = host.World;
        Assert.True(host.LoadScene("A"));
        var music = world.Find("Music")!;
        var prop = world.Find("Prop")!;
        // The probe puts the object's OnDestroy into the world's journal, where it can be counted
        // after the object is gone.
        prop.AddComponent<Probe>();
        world.DontDestroyOnLoad(music);
        // A value other than the usual 1, so that a reset during the load would be noticed.
        world.Time.TimeScale = 0.5f;
        host.Step();

        Assert.True(host.LoadScene("B"));
        host.Step();

        Assert.True(prop.IsDestroyed);
        Assert.Equal(1, Journal.Of(world).Count("Prop.OnDestroy"));
        Assert.False(music.IsDestroyed);
        // One update came from the step in scene A and one from the step after B was loaded, so
        // the object kept its state and missed no frame.
        Assert.Equal(2, music.GetComponent<LevelSettings>()!.updates);
        Assert.Same(music, world.Find("Music"));
        Assert.NotNull(world.Find("Room"));
        Assert.Equal(0.5f, world.Time.TimeScale);
        // B is the second name in the build list, which makes its index 1.
        Assert.Equal(1, world.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void An_async_load_keeps_the_old_scene_running_until_it_is_done()
    {
        using var folder = new ContentFolder("A", "B")
            .Scene("A", """[{"name": "Old", "components": [{"type": "LevelSettings"}]}]""")
            .Scene("B", """[{"name": "New", "components": [{"type": "LevelSettings"}]}]""");
        using var host = folder.Host();
        Assert.True(host.LoadScene("A"));
        var old = host.World.Find("Old")!.GetComponent<LevelSettings>()!;

        var op = host.World.Scenes.LoadSceneAsync("B");
        var progress = new List<float> { op.Progress };
        var oldUpdates = new List<int>();
        // The list starts with one entry, so a load that does not finish stops after nine steps
        // and fails the asserts below instead of hanging.
        while (!op.IsDone && progress.Count < 10)
        {
            host.Step();
            progress.Add(op.Progress);
            oldUpdates.Add(old.updates);
        }

        // The start gives 0, the first step 0.9 and the second 1. The old component is updated in
        // both steps, 1 and then 2, so the old scene still runs in the frame that completes the
        // load.
        Assert.Equal(new[] { 0f, 0.9f, 1f }, progress);
        Assert.Equal(new[] { 1, 2 }, oldUpdates);
        Assert.True(old.IsDestroyed);
        Assert.Equal("B", host.World.Scenes.ActiveSceneName);
        Assert.Null(op.Error);
        host.Step();
        // A count of 1 after this further step shows that the new object got no update in the
        // frame that finished the load.
        Assert.Equal(1, host.World.Find("New")!.GetComponent<LevelSettings>()!.updates);
    }

    [Fact]
    public void Load_by_build_index_uses_the_build_list_order()
    {
        using var folder = new ContentFolder("A", "B").Scene("A", "[]").Scene("B", """[{"name": "InB"}]""");
        using var host = folder.Host();

        Assert.True(host.World.Scenes.LoadScene(1));

        Assert.Equal("B", host.World.Scenes.ActiveSceneName);
        Assert.Equal(2, host.World.Scenes.SceneCountInBuild);
        Assert.NotNull(host.World.Find("InB"));
        // An index beyond the two scenes makes the load return false; it must not throw.
        Assert.False(host.World.Scenes.LoadScene(5));
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_from_level_data_get_no_updates()
    {
        using var folder = new ContentFolder("A").Scene("A", """
            [{"name": "Off", "active": false, "components": [{"type": "LevelSettings"}]},
             {"name": "On", "components": [{"type": "LevelSettings", "enabled": false}]}]
            """);
        using var host = folder.Host();
        Assert.True(host.LoadScene("A"));
        // Collected through the helper because Find does not return inactive objects, as the last
        // assert confirms.
        var off = host.World.FindObjectsOfTypeList();

        host.Step(2);

        Assert.All(off, s => Assert.Equal(0, s.updates));
        // Assert.All passes on an empty list, so this count is what proves that both components
        // were looked at.
        Assert.Equal(2, off.Count);
        Assert.Null(host.World.Find("Off"));
    }
}

internal static class WorldLists
{
    public static List<LevelSettings> FindObjectsOfTypeList(this World world)
    {
        var list = new List<LevelSettings>();
        // Without includeInactive the component on the inactive object would be left out, and the
        // test could not see its update count.
        world.FindObjectsOfType(list, includeInactive: true);
        return list;
    }
}
