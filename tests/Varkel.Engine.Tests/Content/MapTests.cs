/*
 * Tests how a map saved by a level editor becomes objects in a scene. TiledMapReader turns the
 * JSON into layers, objects and properties, still in pixels with y down, and ToWorld converts a
 * pixel point into units with y up. Loading a scene with a "map" entry then creates the objects,
 * applies prefabs and properties, and resolves references. The loading tests write files into the
 * folder from MapFixture and inspect the host's world; folder.Check() goes over the same content
 * and must accept or refuse it likewise. The last class compares two map files and names their
 * first difference.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Content.Maps;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;
using Varkel.Engine.Tests.Core;

namespace Varkel.Engine.Tests.LevelData;

public class MapTests
{
    /// <summary>
    /// The map stands between two plain objects, so the order of the roots shows where its objects
    /// were put in.
    /// </summary>
    private const string SceneWithYard = """{"objects": [{"name": "Logic"}, {"map": "Yard"}, {"name": "After"}]}""";

    /// <summary>
    /// The map is 12 tiles of 16 px high, 192 px in all. World x is originX + px / ppu and world y
    /// is originY + (192 - py) / ppu. In the third row that gives -2 + 320 / 32 = 8 and -1 + (192 -
    /// 176) / 32 = -0.5. The origin is in units, so it is added after the scaling.
    /// </summary>
    [Theory]
    // pixels per unit, origin, a map point in pixels (y down), where it lands in the world (y up)
    [InlineData(32f, 0f, 0f, 0f, 192f, 0f, 0f)]
    [InlineData(32f, 0f, 0f, 0f, 0f, 0f, 6f)]
    [InlineData(32f, -2f, -1f, 320f, 176f, 8f, -0.5f)]
    [InlineData(16f, 0f, 0f, 32f, 160f, 2f, 2f)]
    [InlineData(64f, 10f, 5f, 64f, 128f, 11f, 6f)]
    public void A_map_point_is_turned_y_up_and_scaled_to_units_by_the_map_setting(float ppu, float ox, float oy, float px, float py, float x, float y)
    {
        // The numbers are whole in all rows. Interpolation formats with the current culture, so a
        // fraction could be written with a decimal comma and break the JSON.
        string json = $$"""
            {"type": "map", "orientation": "orthogonal", "width": 40, "height": 12, "tilewidth": 16, "tileheight": 16, "layers": [],
             "properties": [{"name": "pixelsPerUnit", "type": "float", "value": {{ppu}}},
                            {"name": "originX", "type": "float", "value": {{ox}}}, {"name": "originY", "type": "float", "value": {{oy}}}]}
            """;
        var map = TiledMapReader.Parse(json, "maps/T.tmj");

        Vector2 world = map.ToWorld(new Vector2(px, py));

        Assert.Equal(x, world.X, 4);
        Assert.Equal(y, world.Y, 4);
    }

    /// <summary>
    /// With no pixelsPerUnit property the tile width, 24, takes its place, and the origin is zero.
    /// The map is 5 x 24 = 120 px high, so the point (24, 24) lands at x 24 / 24 = 1 and y (120 -
    /// 24) / 24 = 4. The orientation is left out too, and the map is still accepted.
    /// </summary>
    [Fact]
    public void Without_the_setting_one_tile_is_one_unit()
    {
        var map = TiledMapReader.Parse("""{"type": "map", "width": 10, "height": 5, "tilewidth": 24, "tileheight": 24, "layers": []}""", "maps/T.tmj");

        Assert.Equal(24f, map.PixelsPerUnit);
        Assert.Equal(new Vector2(1f, 4f), map.ToWorld(new Vector2(24f, 24f)));
    }

    /// <summary>
    /// Checks the reader alone, before any scene or prefab is involved, so values appear as the
    /// editor saved them. When a loading test below fails and this one passes, the trouble lies in
    /// turning the map into objects, not in reading it.
    /// </summary>
    [Fact]
    public void The_saved_map_reads_with_its_shapes_properties_layers_and_groups()
    {
        var map = TiledMapReader.Read(MapFixture.SavedMapPath, "maps/Yard.tmj");

        Assert.Equal(new[] { "Ground", "Props", "Far" }, map.Layers.Select(l => l.Name));
        var ground = map.Layers[0];
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f), ground.Tint);
        var far = map.Layers[2];
        Assert.Equal(TiledLayerKind.Group, far.Kind);
        // The offset belongs to the group, in pixels. The Hills layer inside it has to report the
        // same value as its EffectiveOffset, since a layer's own settings are combined with those
        // of the groups around it.
        Assert.Equal(new Vector2(32f, -16f), far.Offset);
        var hills = far.Layers.Single();
        Assert.Equal(new Vector2(0.2f, 0.5f), hills.EffectiveParallax);
        Assert.Equal(new Vector2(32f, -16f), hills.EffectiveOffset);
        Assert.Equal(20.0, hills.FindProperty("z")!.AsNumber());

        var ramp = map.FindObject(2)!;
        // Still in editor terms: x and y are the top-left corner in pixels, and the rotation is
        // clockwise in degrees. The loading test shows the same object with its middle as position
        // and an angle of -90.
        Assert.Equal((TiledShape.Rectangle, 64f, 96f, 64f, 32f, 90f), (ramp.Shape, ramp.X, ramp.Y, ramp.Width, ramp.Height, ramp.Rotation));
        Assert.Equal(TiledShape.Point, map.FindObject(4)!.Shape);
        // An object hidden in the editor is still read; in the scene it becomes an inactive
        // object, not a missing one.
        Assert.False(map.FindObject(4)!.Visible);
        // Points are relative to the object's own position, which is why the first one is zero.
        Assert.Equal(new[] { Vector2.Zero, new Vector2(64, 0), new Vector2(64, 32) }, map.FindObject(5)!.Points);
        Assert.Equal(TiledShape.Ellipse, map.FindObject(9)!.Shape);

        var plate = map.FindObject(3)!;
        Assert.Equal("Marker", plate.Type);
        // The property keeps its type beside its value, because whether it may set a field depends
        // on both: a bool property for a float field is refused further down.
        Assert.Equal((TiledPropertyType.Int, 3), (plate.FindProperty("LevelSettings.count")!.Type, plate.FindProperty("LevelSettings.count")!.AsInt()));
        Assert.Equal(2.5, plate.FindProperty("LevelSettings.speed")!.AsNumber());
        Assert.Equal("Panic", plate.FindProperty("LevelSettings.mood")!.AsString());
        // An object property holds only the id of the other object, here the hidden point with id
        // 4. It becomes a real reference when the scene is loaded.
        Assert.Equal(4, plate.FindProperty("LevelSettings.target")!.AsObjectId());
        Assert.True(plate.FindProperty("LevelSettings.tint")!.TryGetColor(out var tint));
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), tint);
        var guard = map.FindObject(6)!;
        // The path is kept as saved, relative to the map's own folder. Loading turns it into a
        // path relative to the content folder.
        Assert.Equal((TiledPropertyType.File, "../sounds/drip.wav"), (guard.FindProperty("MapRoute.clip")!.Type, guard.FindProperty("MapRoute.clip")!.AsString()));
        Assert.Equal(TiledPropertyType.Bool, guard.FindProperty("MapRoute.enabled")!.Type);
    }

    /// <summary>
    /// Checks order, position, size, layer and colour of the loaded objects. The expected numbers
    /// fit a map 192 px high at 32 px a unit with its origin at (-2, -1), so a pixel point lands at
    /// x / 32 - 2 and (192 - y) / 32 - 1.
    /// </summary>
    [Fact]
    public void A_scene_places_the_map_objects_where_its_entry_stands_with_positions_in_units()
    {
        using var folder = MapFixture.Folder().Write("scenes/Main.json", SceneWithYard);
        using var host = folder.Host();

        // The host's errors are the assertion's message, so a failed load shows its reason in the
        // test output.
        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));

        // The map's objects take the place of its entry, between Logic and After. The Ground and
        // Props layers and the Far group give no objects of their own; Hills is there because a
        // layer with parallax becomes an object that holds its contents.
        Assert.Equal(new[] { "Logic", "Floor", "Ramp", "Plate", "Spawn", "Track", "Guard", "Hills", "After" },
            host.World.EnumerateRoots().Select(r => r.Name));
        var floor = host.World.Find("Floor")!;
        Assert.Equal(new Vector3(8f, -0.5f, 0f), floor.Transform.Position);
        // Layer 6 is "Ground" in the list that MapFixture writes to layers.json.
        Assert.Equal(6, floor.Layer);
        // Width and height come from the map's rectangle; a map has no depth, so the 4 is supplied
        // by the import.
        Assert.Equal(new Vector3(20f, 1f, 4f), floor.GetComponent<BoxCollider>()!.size);
        var floorShape = floor.GetComponent<ShapeRenderer>()!;
        Assert.Equal(new Vector2(20f, 1f), floorShape.size);
        // The layer's tint 336699 as fractions: 0x33 / 255 = 0.2, 0x66 / 255 = 0.4 and 0x99 / 255
        // = 0.6.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), floorShape.color);
        // Turned a quarter clockwise in the editor about its top-left corner: its middle moves, and our
        // rotation (counter-clockwise, y up) is the opposite sign.
        var ramp = host.World.Find("Ramp")!;
        // The rectangle's middle is (32, 16) px from its corner; a quarter turn clockwise makes
        // that (-16, 32). From the corner (64, 96) this gives (48, 128) px, which is 48 / 32 - 2 =
        // -0.5 and (192 - 128) / 32 - 1 = 1. Turning it about its middle instead would leave it at
        // (1, 1.5).
        Assert.Equal(-0.5f, ramp.Transform.Position.X, 4);
        Assert.Equal(1f, ramp.Transform.Position.Y, 4);
        Assert.Equal(-90f, ramp.Transform.LocalEulerAngles.Z, 3);
        // Picked from the list of roots by name; Single also fails if two roots share that name.
        var spawn = host.World.EnumerateRoots().Single(r => r.Name == "Spawn");
        Assert.False(spawn.ActiveSelf);
        Assert.Equal(new Vector3(1f, 0f, 0f), spawn.Transform.Position);
        var track = host.World.Find("Track")!;
        Assert.Equal(new Vector3(2f, 3f, 0f), track.Transform.Position);
        // The waypoints stay relative to Track, so they are only scaled and flipped: the pixel
        // point (64, 32) becomes (2, -1). Adding the origin or the map's height here would shift
        // the path twice.
        Assert.Equal(new[] { Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(2f, -1f, 0f) }, track.GetComponent<DollyPath>()!.waypoints);
    }

    /// <summary>
    /// Follows values from the map into a prefab instance: plain fields, an enum by its name, a
    /// vector, a colour, a reference, a field on a prefab child, a file path and a list of points.
    /// </summary>
    [Fact]
    public void Properties_override_the_prefab_and_references_and_routes_point_into_the_map()
    {
        using var folder = MapFixture.Folder().Write("scenes/Main.json", SceneWithYard);
        using var host = folder.Host();

        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));

        var plate = host.World.Find("Plate")!;
        // The corner is at (320, 128) px and the rectangle measures 64 x 32, so its middle is
        // (352, 144): 352 / 32 - 2 = 9 and (192 - 144) / 32 - 1 = 0.5.
        Assert.Equal(new Vector3(9f, 0.5f, 0f), plate.Transform.Position);
        Assert.Equal("Player", plate.Tag);
        var s = plate.GetComponent<LevelSettings>()!;
        Assert.Equal((2.5f, 3, LevelMood.Panic, new Vector3(1, 2, 3)), (s.speed, s.count, s.mood, s.offset));
        // The reader gives the alpha as 128 / 255 = 0.50196; the loaded field holds 0.502, the
        // same value to three decimals.
        Assert.Equal(new Color(1f, 0f, 0f, 0.502f), s.tint);
        // The id 4 from the map must have become this very object in the world, even though it is
        // inactive.
        Assert.Same(host.World.EnumerateRoots().Single(r => r.Name == "Spawn"), s.target);
        // The prefab gives its Lamp a count of 1, so the 7 can only have come from a map property
        // addressed to that child.
        Assert.Equal(7, host.World.Find("Plate/Lamp")!.GetComponent<LevelSettings>()!.count);
        // The rectangle is the trigger's volume; the prefab's depth stays.
        var box = plate.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(0f, 0f, 0.5f), new Vector3(2f, 1f, 4f)), (box.center, box.size));

        var route = host.World.Find("Guard")!.GetComponent<MapRoute>()!;
        // "MapRoute.enabled" is no field of MapRoute; it sets the component's own Enabled state.
        Assert.False(route.Enabled);
        // The map sits in maps/, so "../sounds/drip.wav" there means sounds/drip.wav from the
        // content folder.
        Assert.Equal("sounds/drip.wav", route.clip);
        // These are world points: Track's position (2, 3) added to each of its waypoints. The path
        // on Track itself keeps them relative, because there the object's transform already places
        // them.
        Assert.Equal(new[] { new Vector3(2f, 3f, 0f), new Vector3(4f, 3f, 0f), new Vector3(4f, 2f, 0f) }, route.route);
        // A point places the prefab as it is, box and all.
        Assert.Equal(new Vector3(3f, 2f, 4f), host.World.Find("Guard")!.GetComponent<BoxCollider>()!.size);
    }

    /// <summary>
    /// The Hills layer becomes an object with a ParallaxLayer and its map objects become children,
    /// since moving the parent has to move them all. The offset and parallax come through the Far
    /// group, which itself gives no object.
    /// </summary>
    [Fact]
    public void A_layer_with_parallax_holds_its_objects_under_a_parallax_layer_offset_and_tinted()
    {
        using var folder = MapFixture.Folder().Write("scenes/Main.json", SceneWithYard);
        using var host = folder.Host();

        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));

        var hills = host.World.Find("Hills")!;
        var parallax = hills.GetComponent<ParallaxLayer>()!;
        // The map says 0.2 and 0.5 for how far the layer moves with the view; the component's
        // factors are the remainders, 1 - 0.2 = 0.8 and 1 - 0.5 = 0.5.
        Assert.Equal(0.8f, parallax.factor, 4);
        Assert.Equal(0.5f, parallax.verticalFactor, 4);
        // The layer's "z" property gives the depth. The pixel offset does not move this object; it
        // is already part of its children's positions.
        Assert.Equal(new Vector3(0f, 0f, 20f), hills.Transform.Position);
        var hill = host.World.Find("Hills/Hill")!;
        // (0, 32) + half its 64 px size + the group's offset (32, -16): (64, 48) px.
        Assert.Equal(0f, hill.Transform.LocalPosition.X, 4);
        Assert.Equal(3.5f, hill.Transform.LocalPosition.Y, 4);
        // Objects on this layer are drawn but not solid, unlike Floor, which gets a BoxCollider
        // from its rectangle.
        Assert.Null(hill.GetComponent<BoxCollider>());
        // Compared to three decimals, since 0x80 / 255 = 0.50196 may be stored rounded.
        Assert.Equal(new Color(0x80 / 255f, 0x90 / 255f, 0xa0 / 255f, 1f).r, hill.GetComponent<ShapeRenderer>()!.color.r, 3);
        Assert.Equal(Shape.Ellipse, host.World.Find("Hills/Moon")!.GetComponent<ShapeRenderer>()!.shape);
    }

    /// <summary>
    /// Once placed, map objects are ordinary scene objects, found by the same path a scene would
    /// use. The first reference goes to an object below a parallax layer, the second to a component
    /// on a root object.
    /// </summary>
    [Fact]
    public void A_scene_refers_to_map_objects_by_name()
    {
        using var folder = MapFixture.Folder().Write("scenes/Main.json", """
            {"objects": [{"map": "Yard"},
              {"name": "Logic", "components": [{"type": "LevelSettings", "target": {"ref": "Hills/Moon"}, "other": {"ref": "Plate", "component": "LevelSettings"}}]}]}
            """);
        using var host = folder.Host();

        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));

        var logic = host.World.Find("Logic")!.GetComponent<LevelSettings>()!;
        Assert.Same(host.World.Find("Hills/Moon"), logic.target);
        Assert.Same(host.World.Find("Plate")!.GetComponent<LevelSettings>(), logic.other);
    }

    /// <summary>
    /// The scene JSON spells out by hand what the map should amount to, then both are loaded and
    /// compared as text. It lists only values that differ from the prefab; isTrigger, for instance,
    /// has to come from Marker on both sides. Spawn is written as well because Plate refers to it,
    /// and a reference is described by its path.
    /// </summary>
    [Fact]
    public void A_prefab_instance_from_the_map_equals_the_same_instance_written_in_scene_json()
    {
        using var folder = MapFixture.Folder("FromMap", "Written")
            .Write("scenes/FromMap.json", """{"objects": [{"map": "Yard"}]}""")
            .Scene("Written", """
                [{"name": "Spawn", "active": false, "transform": {"position": [1, 0, 0]}},
                 {"prefab": "Marker", "name": "Plate", "tag": "Player", "transform": {"position": [9, 0.5, 0]},
                  "components": [
                    {"type": "BoxCollider", "center": [0, 0, 0.5], "size": [2, 1, 4]},
                    {"type": "LevelSettings", "count": 3, "mood": "Panic", "offset": [1, 2, 3], "speed": 2.5,
                     "target": {"ref": "Spawn"}, "tint": [1, 0, 0, 0.502]}],
                  "overrides": [{"path": "Lamp", "components": [{"type": "LevelSettings", "count": 7}]}]}]
                """);
        // Two hosts on the same folder, so both scenes are loaded at the same time, each in its
        // own world.
        using var mapHost = folder.Host();
        using var jsonHost = folder.Host();

        Assert.True(mapHost.LoadScene("FromMap"), string.Join("\n", mapHost.Errors()));
        Assert.True(jsonHost.LoadScene("Written"), string.Join("\n", jsonHost.Errors()));

        // The written scene is the expected side, so in a failure message the map's result appears
        // as the actual text.
        Assert.Equal(MapFixture.Describe(jsonHost.World.Find("Plate")!), MapFixture.Describe(mapHost.World.Find("Plate")!));
    }

    // A drawing shrunk to fit, and a prefab whose part is stretched to the height it stands in: the map says
    // both with "scale" (the object's own) and "Child/Path/scale" (a part of the prefab).
    private const string ScaledMap = """
        {"type": "map", "orientation": "orthogonal", "width": 10, "height": 5, "tilewidth": 32, "tileheight": 32,
         "layers": [{"type": "objectgroup", "id": 1, "name": "Props", "objects": [
           {"id": 1, "name": "Tall", "type": "Marker", "x": 64, "y": 96, "point": true, "properties": [
             {"name": "Lamp/scale", "type": "string", "value": "[1, 2.5, 1]"},
             {"name": "LevelSettings.speed", "type": "float", "value": 2},
             {"name": "scale", "type": "string", "value": "[0.6, 0.6, 1]"}]},
           {"id": 2, "name": "Web", "x": 128, "y": 32, "width": 32, "height": 32, "properties": [
             {"name": "scale", "type": "string", "value": "[0.5, 0.5, 1]"}]}]}]}
        """;

    /// <summary>
    /// The map is 160 px high with one 32 px tile to a unit. Tall's point (64, 96) gives (2, 2).
    /// Web's middle is (128 + 16, 32 + 16) = (144, 48), so (4.5, 3.5). Its scale of 0.5 changes
    /// neither that position nor the shape's size of 1 x 1; it is set on the transform alone.
    /// </summary>
    [Fact]
    public void A_scale_property_scales_the_object_or_a_part_of_its_prefab_as_scene_json_does()
    {
        using var folder = MapFixture.Folder("FromMap", "Written")
            .Write("maps/Scaled.tmj", ScaledMap)
            .Write("scenes/FromMap.json", """{"objects": [{"map": "Scaled"}]}""")
            .Scene("Written", """
                [{"prefab": "Marker", "name": "Tall", "transform": {"position": [2, 2, 0], "scale": [0.6, 0.6, 1]},
                  "components": [{"type": "LevelSettings", "speed": 2}],
                  "overrides": [{"path": "Lamp", "transform": {"scale": [1, 2.5, 1]}}]},
                 {"name": "Web", "transform": {"position": [4.5, 3.5, 0], "scale": [0.5, 0.5, 1]}, "components": [
                   {"type": "ShapeRenderer", "size": [1, 1], "color": [0.2, 0.2, 0.2, 1], "sortingLayerName": "Default", "sortingOrder": 2}]}]
                """);
        using var mapHost = folder.Host();
        using var jsonHost = folder.Host();

        Assert.True(mapHost.LoadScene("FromMap"), string.Join("\n", mapHost.Errors()));
        Assert.True(jsonHost.LoadScene("Written"), string.Join("\n", jsonHost.Errors()));

        // Checked directly too: if both loaders ignored the child's scale, the two descriptions
        // would still be equal.
        Assert.Equal(new Vector3(1f, 2.5f, 1f), mapHost.World.Find("Tall/Lamp")!.Transform.LocalScale);
        // Web has no prefab, so its written version also names the colour, sorting layer and order
        // that the map import fills in by itself.
        foreach (string name in new[] { "Tall", "Web" })
            Assert.Equal(MapFixture.Describe(jsonHost.World.Find(name)!), MapFixture.Describe(mapHost.World.Find(name)!));
        Assert.Empty(folder.Check());
    }

    /// <summary>
    /// leaveOut belongs to the scene's entry, not to the map. Naming Hills removes the layer's
    /// object together with the children below it. None of the three names may be needed by an
    /// object that stays, or the load would fail on the reference.
    /// </summary>
    [Fact]
    public void A_scene_may_leave_out_map_objects_by_name_and_the_map_itself_keeps_them()
    {
        using var folder = MapFixture.Folder("Main", "Without")
            .Write("scenes/Main.json", SceneWithYard)
            .Write("scenes/Without.json", """{"objects": [{"name": "Logic"}, {"map": "Yard", "leaveOut": ["Ramp", "Hills", "Guard"]}, {"name": "After"}]}""");
        using var host = folder.Host();

        Assert.True(host.LoadScene("Without"), string.Join("\n", host.Errors()));
        Assert.Equal(new[] { "Logic", "Floor", "Plate", "Spawn", "Track", "After" }, host.World.EnumerateRoots().Select(r => r.Name));
        // The full scene is loaded second, in the same host. If leaving out had removed objects
        // from a map kept in memory, they would be missing here.
        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));
        Assert.Equal(new[] { "Logic", "Floor", "Ramp", "Plate", "Spawn", "Track", "Guard", "Hills", "After" },
            host.World.EnumerateRoots().Select(r => r.Name));
        Assert.Empty(folder.Check());
    }

    /// <summary>
    /// Only the map's top objects can be left out: "Hills/Moon" is refused although a scene can
    /// refer to that path. A misspelt name is an error instead of being ignored, because the object
    /// would otherwise stay in the scene unnoticed. The wrong forms, a single string or a number in
    /// the list, share one message, and an unknown key beside "map" is refused as well.
    /// </summary>
    [Theory]
    [InlineData("""{"map": "Yard", "leaveOut": ["Rampe"]}""", "map 'Yard': \"leaveOut\" names 'Rampe', which the map has no object of")]
    [InlineData("""{"map": "Yard", "leaveOut": ["Hills/Moon"]}""", "names 'Hills/Moon', which the map has no object of")]
    [InlineData("""{"map": "Yard", "leaveOut": "Ramp"}""", "\"leaveOut\" must be a list of the names of map objects")]
    [InlineData("""{"map": "Yard", "leaveOut": [3]}""", "\"leaveOut\" must be a list of the names of map objects")]
    [InlineData("""{"map": "Yard", "skip": ["Ramp"]}""", "unknown key 'skip' beside \"map\"")]
    // What is left out is gone: an object that still refers to it is an error, not a dangling reference.
    [InlineData("""{"map": "Yard", "leaveOut": ["Spawn"]}""", "Spawn")]
    public void A_wrong_leave_out_list_fails_the_scene_and_the_check_with_what_is_wrong(string entry, string expected)
    {
        using var folder = MapFixture.Folder("Main").Write("scenes/Main.json", $$"""{"objects": [{{entry}}]}""");
        using var host = folder.Host();

        Assert.False(host.LoadScene("Main"));
        Assert.Contains(expected, string.Join("\n", host.Errors()));
        // Both texts must be in the same problem, so a complaint about some other file cannot
        // satisfy the check.
        Assert.Contains(folder.Check(), p => p.Contains("scenes/Main.json") && p.Contains(expected));
    }

    // A trigger volume in a map whose hook and reference name objects of the scene, not of the map.
    private static string LobbyMap(string target) => BadMap($$"""
        {"id": 7, "name": "Bell", "type": "Marker", "x": 32, "y": 32, "properties": [
          {"name": "LevelSettings.onUse", "type": "string", "value": "[{\"target\": \"{{target}}\", \"component\": \"LevelSettings\", \"method\": \"Use\", \"arg\": 2}]"},
          {"name": "LevelSettings.target", "type": "string", "value": "{\"ref\": \"Spot\"}"},
          {"name": "LevelSettings.other", "type": "string", "value": "{\"ref\": \"{{target}}\", \"component\": \"LevelSettings\"}"}]}
        """);

    /// <summary>
    /// Bell's "target" names Spot, which is in the map itself, while its hook and "other" name
    /// Logic, which only the scene has. The map's entry stands before Logic in the scene, so the
    /// references have to be resolved after the objects of both exist.
    /// </summary>
    [Fact]
    public void A_map_refers_to_objects_of_the_scene_that_places_it_and_the_check_accepts_them()
    {
        using var folder = MapFixture.Folder("Main")
            .Write("maps/Lobby.tmj", LobbyMap("Logic"))
            .Write("scenes/Main.json", """{"objects": [{"map": "Lobby"}, {"name": "Logic", "components": [{"type": "LevelSettings"}]}]}""");
        using var host = folder.Host();

        // The check has to look at the scenes that place a map before it can call a name in it
        // missing.
        Assert.Empty(folder.Check());
        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));
        var bell = host.World.Find("Bell")!.GetComponent<LevelSettings>()!;
        var logic = host.World.Find("Logic")!.GetComponent<LevelSettings>()!;
        Assert.Same(logic, bell.other);
        Assert.Same(host.World.Find("Spot"), bell.target);
        // Runs the hook that was written as JSON inside a string property. Logic's record shows
        // that the call arrived there and that the argument 2 was passed as a float.
        bell.onUse.Invoke();
        Assert.Equal(new[] { "float:2" }, logic.calls);
    }

    // Missing from the map and from every scene that places it (or placed by none): one message naming the
    // map, the object and the property, with the file the name was looked for in.
    [Theory]
    [InlineData("""{"objects": [{"map": "Lobby"}, {"name": "Logic"}]}""", "Logc", "hook target 'Logc' names no object in scenes/Main.json")]
    [InlineData("""{"objects": [{"map": "Lobby"}]}""", "Logic", "names no object in scenes/Main.json")]
    [InlineData("""{"objects": [{"name": "Logic", "components": [{"type": "LevelSettings"}]}]}""", "Logic", "names no object in maps/Lobby.tmj")]
    public void A_map_reference_missing_from_the_map_and_the_scene_is_reported_against_the_map(string scene, string target, string expected)
    {
        // The map is written for every row; in the third no scene places it, and the check still
        // reads it.
        using var folder = MapFixture.Folder("Main")
            .Write("maps/Lobby.tmj", LobbyMap(target))
            .Write("scenes/Main.json", scene);

        // The target is used twice in the map, by the hook and by "other", yet one problem is
        // expected. The shared start of the message stops at "LevelSettings." so that it fits
        // whichever property is reported.
        string problem = Assert.Single(folder.Check());
        Assert.StartsWith("maps/Lobby.tmj: object 7 'Bell': LevelSettings.", problem);
        Assert.Contains(expected, problem);
    }

    // A door of three parts: the group is the object, the point named for it places it, the rest are its
    // parts; a nested group is a part of parts. The map is 10 x 5 tiles of 32 px, one tile a unit.
    private const string DoorMap = """
        {"type": "map", "orientation": "orthogonal", "width": 10, "height": 5, "tilewidth": 32, "tileheight": 32,
         "layers": [
           {"type": "group", "id": 1, "name": "Door", "properties": [{"name": "parent", "type": "bool", "value": true}], "layers": [
             {"type": "objectgroup", "id": 2, "name": "Parts", "properties": [{"name": "z", "type": "float", "value": 1}], "objects": [
               {"id": 1, "name": "Door", "type": "Marker", "x": 128, "y": 96, "point": true,
                "properties": [{"name": "LevelSettings.target", "type": "object", "value": 3}]},
               {"id": 2, "name": "Panel", "x": 112, "y": 32, "width": 32, "height": 64}]},
             {"type": "group", "id": 3, "name": "Knob", "properties": [{"name": "parent", "type": "bool", "value": true}], "layers": [
               {"type": "objectgroup", "id": 4, "name": "Knob Parts", "objects": [
                 {"id": 4, "name": "Knob", "x": 160, "y": 64, "point": true},
                 {"id": 3, "name": "Shine", "x": 176, "y": 48, "point": true}]}]}]},
           {"type": "group", "id": 5, "name": "Loose", "layers": [
             {"type": "objectgroup", "id": 6, "name": "More", "objects": [{"id": 5, "name": "Pebble", "x": 32, "y": 128, "point": true}]}]}]}
        """;

    /// <summary>
    /// Positions in the map are absolute, while a part's position is relative to its parent, so
    /// each part has the parent's point taken away. A group with "parent" set becomes one object,
    /// placed by the point that bears the group's name; that point gives no second object. The
    /// check must accept the same references as the loader, including one from the scene into the
    /// nested group.
    /// </summary>
    [Fact]
    public void A_group_marked_parent_is_one_object_its_parts_placed_relative_to_the_point_named_for_it()
    {
        using var folder = MapFixture.Folder("Main")
            .Write("maps/Doors.tmj", DoorMap)
            .Write("scenes/Main.json", """{"objects": [{"map": "Doors"}, {"name": "Logic", "components": [{"type": "LevelSettings", "target": {"ref": "Door/Knob/Shine"}}]}]}""");
        using var host = folder.Host();

        Assert.True(host.LoadScene("Main"), string.Join("\n", host.Errors()));
        Assert.Empty(folder.Check());
        // Loose is not marked as a parent, so it gives no object and Pebble stands among the
        // roots.
        Assert.Equal(new[] { "Door", "Pebble", "Logic" }, host.World.EnumerateRoots().Select(r => r.Name));
        var door = host.World.Find("Door")!;
        // The point (128, 96) px in a map 160 px high is (128 / 32, 64 / 32) = (4, 2); the z of 1
        // is the Parts layer's property.
        Assert.Equal(new Vector3(4f, 2f, 1f), door.Transform.Position);
        Assert.NotNull(door.GetComponent<BoxCollider>());
        // The prefab's own child first, then the map's parts.
        Assert.Equal(new[] { "Lamp", "Panel", "Knob" }, door.Transform.Children.Select(c => c.GameObject.Name));
        var panel = host.World.Find("Door/Panel")!;
        // Panel's middle is (112 + 16, 32 + 32) = (128, 64) px, or (4, 3) in units. Less Door's
        // (4, 2) that leaves (0, 1), and z is 0 because both are on the same layer.
        Assert.Equal(new Vector3(0f, 1f, 0f), panel.Transform.LocalPosition);
        Assert.Equal(new Vector3(4f, 3f, 1f), panel.Transform.Position);
        var knob = host.World.Find("Door/Knob")!;
        // The point (160, 64) px is (5, 3), so (1, 1) from Door. Its own layer has no z and stands
        // at 0, which is -1 seen from Door at 1.
        Assert.Equal(new Vector3(1f, 1f, -1f), knob.Transform.LocalPosition);
        var shine = host.World.Find("Door/Knob/Shine")!;
        // Relative to Knob, not to Door: (176, 48) px is (5.5, 3.5), less Knob's (5, 3).
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), shine.Transform.LocalPosition);
        // References by id and by path reach the parts where they now live.
        Assert.Same(shine, door.GetComponent<LevelSettings>()!.target);
        Assert.Same(shine, host.World.Find("Logic")!.GetComponent<LevelSettings>()!.target);
        // A plain group only groups layers in the editor.
        Assert.Equal(new Vector3(1f, 1f, 0f), host.World.Find("Pebble")!.Transform.Position);
    }

    // Its parts are placed relative to it unturned and unscaled, so a turn or a scale would move them.
    [Theory]
    [InlineData("\"x\": 128, \"y\": 96, \"point\": true", "\"x\": 128, \"y\": 96, \"rotation\": 30, \"point\": true", "cannot be turned")]
    [InlineData("\"type\": \"object\", \"value\": 3}", "\"type\": \"object\", \"value\": 3}, {\"name\": \"scale\", \"type\": \"string\", \"value\": \"[2, 2, 1]\"}", "cannot be scaled")]
    public void The_point_that_places_a_piece_cannot_be_turned(string find, string replace, string expected)
    {
        // Replace returns the text unchanged when it finds nothing. This check makes an edit to
        // DoorMap fail here, with the text that no longer matches, and not later as a missing
        // problem.
        Assert.Contains(find, DoorMap);
        using var folder = MapFixture.Folder("Main")
            .Write("maps/Doors.tmj", DoorMap.Replace(find, replace))
            .Write("scenes/Main.json", """{"objects": [{"map": "Doors"}]}""");

        // The problem is reported against the map's object, even though a scene places the map;
        // the same map passes the check when it is not altered.
        string problem = Assert.Single(folder.Check());
        Assert.Contains("maps/Doors.tmj: object 1 'Door'", problem);
        Assert.Contains(expected, problem);
    }

    /// <summary>
    /// "$schema" is the one extra key accepted here, and its value needs no file behind it: the
    /// folder has no schema written to it. The near miss "schema" is still refused, so a misspelt
    /// key cannot pass silently.
    /// </summary>
    [Fact]
    public void A_scene_may_name_its_schema_for_text_editors_and_still_refuses_other_keys()
    {
        using var folder = MapFixture.Folder("Named", "Odd")
            .Write("scenes/Named.json", """{"$schema": "../schema/scene.schema.json", "objects": [{"name": "Only"}]}""")
            .Write("scenes/Odd.json", """{"schema": "x", "objects": []}""");
        using var host = folder.Host();

        Assert.True(host.LoadScene("Named"), string.Join("\n", host.Errors()));
        Assert.False(host.LoadScene("Odd"));
        Assert.Contains("unknown key 'schema'", string.Join("\n", host.Errors()));
    }

    /// <summary>
    /// A "map" entry is optional, and a second one is refused even when it names the same map, as
    /// that would put every name and id into the scene twice.
    /// </summary>
    [Fact]
    public void A_scene_without_a_map_loads_as_before_and_a_scene_may_place_only_one()
    {
        using var folder = MapFixture.Folder("Plain", "Twice")
            .Scene("Plain", """[{"name": "Only"}]""")
            .Write("scenes/Twice.json", """{"objects": [{"map": "Yard"}, {"map": "Yard"}]}""");
        using var host = folder.Host();

        Assert.True(host.LoadScene("Plain"), string.Join("\n", host.Errors()));
        Assert.Equal(new[] { "Only" }, host.World.EnumerateRoots().Select(r => r.Name));
        Assert.False(host.LoadScene("Twice"));
        Assert.Contains("scenes/Twice.json: a scene places one map", string.Join("\n", host.Errors()));
    }

    /// <summary>
    /// A map that is valid by itself and holds one object, Spot, with id 2. The given JSON must be
    /// one complete object and is added after it. Callers use id 7; the id 2 and the name Spot are
    /// taken, which two tests use on purpose to cause a clash. It measures 10 x 32 = 320 by 5 x 32
    /// = 160 px.
    /// </summary>
    private static string BadMap(string objectJson) => $$"""
        {"type": "map", "orientation": "orthogonal", "width": 10, "height": 5, "tilewidth": 32, "tileheight": 32,
         "layers": [{"type": "objectgroup", "id": 1, "name": "Props", "objects": [
           {"id": 2, "name": "Spot", "x": 10, "y": 10, "point": true},
           {{objectJson}}]}]}
        """;

    // Each row: the broken object, then the texts its one problem must name (the map, the object, the property).
    public static TheoryData<string, string, string[]> BrokenMaps => new()
    {
        {
            "unknown type",
            """{"id": 7, "name": "Thing", "type": "NoSuchPrefab", "x": 32, "y": 32, "width": 32, "height": 32}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "unknown type 'NoSuchPrefab'" }
        },
        {
            "unknown field",
            """{"id": 7, "name": "Thing", "type": "Marker", "x": 32, "y": 32, "properties": [{"name": "LevelSettings.sped", "type": "float", "value": 2}]}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "property 'LevelSettings.sped'", "no field 'sped'" }
        },
        {
            "unknown component in a property",
            """{"id": 7, "name": "Thing", "type": "Marker", "x": 32, "y": 32, "properties": [{"name": "NoSuchPart.speed", "type": "float", "value": 2}]}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "property 'NoSuchPart.speed'", "unknown type 'NoSuchPart'" }
        },
        {
            "property of the wrong kind",
            """{"id": 7, "name": "Thing", "type": "Marker", "x": 32, "y": 32, "properties": [{"name": "LevelSettings.speed", "type": "bool", "value": true}]}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "property 'LevelSettings.speed'", "bool property cannot set a Single field" }
        },
        {
            "value the field refuses",
            """{"id": 7, "name": "Thing", "type": "Marker", "x": 32, "y": 32, "properties": [{"name": "LevelSettings.mood", "type": "string", "value": "Sleepy"}]}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "LevelSettings.mood", "'Sleepy' is not one of" }
        },
        {
            "reference to a missing object",
            """{"id": 7, "name": "Thing", "type": "Marker", "x": 32, "y": 32, "properties": [{"name": "LevelSettings.target", "type": "object", "value": 99}]}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "property 'LevelSettings.target'", "object 99, which is not in the map" }
        },
        {
            "reference to an object whose name is shared",
            """{"id": 7, "name": "Spot", "type": "Marker", "x": 32, "y": 32, "properties": [{"name": "LevelSettings.target", "type": "object", "value": 2}]}""",
            new[] { "maps/Bad.tmj", "object 7 'Spot'", "property 'LevelSettings.target'", "2 objects are at 'Spot'" }
        },
        {
            "object outside the map",
            """{"id": 7, "name": "Thing", "x": 300, "y": 100, "width": 64, "height": 32}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "outside the map", "320 x 160 px" }
        },
        {
            "file outside the content folder",
            """{"id": 7, "name": "Thing", "type": "Marker", "x": 32, "y": 32, "properties": [{"name": "MapRoute.clip", "type": "file", "value": "../../../secret.wav"}]}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "property 'MapRoute.clip'", "outside the content folder" }
        },
        {
            "property that names nothing",
            """{"id": 7, "name": "Thing", "type": "Marker", "x": 32, "y": 32, "properties": [{"name": "speed", "type": "float", "value": 1}]}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "property 'speed'", "Component.field" }
        },
        {
            "scale that is no vector",
            """{"id": 7, "name": "Thing", "type": "Marker", "x": 32, "y": 32, "properties": [{"name": "scale", "type": "float", "value": 2}]}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "property 'scale'", "[x, y, z]" }
        },
        {
            "scale of a part that is no vector",
            """{"id": 7, "name": "Thing", "type": "Marker", "x": 32, "y": 32, "properties": [{"name": "Lamp/scale", "type": "string", "value": "tall"}]}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "property 'Lamp/scale'", "[x, y, z]" }
        },
        {
            "tile object",
            """{"id": 7, "name": "Thing", "gid": 3, "x": 32, "y": 32, "width": 32, "height": 32}""",
            new[] { "maps/Bad.tmj", "object 7 'Thing'", "tile objects" }
        },
    };

    /// <summary>
    /// Each row breaks object 7 in a single way. Three depend on the map around it: an object at x
    /// 300 and 64 wide ends at 364, past the map's 320 px; a second Spot makes the reference to
    /// object 2 ambiguous, as references go by path; and "../../../secret.wav" climbs from maps/ to
    /// the content folder and then two levels above it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_fails_the_check_and_the_scene_with_one_message_naming_map_object_and_property(string what, string objectJson, string[] named)
    {
        using var folder = MapFixture.Folder("Main")
            .Write("maps/Bad.tmj", BadMap(objectJson))
            .Write("scenes/Main.json", """{"objects": [{"map": "Bad"}]}""");

        using var host = folder.Host();
        bool loaded = host.LoadScene("Main");

        Assert.False(loaded, what);
        // Reported once, for the map, though the scene that places it fails through it too.
        string problem = Assert.Single(folder.Check());
        foreach (string text in named)
            Assert.Contains(text, problem);
        // Other errors may be logged for the scene; only those that name the map are counted, and
        // there must be one.
        string error = Assert.Single(host.Errors(), e => e.Contains("maps/Bad.tmj"));
        // The space after the 7 keeps an id such as 70 from matching.
        Assert.Contains("object 7 ", error);
    }

    /// <summary>
    /// The base of the tests that expect exactly one problem: the prefab, the layer list and the
    /// saved map are in those folders too, so a problem in any of them would be counted there. If
    /// this test fails, look at the fixture first.
    /// </summary>
    [Fact]
    public void The_shipped_style_of_content_with_the_saved_map_passes_the_check()
    {
        using var folder = MapFixture.Folder("Main").Write("scenes/Main.json", SceneWithYard);

        Assert.Empty(folder.Check());
    }

    /// <summary>
    /// These maps are refused by the reader itself, so no folder or host is needed. The message
    /// opens with the path passed to Parse, which is only a label here, as no such file exists.
    /// </summary>
    [Fact]
    public void A_map_that_is_not_a_fixed_orthogonal_map_is_refused_with_the_reason()
    {
        var infinite = Assert.Throws<ContentException>(() => TiledMapReader.Parse(
            """{"type": "map", "infinite": true, "width": 10, "height": 5, "tilewidth": 32, "tileheight": 32, "layers": []}""", "maps/I.tmj"));
        var iso = Assert.Throws<ContentException>(() => TiledMapReader.Parse(
            """{"type": "map", "orientation": "isometric", "width": 10, "height": 5, "tilewidth": 32, "tileheight": 32, "layers": []}""", "maps/S.tmj"));
        // Spot in BadMap already has the id 2. Ids must be unique because object references are
        // looked up by them.
        var twice = Assert.Throws<ContentException>(() => TiledMapReader.Parse(BadMap("""{"id": 2, "name": "Again", "x": 1, "y": 1, "point": true}"""), "maps/D.tmj"));

        Assert.StartsWith("maps/I.tmj: the map is infinite", infinite.Message);
        Assert.StartsWith("maps/S.tmj: the map is isometric", iso.Message);
        Assert.Contains("object 2 'Again': another object has the id 2", twice.Message);
    }
}

/// <summary>
/// Checks that two map files are compared by what they contain and not by their bytes.
/// FirstDifference gives null when they read alike, and otherwise a text that names the object and
/// shows its value in both files.
/// </summary>
public class MapComparisonTests
{
    /// <summary>
    /// All three files come from one text: the saved map, a copy with other line endings and a copy
    /// with one object moved, so the change made here is the only one there is to report.
    /// </summary>
    [Fact]
    public void A_map_and_its_copy_read_alike_and_a_moved_object_is_the_difference_named()
    {
        using var folder = MapFixture.Folder();
        string committed = Path.Combine(folder.Root, "maps", "Yard.tmj");
        string same = Path.Combine(folder.Root, "same.tmj");
        string moved = Path.Combine(folder.Root, "moved.tmj");
        string text = File.ReadAllText(committed);
        // Line endings are just white space between JSON values, so this file has other bytes but
        // the same content.
        File.WriteAllText(same, text.Replace("\n", "\r\n"));
        // Moves Plate by 32 px. The pattern has no space after the colon, as the editor saved it;
        // if the fixture is saved in another style or Plate gets another x, nothing is replaced
        // and the comparison below returns null.
        File.WriteAllText(moved, text.Replace("\"x\":320", "\"x\":352"));
        var library = folder.Library();

        // The same pair is compared first to show that the difference found next comes from the
        // move and not from the comparison itself.
        Assert.Null(MapComparison.FirstDifference(library, committed, same));
        string? difference = MapComparison.FirstDifference(library, committed, moved);

        Assert.NotNull(difference);
        Assert.Contains("object 3 'Plate'", difference);
        Assert.Contains("at (320, 128)", difference);
        Assert.Contains("at (352, 128)", difference);
    }
}
