/*
 * Turns skeleton JSON into a SkeletonData, checking structure and cross-references on the way so
 * that names become array indices. Parse drives the work in a fixed order: bones, then slots, then
 * animations, then mixes, because each stage looks up names that an earlier one produced. The
 * methods are static and share no fields; what they pass along is one JsonReader, which reads
 * values and builds the errors, and the SkeletonData being filled. The first problem throws, so a
 * caller gets a whole skeleton or none.
 */
using System.Numerics;
using System.Text.Json;
using Varkel.Engine.Content;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Animation;

/// <summary>
/// Reads skeleton JSON (content/skeletons/NAME.json). Every error names the file and the element,
/// such as "skeletons/Figure.json: animations.walk.bones.armL.rotate[2]: missing "time"".
/// </summary>
public static class SkeletonDataLoader
{
    /// <summary>
    /// The display name does double duty: it labels errors, and Parse falls back to it for the
    /// skeleton's name.
    /// </summary>
    public static SkeletonData LoadFile(string fullPath, string displayName)
    {
        return Parse(JsonReader.ReadFile(fullPath, displayName), displayName);
    }

    public static SkeletonData Parse(string json, string file)
    {
        JsonDocument doc = JsonReader.ParseDocument(json, file);
        // The JsonElements below read from this document's memory and stop working once it is
        // disposed, so everything kept in the result must be copied out as strings, numbers or
        // arrays before the block ends.
        using (doc)
        {
            var r = new JsonReader(file);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw r.Fail("root", "expected an object");
            // Without a "name", the file name serves: "skeletons/Figure.json" gives "Figure".
            string name = r.OptionalString(root, "name", "root") ?? Path.GetFileNameWithoutExtension(file);
            BoneData[] bones = ReadBones(r, root);
            // Slots refer to bones by name, but SkeletonData.FindBone can't help yet because the
            // constructor needs the finished slots. This map bridges the gap.
            var boneNames = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var b in bones)
                boneNames[b.Name] = b.Index;
            SlotData[] slots = ReadSlots(r, root, boneNames);
            // The constructor builds its name lookups and the setup pose from these arrays at
            // once, so both must be complete here; a bone changed later would not reach
            // SetupBones.
            var data = new SkeletonData(name, bones, slots)
            {
                DefaultMix = r.Float(root, "defaultMix", "root", SkeletonData.StandardMix),
            };
            ReadAnimations(r, root, data);
            // Must follow ReadAnimations, since both names of a mix are checked against the clips
            // already added.
            ReadMixes(r, root, data);
            return data;
        }
    }

    /// <summary>
    /// Returns bones in file order, with Index equal to array position and each parent at a lower
    /// index than its children. Code that walks the array forwards can therefore rely on a parent
    /// being handled first.
    /// </summary>
    private static BoneData[] ReadBones(JsonReader r, JsonElement root)
    {
        JsonElement arr = r.Array(root, "bones", "root", required: true);
        var list = new List<BoneData>();
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            string where = JsonReader.Index("bones", i);
            if (e.ValueKind != JsonValueKind.Object)
                throw r.Fail(where, "expected an object");
            // Once the name is known it joins the error path, so later messages read like
            // "bones[2] 'armL'" in place of a bare index.
            string bname = r.String(e, "name", where);
            where += " '" + bname + "'";
            if (byName.ContainsKey(bname))
                throw r.Fail(where, "a bone of this name is already declared");
            var bone = new BoneData
            {
                Name = bname,
                Index = i,
                X = r.Float(e, "x", where, 0f),
                Y = r.Float(e, "y", where, 0f),
                Rotation = r.Float(e, "rotation", where, 0f),
                ScaleX = r.Float(e, "scaleX", where, 1f),
                ScaleY = r.Float(e, "scaleY", where, 1f),
            };
            string? parent = r.OptionalString(e, "parent", where);
            if (parent is null)
            {
                // Bone 0 keeps Parent at -1 and is the single root. It can't name a parent either,
                // because byName is still empty and the lookup below would fail.
                if (i > 0)
                    throw r.Fail(where, "only the first bone may have no parent");
            }
            else if (!byName.TryGetValue(parent, out bone.Parent))
            {
                throw r.Fail(where, $"parent '{parent}' is not a bone declared before it");
            }
            // Registered only after the parent lookup, so a bone that names itself as parent is
            // rejected along with forward references. That rules out cycles.
            byName[bname] = i;
            list.Add(bone);
            i++;
        }
        if (list.Count == 0)
            throw r.Fail("bones", "a skeleton needs at least one bone");
        return list.ToArray();
    }

    /// <summary>
    /// Slots are optional, and a missing array gives an empty result. File order becomes both the
    /// slot's Index and its setup draw order, so reordering the JSON changes what is drawn on top.
    /// </summary>
    private static SlotData[] ReadSlots(JsonReader r, JsonElement root, Dictionary<string, int> bones)
    {
        JsonElement arr = r.Array(root, "slots", "root", required: false);
        var list = new List<SlotData>();
        if (arr.ValueKind != JsonValueKind.Array)
            return list.ToArray();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            string where = JsonReader.Index("slots", i);
            if (e.ValueKind != JsonValueKind.Object)
                throw r.Fail(where, "expected an object");
            string sname = r.String(e, "name", where);
            where += " '" + sname + "'";
            if (!names.Add(sname))
                throw r.Fail(where, "a slot of this name is already declared");
            string bone = r.String(e, "bone", where);
            if (!bones.TryGetValue(bone, out int boneIndex))
                throw r.Fail(where, $"bone '{bone}' not found");
            var slot = new SlotData { Name = sname, Index = i, Bone = boneIndex, Color = r.Color(e, "color", where, Color.White) };
            JsonElement atts = r.Object(e, "attachments", where, required: false);
            var attList = new List<AttachmentData>();
            if (atts.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in atts.EnumerateObject())
                    attList.Add(ReadAttachment(r, p.Value, p.Name, where + ".attachments." + p.Name));
            }
            // Assigned before the setup attachment is resolved, because FindAttachment searches
            // this array.
            slot.Attachments = attList.ToArray();
            string? setup = r.OptionalString(e, "attachment", where);
            // With no "attachment", SetupAttachment stays at -1 and the slot shows nothing in the
            // setup pose. A name that doesn't resolve would also give -1, so it is rejected here
            // to keep a misspelling from looking like an intentionally empty slot.
            if (setup is not null)
            {
                slot.SetupAttachment = slot.FindAttachment(setup);
                if (slot.SetupAttachment < 0)
                    throw r.Fail(where + ".attachment", $"attachment '{setup}' is not one of the slot's attachments");
            }
            list.Add(slot);
            i++;
        }
        return list.ToArray();
    }

    /// <summary>
    /// Reads the fields common to all kinds first, then what only polygons and regions need, and
    /// finally works out Local from the finished placement.
    /// </summary>
    private static AttachmentData ReadAttachment(JsonReader r, JsonElement e, string name, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw r.Fail(where, "expected an object");
        string type = r.String(e, "type", where);
        var a = new AttachmentData
        {
            Name = name,
            Kind = type switch
            {
                "rectangle" => AttachmentKind.Rectangle,
                "ellipse" => AttachmentKind.Ellipse,
                "polygon" => AttachmentKind.Polygon,
                "capsule" => AttachmentKind.Capsule,
                "region" => AttachmentKind.Region,
                _ => throw r.Fail(where + ".type", $"unknown attachment type '{type}'; use rectangle, ellipse, polygon, capsule or region"),
            },
            Color = r.Color(e, "color", where, Color.White),
            X = r.Float(e, "x", where, 0f),
            Y = r.Float(e, "y", where, 0f),
            Rotation = r.Float(e, "rotation", where, 0f),
            Width = r.Float(e, "width", where, 1f),
            Height = r.Float(e, "height", where, 1f),
        };
        if (a.Kind == AttachmentKind.Polygon)
        {
            JsonElement pts = r.Array(e, "points", where, required: true);
            var points = new List<Vector2>();
            int k = 0;
            foreach (var p in pts.EnumerateArray())
            {
                // The array kind and length are tested before p[0] and p[1] are touched, since
                // indexing a non-array or a short one would throw an exception without the file
                // and element in it.
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2
                    || p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number)
                    throw r.Fail(JsonReader.Index(where + ".points", k), "expected [x, y]");
                points.Add(new Vector2(p[0].GetSingle(), p[1].GetSingle()));
                k++;
            }
            if (points.Count < 3)
                throw r.Fail(where + ".points", "a polygon needs at least 3 points");
            a.Points = points.ToArray();
        }
        // The rect picks pixels in the image and does not set the drawn size. Width and Height
        // come from their own properties, so a region that leaves them out is 1 by 1 whatever its
        // rect.
        if (a.Kind == AttachmentKind.Region)
        {
            a.Image = r.String(e, "image", where);
            JsonElement rect = r.Array(e, "rect", where, required: true);
            // Checked before the loop, so f[k++] can't run past the four elements.
            if (rect.GetArrayLength() != 4)
                throw r.Fail(where + ".rect", "expected [x, y, width, height] in pixels");
            float[] f = new float[4];
            int k = 0;
            foreach (var v in rect.EnumerateArray())
            {
                if (v.ValueKind != JsonValueKind.Number)
                    throw r.Fail(where + ".rect", "expected [x, y, width, height] in pixels");
                f[k++] = v.GetSingle();
            }
            a.Region = new RegionRect(f[0], f[1], f[2], f[3]);
        }
        // System.Numerics applies the left matrix first, so the shape turns about its own origin
        // and is then moved. With Rotation 90 and X 10, the point (1, 0) turns to (0, 1) and lands
        // on (10, 1); in the other order it would swing round the bone to (0, 11). Width and
        // Height are not part of the matrix.
        a.Local = Matrix3x2.CreateRotation(a.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(a.X, a.Y);
        return a;
    }

    private static void ReadAnimations(JsonReader r, JsonElement root, SkeletonData data)
    {
        JsonElement anims = r.Object(root, "animations", "root", required: false);
        if (anims.ValueKind != JsonValueKind.Object)
            return;
        foreach (var p in anims.EnumerateObject())
        {
            string where = "animations." + p.Name;
            if (p.Value.ValueKind != JsonValueKind.Object)
                throw r.Fail(where, "expected an object");
            data.AddAnimation(ReadAnimation(r, p.Value, p.Name, where, data));
        }
    }

    /// <summary>
    /// Builds one clip from its bone, slot, draw order and event sections, each of them optional.
    /// Bones and slots are looked up in data, so its constructor must have run.
    /// </summary>
    private static SkeletonClip ReadAnimation(JsonReader r, JsonElement e, string name, string where, SkeletonData data)
    {
        var timelines = new List<Timeline>();
        // Latest key or event time seen so far; it becomes the duration when the JSON gives none.
        float end = 0f;

        JsonElement bones = r.Object(e, "bones", where, required: false);
        if (bones.ValueKind == JsonValueKind.Object)
        {
            foreach (var b in bones.EnumerateObject())
            {
                string bw = where + ".bones." + b.Name;
                int bone = data.FindBone(b.Name);
                if (bone < 0)
                    throw r.Fail(bw, $"bone '{b.Name}' not found");
                if (b.Value.ValueKind != JsonValueKind.Object)
                    throw r.Fail(bw, "expected an object of timelines (rotate, translate, scale)");
                foreach (var t in b.Value.EnumerateObject())
                {
                    string tw = bw + "." + t.Name;
                    BoneProperty prop = t.Name switch
                    {
                        "rotate" => BoneProperty.Rotate,
                        "translate" => BoneProperty.Translate,
                        "scale" => BoneProperty.Scale,
                        _ => throw r.Fail(tw, "unknown bone timeline; use rotate, translate or scale"),
                    };
                    // Rotation has one number per key, translate and scale have two. This list
                    // sets both the property names read and the stride of the values array.
                    string[] channels = prop == BoneProperty.Rotate ? new[] { "value" } : new[] { "x", "y" };
                    // A channel left out of a key takes the value that changes nothing: a scale
                    // key with only "x": 2 reads as (2, 1), while a translate key with only "x": 2
                    // reads as (2, 0).
                    float fallback = prop == BoneProperty.Scale ? 1f : 0f;
                    ReadCurveKeys(r, t.Value, tw, channels, fallback, out var times, out var values, out var curves);
                    timelines.Add(new BoneTimeline(bone, prop, times, values, curves));
                    // The last time is also the greatest, since KeyTime enforces order, and it
                    // exists because KeyArray refuses empty arrays.
                    end = MathF.Max(end, times[^1]);
                }
            }
        }

        JsonElement slots = r.Object(e, "slots", where, required: false);
        if (slots.ValueKind == JsonValueKind.Object)
        {
            foreach (var s in slots.EnumerateObject())
            {
                string sw = where + ".slots." + s.Name;
                int slot = data.FindSlot(s.Name);
                if (slot < 0)
                    throw r.Fail(sw, $"slot '{s.Name}' not found");
                if (s.Value.ValueKind != JsonValueKind.Object)
                    throw r.Fail(sw, "expected an object of timelines (color, attachment)");
                foreach (var t in s.Value.EnumerateObject())
                {
                    string tw = sw + "." + t.Name;
                    if (t.Name == "color")
                    {
                        ReadColorKeys(r, t.Value, tw, out var times, out var values, out var curves);
                        timelines.Add(new SlotColorTimeline(slot, times, values, curves));
                        end = MathF.Max(end, times[^1]);
                    }
                    else if (t.Name == "attachment")
                    {
                        // The slot itself is passed because attachment names belong to one slot,
                        // and the timeline stores indices into that slot's own Attachments.
                        var tl = ReadAttachmentKeys(r, t.Value, tw, data.Slots[slot]);
                        timelines.Add(tl);
                        end = MathF.Max(end, tl.LastTime);
                    }
                    else
                    {
                        throw r.Fail(tw, "unknown slot timeline; use color or attachment");
                    }
                }
            }
        }

        JsonElement order = r.Array(e, "drawOrder", where, required: false);
        if (order.ValueKind == JsonValueKind.Array)
        {
            var tl = ReadDrawOrder(r, order, where + ".drawOrder", data);
            timelines.Add(tl);
            end = MathF.Max(end, tl.LastTime);
        }

        var events = new List<SkeletonEventKey>();
        JsonElement evs = r.Array(e, "events", where, required: false);
        if (evs.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var ev in evs.EnumerateArray())
            {
                string ew = JsonReader.Index(where + ".events", i++);
                if (ev.ValueKind != JsonValueKind.Object)
                    throw r.Fail(ew, "expected {\"time\", \"name\", \"text\"}");
                // Events, unlike timeline keys, must state their time and may appear in any order,
                // so the check here is only for negative values.
                float time = r.RequiredFloat(ev, "time", ew);
                if (time < 0f)
                    throw r.Fail(ew, "time must not be negative");
                events.Add(new SkeletonEventKey(time, r.String(ev, "name", ew), r.OptionalString(ev, "text", ew) ?? ""));
                end = MathF.Max(end, time);
            }
            // SkeletonClip expects events sorted by time. List.Sort is not stable, so events that
            // share a time may not keep their file order.
            events.Sort((a, b) => a.Time.CompareTo(b.Time));
        }

        // A stated duration wins over the key times in both directions. Keys ending at 0.8 with
        // "duration": 1 give a clip of 1 second, and "duration": 0.5 gives 0.5 with the later keys
        // still stored. A clip with neither keys nor a duration has length 0.
        float duration = r.Float(e, "duration", where, end);
        if (duration < 0f)
            throw r.Fail(where + ".duration", "must not be negative");
        return new SkeletonClip(name, duration, timelines.ToArray(), events.ToArray());
    }

    /// <summary>
    /// Guarantees at least one key, which callers depend on when they take the last time of a
    /// timeline.
    /// </summary>
    private static JsonElement KeyArray(JsonReader r, JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0)
            throw r.Fail(where, "expected a non-empty array of keys");
        return v;
    }

    /// <summary>
    /// Callers start previous at 0 and feed each result back in, so this one comparison rejects
    /// negative times as well as backward steps. Equal times pass. A missing time reads as 0, which
    /// is accepted only while previous is still 0, in practice for the first key.
    /// </summary>
    private static float KeyTime(JsonReader r, JsonElement key, string kw, float previous)
    {
        if (key.ValueKind != JsonValueKind.Object)
            throw r.Fail(kw, "expected a key object with \"time\"");
        float time = r.Float(key, "time", kw, 0f);
        if (time < previous)
            throw r.Fail(kw + ".time", "keys must be in time order");
        return time;
    }

    /// <summary>
    /// Fills parallel arrays for a bone timeline. Values are interleaved by key: channel c of key i
    /// sits at i * channels.Length + c, so for translate the y of key 2 is at 2 * 2 + 1 = 5.
    /// </summary>
    private static void ReadCurveKeys(JsonReader r, JsonElement v, string where, string[] channels, float fallback,
        out float[] times, out float[] values, out KeyCurves curves)
    {
        JsonElement arr = KeyArray(r, v, where);
        int n = arr.GetArrayLength();
        times = new float[n];
        values = new float[n * channels.Length];
        curves = new KeyCurves(n);
        int i = 0;
        float prev = 0f;
        foreach (var key in arr.EnumerateArray())
        {
            string kw = JsonReader.Index(where, i);
            prev = times[i] = KeyTime(r, key, kw, prev);
            for (int c = 0; c < channels.Length; c++)
                values[i * channels.Length + c] = r.Float(key, channels[c], kw, fallback);
            r.Curve(key, kw, curves, i);
            i++;
        }
    }

    /// <summary>
    /// Same layout as ReadCurveKeys with a fixed stride of four, in the order r, g, b, a; the alpha
    /// of key 1 is at 7. The colour is read as one value and has no fallback, so a key without it
    /// is an error.
    /// </summary>
    private static void ReadColorKeys(JsonReader r, JsonElement v, string where, out float[] times, out float[] values, out KeyCurves curves)
    {
        JsonElement arr = KeyArray(r, v, where);
        int n = arr.GetArrayLength();
        times = new float[n];
        values = new float[n * 4];
        curves = new KeyCurves(n);
        int i = 0;
        float prev = 0f;
        foreach (var key in arr.EnumerateArray())
        {
            string kw = JsonReader.Index(where, i);
            prev = times[i] = KeyTime(r, key, kw, prev);
            if (!key.TryGetProperty("color", out var cv))
                throw r.Fail(kw, "missing \"color\"");
            Color c = r.ColorValue(cv, kw + ".color");
            values[i * 4] = c.r;
            values[i * 4 + 1] = c.g;
            values[i * 4 + 2] = c.b;
            values[i * 4 + 3] = c.a;
            r.Curve(key, kw, curves, i);
            i++;
        }
    }

    /// <summary>
    /// Reads keys that switch which attachment a slot shows. They carry no curve, because an index
    /// can't be blended.
    /// </summary>
    private static SlotAttachmentTimeline ReadAttachmentKeys(JsonReader r, JsonElement v, string where, SlotData slot)
    {
        JsonElement arr = KeyArray(r, v, where);
        int n = arr.GetArrayLength();
        var times = new float[n];
        var atts = new int[n];
        int i = 0;
        float prev = 0f;
        foreach (var key in arr.EnumerateArray())
        {
            string kw = JsonReader.Index(where, i);
            prev = times[i] = KeyTime(r, key, kw, prev);
            string? name = r.OptionalString(key, "name", kw);
            // A key with no name stores -1, meaning the slot shows nothing from then on. The next
            // check tests name too, so that an unknown name is not taken for this deliberate -1.
            atts[i] = name is null ? -1 : slot.FindAttachment(name);
            if (name is not null && atts[i] < 0)
                throw r.Fail(kw + ".name", $"attachment '{name}' is not one of slot '{slot.Name}''s attachments");
            i++;
        }
        return new SlotAttachmentTimeline(slot.Index, times, atts);
    }

    /// <summary>
    /// Each key holds a full permutation of the slots, back to front: order[position] is a slot
    /// index. With slots body, arm, head, the list ["head", "body", "arm"] becomes [2, 0, 1].
    /// </summary>
    private static DrawOrderTimeline ReadDrawOrder(JsonReader r, JsonElement arr, string where, SkeletonData data)
    {
        int n = arr.GetArrayLength();
        if (n == 0)
            throw r.Fail(where, "expected a non-empty array of keys");
        var times = new float[n];
        var orders = new int[n][];
        int i = 0;
        float prev = 0f;
        foreach (var key in arr.EnumerateArray())
        {
            string kw = JsonReader.Index(where, i);
            prev = times[i] = KeyTime(r, key, kw, prev);
            JsonElement names = r.Array(key, "order", kw, required: true);
            // Allocated anew for each key because the timeline keeps the array; sharing one would
            // make all keys show the last order read.
            var order = new int[data.Slots.Length];
            var seen = new bool[data.Slots.Length];
            // The exact count, with the checks below for unknown and repeated names, proves that
            // no slot is left out. It also keeps order[k++] in bounds.
            if (names.GetArrayLength() != order.Length)
                throw r.Fail(kw + ".order", $"list every slot once ({order.Length} names), back to front");
            int k = 0;
            foreach (var s in names.EnumerateArray())
            {
                // An entry that isn't a string is treated as an unknown slot, which avoids
                // GetString throwing on a number or object.
                int slot = s.ValueKind == JsonValueKind.String ? data.FindSlot(s.GetString()!) : -1;
                if (slot < 0)
                    throw r.Fail(JsonReader.Index(kw + ".order", k), $"slot {s} not found");
                if (seen[slot])
                    throw r.Fail(JsonReader.Index(kw + ".order", k), $"slot {s} is listed twice");
                seen[slot] = true;
                order[k++] = slot;
            }
            orders[i++] = order;
        }
        return new DrawOrderTimeline(times, orders);
    }

    /// <summary>
    /// Reads optional crossfade times for pairs of animations. A pair has a direction: walk to run
    /// says nothing about run to walk, which uses DefaultMix unless it is listed too.
    /// </summary>
    private static void ReadMixes(JsonReader r, JsonElement root, SkeletonData data)
    {
        JsonElement arr = r.Array(root, "mixes", "root", required: false);
        if (arr.ValueKind != JsonValueKind.Array)
            return;
        int i = 0;
        foreach (var m in arr.EnumerateArray())
        {
            string where = JsonReader.Index("mixes", i++);
            if (m.ValueKind != JsonValueKind.Object)
                throw r.Fail(where, "expected {\"from\", \"to\", \"duration\"}");
            string from = r.String(m, "from", where);
            string to = r.String(m, "to", where);
            if (data.FindAnimation(from) is null)
                throw r.Fail(where + ".from", $"animation '{from}' not found");
            if (data.FindAnimation(to) is null)
                throw r.Fail(where + ".to", $"animation '{to}' not found");
            // SetMix raises a negative duration to 0, and a pair listed twice keeps the later
            // value.
            data.SetMix(from, to, r.RequiredFloat(m, "duration", where));
        }
    }
}
