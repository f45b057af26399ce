/*
 * Writes the state of a world as one indented JSON object. Write opens the root object, puts in
 * the scene's own values and the lists of objects, and passes the same writer to a helper for each
 * larger section. Each helper must close what it opens, as the next one carries on in the root
 * object. Most sections name their values by hand; players and ghosts also go through WriteValues,
 * which reads their components by reflection. The text is built in memory and reaches the disk
 * only when it is complete.
 */
using System.Reflection;
using System.Text.Json;
using Varkel.Engine.Core;
using Varkel.Engine.Storage;

namespace Varkel.Desktop;

/// <summary>
/// The "--report" summary: the active scene, the frames run and, for every object tagged "Player",
/// where it is and the plain values of its components, so a scripted run can be checked from outside.
/// </summary>
internal static class RunReport
{
    /// <summary>
    /// Watch holds the names of objects to locate on the screen; null counts as none, and the
    /// "watched" array is then written empty.
    /// </summary>
    public static void Write(string path, World world, int frames, IReadOnlyList<string>? watch = null)
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read, because disposing the writer flushes its
        // buffer; read earlier, the text would lack its end.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("scene", world.Scenes.ActiveSceneName);
            json.WriteNumber("buildIndex", world.Scenes.ActiveBuildIndex);
            json.WriteNumber("frames", frames);
            json.WriteNumber("timeScale", world.Time.TimeScale);
            // The element keyboard and gamepad act on (menus show it highlighted), by its path.
            var selected = Varkel.Engine.UI.EventSystem.For(world).CurrentSelectedGameObject;
            // Written as null, not left out, so a reader can tell that nothing was selected.
            if (selected is null)
                json.WriteNull("selected");
            else
                json.WriteString("selected", selected.Path);
            json.WriteStartArray("players");
            var players = new List<GameObject>();
            world.FindGameObjectsWithTag("Player", players);
            foreach (var player in players)
                WritePlayer(json, player);
            json.WriteEndArray();
            // Fade covers and other canvas groups: whether the screen was dark when the run ended.
            json.WriteStartArray("canvasGroups");
            // The list is passed in to be filled, here and in the sections below.
            var groups = new List<Varkel.Engine.UI.CanvasGroup>();
            world.FindObjectsOfType(groups);
            foreach (var group in groups)
            {
                json.WriteStartObject();
                json.WriteString("path", group.GameObject.Path);
                json.WriteNumber("alpha", group.alpha);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            // Ropes: whether one is held and how far its foot hangs off the line under its top (swinging).
            json.WriteStartArray("ropes");
            var ropes = new List<Varkel.ObjectInteract.RopeBehaviour>();
            world.FindObjectsOfType(ropes);
            foreach (var rope in ropes)
            {
                json.WriteStartObject();
                json.WriteString("path", rope.GameObject.Path);
                json.WriteBoolean("held", rope.playerClimbing);
                json.WriteNumber("segments", rope.SegmentCount);
                // Horizontal distance from the rope's own position to its last segment, positive
                // to the right: with the top at x = 3 and the foot at 4.5 it is 1.5. A rope
                // without segments gives 0, as the index would be -1.
                float foot = rope.SegmentCount > 0 ? rope.ropePoint[rope.SegmentCount - 1].Position.X - rope.Transform.Position.X : 0f;
                json.WriteNumber("footOffsetX", foot);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            // Climb-area ladders: whether the player is on one, and whether the platform over its top is solid.
            json.WriteStartArray("climbLadders");
            var ladders = new List<Varkel.ObjectInteract.LadderBehaviour>();
            world.FindObjectsOfType(ladders);
            foreach (var ladder in ladders)
            {
                json.WriteStartObject();
                json.WriteString("path", ladder.GameObject.Path);
                json.WriteBoolean("playerInLadder", ladder.playerInLadder);
                // A ladder without a cover, or a cover without a collider, gives null here and is
                // reported as not solid, the same as a disabled collider.
                var platform = ladder.platformCoverInLadder?.GetComponent<Varkel.Engine.Physics.Collider>();
                json.WriteBoolean("platformSolid", platform is not null && platform.Enabled);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            // Video players on show: whether a clip was playing and which of its frames was up.
            json.WriteStartArray("videoPlayers");
            var videos = new List<Varkel.Engine.Video.VideoPlayer>();
            world.FindObjectsOfType(videos);
            foreach (var video in videos)
            {
                json.WriteStartObject();
                json.WriteString("path", video.GameObject.Path);
                // An empty string stands for no clip, so the key is present for each player.
                json.WriteString("clip", video.clip?.Path ?? "");
                json.WriteBoolean("isPlaying", video.isPlaying);
                json.WriteNumber("time", video.time);
                json.WriteNumber("frame", video.frame);
                json.WriteBoolean("hasPicture", video.targetTexture.HasPicture);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            // Filled images on show (meters, timers): how full each was.
            json.WriteStartArray("filledImages");
            var images = new List<Varkel.Engine.UI.Image>();
            world.FindObjectsOfType(images);
            foreach (var image in images)
            {
                // Only filled images are listed, so the array may be shorter than the list of
                // images found.
                if (image.type != Varkel.Engine.UI.ImageType.Filled)
                    continue;
                json.WriteStartObject();
                json.WriteString("path", image.GameObject.Path);
                json.WriteNumber("fillAmount", image.FillAmount);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            // Buttons on show: which could be pressed (a gallery entry opens once its memory is found).
            json.WriteStartArray("buttons");
            var buttons = new List<Varkel.Engine.UI.Button>();
            world.FindObjectsOfType(buttons);
            foreach (var button in buttons)
            {
                json.WriteStartObject();
                json.WriteString("path", button.GameObject.Path);
                json.WriteBoolean("interactable", button.interactable);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            // 2D lights on show: which were lit, and how brightly (a memory's flare, a failing lamp).
            json.WriteStartArray("lights");
            var lights = new List<Varkel.Engine.Rendering.Light2D>();
            world.FindObjectsOfType(lights);
            foreach (var light in lights)
            {
                json.WriteStartObject();
                json.WriteString("path", light.GameObject.Path);
                json.WriteNumber("intensity", light.intensity);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            // These helpers add their own properties to the root object, so they have to run
            // before it is closed below.
            WriteGhosts(json, world);
            WriteCamera(json, world);
            WriteControls(json, world);
            WriteDisplay(json, world);
            WriteWatched(json, world, watch ?? Array.Empty<string>());
            json.WriteEndObject();
        }
        // Nothing has touched the path until now, so an exception in any section above leaves an
        // earlier report as it was. A relative path is resolved against the current directory.
        TextFile.WriteAll(Path.GetFullPath(path), System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    /// <summary>The player's control bindings as stored, and the controls page's line waiting for a key, if one is.</summary>
    private static void WriteControls(Utf8JsonWriter json, World world)
    {
        var bindings = Varkel.Input.ControlBindings.For(world);
        json.WriteStartObject("controls");
        json.WriteString("bindings", bindings.OverrideText());
        json.WriteBoolean("listening", bindings.Listening);
        var pages = new List<Varkel.Menus.ControlsPage>();
        world.FindObjectsOfType(pages);
        // Only the first page found is reported; without one, the fields below fall back to null
        // and an empty string.
        var page = pages.Count > 0 ? pages[0] : null;
        // Null at any step, whether no page, no line listening or no slot, ends in the else branch
        // and writes null.
        if (page?.Listening?.Slot is { } slot)
            json.WriteString("listeningFor", slot.Device + " " + slot.Label);
        else
            json.WriteNull("listeningFor");
        json.WriteString("status", page?.status?.text ?? "");
        json.WriteEndObject();
    }

    /// <summary>The dogs and vampires awake: where each was, what it played and its plain values.</summary>
    private static void WriteGhosts(Utf8JsonWriter json, World world)
    {
        // One array for both kinds, vampires first; the "type" value tells them apart.
        json.WriteStartArray("ghosts");
        var vampires = new List<Varkel.Ghost.Vampire>();
        world.FindObjectsOfType(vampires);
        foreach (var vampire in vampires)
            WriteGhost(json, vampire, vampire.skeleton, vampire.deadTriggerObject);
        var dogs = new List<Varkel.Ghost.Dog>();
        world.FindObjectsOfType(dogs);
        foreach (var dog in dogs)
            WriteGhost(json, dog, dog.skeleton, null);
        json.WriteEndArray();
    }

    /// <summary>
    /// Skeleton and killTrigger may be null. Without a skeleton the animation is an empty string.
    /// </summary>
    private static void WriteGhost(Utf8JsonWriter json, Component ghost, Varkel.Engine.Animation.SkeletonAnimation? skeleton, GameObject? killTrigger)
    {
        json.WriteStartObject();
        json.WriteString("path", ghost.GameObject.Path);
        json.WriteString("type", ghost.GetType().Name);
        var p = ghost.Transform.Position;
        json.WriteStartArray("position");
        json.WriteNumberValue(p.X);
        json.WriteNumberValue(p.Y);
        json.WriteEndArray();
        json.WriteString("animation", skeleton?.AnimationName ?? "");
        // The key is left out when there is no trigger, as for the dogs, so a missing key differs
        // from a trigger that is there but inactive.
        if (killTrigger is not null)
            json.WriteBoolean("killTriggerLive", killTrigger.ActiveInHierarchy);
        // Adds the reflected values to the same object, next to the keys written by hand above.
        WriteValues(json, ghost);
        json.WriteEndObject();
    }

    /// <summary>Where the view was, and which virtual camera it followed: what the frame shows.</summary>
    private static void WriteCamera(Utf8JsonWriter json, World world)
    {
        var camera = Varkel.Engine.Rendering.RenderSystem.For(world).MainCamera;
        // Without a main camera the whole section is a single null, not an object with empty
        // fields.
        if (camera is null)
        {
            json.WriteNull("camera");
            return;
        }
        json.WriteStartObject("camera");
        var p = camera.Transform.Position;
        json.WriteStartArray("position");
        json.WriteNumberValue(p.X);
        json.WriteNumberValue(p.Y);
        json.WriteEndArray();
        json.WriteNumber("orthographicSize", camera.orthographicSize);
        // Null both when the camera has no CameraBrain and when the brain has no live camera; the
        // report doesn't tell the two apart.
        var live = camera.GetComponent<Varkel.Engine.Rendering.CameraBrain>()?.LiveCamera;
        if (live is null)
            json.WriteNull("live");
        else
            json.WriteString("live", live.GameObject.Path);
        json.WriteEndObject();
    }

    /// <summary>The display settings in force and the floor edges the readable-ledges rim was drawn along.</summary>
    private static void WriteDisplay(Utf8JsonWriter json, World world)
    {
        var display = Varkel.Engine.Rendering.DisplaySettings.For(world);
        json.WriteStartObject("display");
        json.WriteBoolean("fullscreen", display.Fullscreen);
        json.WriteBoolean("vSync", display.VSync);
        json.WriteNumber("brightness", display.Brightness);
        json.WriteBoolean("readableLedges", display.ReadableLedges);
        json.WriteBoolean("photosensitive", display.Photosensitive);
        json.WriteBoolean("photosensitiveQuestionPending", display.PhotosensitiveQuestionPending);
        // Closed before the rims are written, so "ledgeRims" sits beside "display" in the root
        // object and not inside it.
        json.WriteEndObject();
        var rims = Varkel.Display.LedgeRims.For(world);
        json.WriteStartArray("ledgeRims");
        for (int i = 0; i < rims.Count; i++)
        {
            var s = rims[i];
            // Each rim is four bare numbers in a fixed order: left x, left y, right x, right y.
            json.WriteStartArray();
            json.WriteNumberValue(s.Left.X);
            json.WriteNumberValue(s.Left.Y);
            json.WriteNumberValue(s.Right.X);
            json.WriteNumberValue(s.Right.Y);
            json.WriteEndArray();
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Each watched object: where it is drawn in the world and on the screen (reference pixels, y down, the
    /// frame 0..1920 × 0..1080), and how much of it is in frame, so a shot can check a hazard is on show.
    /// </summary>
    private static void WriteWatched(Utf8JsonWriter json, World world, IReadOnlyList<string> watch)
    {
        json.WriteStartArray("watched");
        var camera = Varkel.Engine.Rendering.RenderSystem.For(world).MainCamera;
        // One instance serves all the names in the loop.
        var bounds = new Varkel.Engine.Rendering.RenderBounds();
        foreach (string name in watch)
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            GameObject? obj = world.Find(name);
            // A name that matches nothing still gets its entry, with found and active both false,
            // so the array has one entry per requested name, in the order given.
            json.WriteBoolean("found", obj is not null);
            json.WriteBoolean("active", obj?.ActiveInHierarchy ?? false);
            // The rectangles and "inFrame" are written only when object, camera and bounds are all
            // there; a reader has to allow for the keys being absent.
            if (obj is not null && camera is not null && bounds.TryGet(obj, out var min, out var max))
            {
                var c = camera.Transform.Position;
                // Reference pixels per world unit. The orthographic size is half the view's
                // height, so a size of 6 gives 1080 / 12 = 90. The lower limit of 0.01 keeps a
                // size of zero from dividing by zero.
                float zoom = DesktopHost.ReferenceHeight / (2f * MathF.Max(camera.orthographicSize, 0.01f));
                // Offset from the camera, scaled and moved to the middle of the frame: with the
                // camera at x = 0 and a zoom of 90, a left edge at -2 lands at -180 + 960 = 780.
                float x0 = (min.X - c.X) * zoom + DesktopHost.ReferenceWidth * 0.5f;
                float x1 = (max.X - c.X) * zoom + DesktopHost.ReferenceWidth * 0.5f;
                // World y grows upward and screen y downward, so the top edge comes from max.Y:
                // with the camera at y = 4, a top at 5 lands at -90 + 540 = 450.
                float y0 = (c.Y - max.Y) * zoom + DesktopHost.ReferenceHeight * 0.5f;
                float y1 = (c.Y - min.Y) * zoom + DesktopHost.ReferenceHeight * 0.5f;
                WriteNumbers(json, "world", min.X, min.Y, max.X, max.Y);
                WriteNumbers(json, "screen", x0, y0, x1, y1);
                // Width of the part inside the frame: an object from -100 to 300 keeps 300. For an
                // object wholly outside the difference is negative and is raised to 0; otherwise a
                // negative width and a negative height would multiply to a positive area.
                float w = MathF.Max(Math.Min(x1, DesktopHost.ReferenceWidth) - Math.Max(x0, 0f), 0f);
                float h = MathF.Max(Math.Min(y1, DesktopHost.ReferenceHeight) - Math.Max(y0, 0f), 0f);
                // Bounds without width or height have no area; the small minimum avoids dividing
                // by zero, and the share comes out as 0.
                float area = MathF.Max((x1 - x0) * (y1 - y0), 1e-6f);
                // Visible area over whole area: 300 of 400 pixels in width, with the full height
                // in frame, gives 0.75. The clamp takes off any rounding past 1.
                json.WriteNumber("inFrame", Math.Clamp(w * h / area, 0f, 1f));
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Writes the values as one array under the given name. They must be finite, because
    /// Utf8JsonWriter throws on NaN and infinity.
    /// </summary>
    private static void WriteNumbers(Utf8JsonWriter json, string name, params float[] values)
    {
        json.WriteStartArray(name);
        foreach (float v in values)
            json.WriteNumberValue(v);
        json.WriteEndArray();
    }

    private static void WritePlayer(Utf8JsonWriter json, GameObject player)
    {
        json.WriteStartObject();
        json.WriteString("name", player.Name);
        var p = player.Transform.Position;
        var r = player.Transform.EulerAngles;
        json.WriteStartArray("position");
        json.WriteNumberValue(p.X);
        json.WriteNumberValue(p.Y);
        json.WriteNumberValue(p.Z);
        json.WriteEndArray();
        json.WriteStartArray("rotation");
        json.WriteNumberValue(r.X);
        json.WriteNumberValue(r.Y);
        json.WriteNumberValue(r.Z);
        json.WriteEndArray();
        json.WriteBoolean("active", player.ActiveInHierarchy);
        // An object keyed by the component's type name, each entry holding that component's
        // values.
        json.WriteStartObject("components");
        for (int i = 0; i < player.ComponentCount; i++)
        {
            Component c = player.GetComponentAt(i);
            // Position and rotation are already written above, so the transform is passed over.
            if (c is Transform)
                continue;
            json.WriteStartObject(c.GetType().Name);
            WriteValues(json, c);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes a component's plain values into the object the caller has open: fields first, then
    /// the readable properties not yet covered by a field.
    /// </summary>
    private static void WriteValues(Utf8JsonWriter json, Component c)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        // Public fields and the private stores of configured properties (written as the fields they stand
        // for, in their place), the type's own first and then its bases', as reflection lists public fields.
        var stored = new HashSet<string>(StringComparer.Ordinal);
        // Walks up the base types one at a time because reflection doesn't return a base type's
        // private fields when asked on the derived type. DeclaredOnly keeps inherited public
        // fields from turning up again at each level.
        for (Type? t = c.GetType(); t is not null; t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!ComponentTypeInfo.IsPublicValue(f))
                    continue;
                string name = ComponentTypeInfo.DataName(f);
                // Remembers that this name is taken by a private field, so that the property of
                // the same name is skipped below and the key is not written twice.
                if (!f.IsPublic)
                    stored.Add(name);
                // The read is passed as a delegate, so WriteValue can turn down the type before
                // anything is fetched.
                WriteValue(json, name, f.FieldType, () => f.GetValue(c));
            }
        }
        foreach (var p in c.GetType().GetProperties(flags))
        {
            // Leaves out indexers, which need arguments, properties that can't be read, those
            // declared by Component itself, and those already written from their private field.
            if (p.GetIndexParameters().Length == 0 && p.CanRead && p.DeclaringType != typeof(Component) && !stored.Contains(p.Name))
                WriteValue(json, p.Name, p.PropertyType, () => p.GetValue(c));
        }
    }

    /// <summary>
    /// Goes by the declared type, not by the value: an enum, or an object field that happens to
    /// hold an int, is left out.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, string name, Type type, Func<object?> read)
    {
        object? value;
        try
        {
            // Checked before the read, so getters of other types are never run, with whatever cost
            // or side effects they have.
            if (type != typeof(bool) && type != typeof(int) && type != typeof(float) && type != typeof(string))
                return;
            value = read();
        }
        catch (TargetInvocationException)
        {
            // Reflection wraps an exception thrown by a getter in this type. That one value is
            // then left out and the rest of the report goes on.
            return;
        }
        // A null string matches none of the cases, so its key is not written.
        switch (value)
        {
            case bool b: json.WriteBoolean(name, b); break;
            case int i: json.WriteNumber(name, i); break;
            // JSON has no number for NaN or infinity and the writer throws on them, so those go to
            // the next case and are written as text, such as "NaN".
            case float f when float.IsFinite(f): json.WriteNumber(name, f); break;
            case float f: json.WriteString(name, f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case string s: json.WriteString(name, s); break;
        }
    }
}
