/*
 * Replays a JSON list of device changes into a world's InputDevices. Load reads a file and passes
 * its text to Parse, which has ParseEvent check each entry and reduce it to one Event, so the JSON
 * isn't needed during playback. BeforeFrame then writes the events that have come due into the
 * live device state, where the next device snapshot picks them up. Progress between calls lives in
 * the applied flags and firstPending, and Rewind resets both.
 */
using System.Numerics;
using System.Text.Json;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;

namespace Varkel.Engine.Input;

/// <summary>
/// A replay of device changes: a JSON list of events (or {"events": [...]}), each due at a frame
/// ("frame": 0 is before the first frame) or at a time ("time": unscaled seconds since the start), and
/// each one device change:
///   {"key": "e", "down": true}
///   {"button": "buttonSouth", "down": true, "pad": 0}
///   {"stick": "leftStick", "value": [1, 0], "pad": 0}
///   {"trigger": "leftTrigger", "value": 0.8}
///   {"touch": "began" | "moved" | "ended" | "canceled", "finger": 1, "position": [x, y]} (no position needed to end or cancel)
///   {"mouse": "move", "position": [x, y]}, {"mouse": "down" | "up", "button": "left"}, {"mouse": "scroll", "value": [0, 1]}
///   {"screen": [width, height]}
/// Positions are pixels with the origin at the bottom left. Due events are applied in file order
/// just before their frame, exactly as a host writing the devices would.
/// </summary>
public sealed class InputScript : IScriptedInput
{
    private enum Kind : byte { Key, Button, Stick, Trigger, TouchDown, TouchEnd, TouchCancel, MouseMove, MouseButton, MouseScroll, Screen }

    /// <summary>
    /// One flat record serves all kinds of event. Kind decides which of the other fields have a
    /// meaning, and ParseEvent leaves the rest at their defaults.
    /// </summary>
    private struct Event
    {
        /// <summary>
        /// Selects which of Time and Frame is compared in BeforeFrame; the other one stays 0.
        /// </summary>
        public bool ByTime;
        public int Frame;
        public double Time;
        public Kind Kind;
        /// <summary>
        /// The key, pad button, stick or mouse button as a number, or the finger id for a touch.
        /// Apply casts it back according to Kind.
        /// </summary>
        public int Code;
        public int Pad;
        public bool Down;
        /// <summary>
        /// A stick vector, position, scroll amount or screen size. A trigger keeps its value in X,
        /// and a touch end without a position holds NaN.
        /// </summary>
        public Vector2 Value;
    }

    private readonly Event[] events;
    /// <summary>
    /// Runs parallel to events. A flag per event is needed because events may come due in a
    /// different order from the file.
    /// </summary>
    private readonly bool[] applied;
    /// <summary>
    /// Everything before this index has been applied. Later events may have been applied too, so
    /// the flags still have to be checked.
    /// </summary>
    private int firstPending;

    private InputScript(Event[] events)
    {
        this.events = events;
        applied = new bool[events.Length];
    }

    public int EventCount => events.Length;

    /// <summary>
    /// True from the start for an empty list. Otherwise it turns true at the end of the BeforeFrame
    /// call that applies the last outstanding event.
    /// </summary>
    public bool Finished => firstPending >= events.Length;

    public static InputScript Load(string path)
    {
        if (!File.Exists(path))
            throw new InputFormatException($"{path}: file not found");
        if (!JsonReading.TryReadText(path, out string? text, out string? problem))
            throw new InputFormatException($"{Path.GetFileName(path)}: {problem}");
        return Parse(text, Path.GetFileName(path));
    }

    public static InputScript Parse(string json, string source = "input script")
    {
        if (!JsonReading.TryParse(json, out JsonDocument? doc, out string? problem))
            throw new InputFormatException($"{source}: {problem}");
        // Disposing the document here is fine because each Event holds plain numbers and flags,
        // with no reference to a JsonElement.
        using (doc)
        {
            JsonElement list = doc.RootElement;
            // An object without "events" is left as it is and fails the array check that follows.
            if (list.ValueKind == JsonValueKind.Object && list.TryGetProperty("events", out JsonElement inner))
                list = inner;
            if (list.ValueKind != JsonValueKind.Array)
                throw new InputFormatException($"{source}: expected a list of events");
            var events = new List<Event>();
            int index = 0;
            // Events are numbered from 0 in error messages, so a mistake in the first entry is
            // reported as "event 0".
            foreach (JsonElement e in list.EnumerateArray())
                events.Add(ParseEvent(e, $"{source}: event {index++}"));
            return new InputScript(events.ToArray());
        }
    }

    /// <summary>
    /// Call this before the input system takes the frame's snapshot, or the changes are seen a
    /// frame later. A key's down and up that fall due in the same call leave it up, so no frame
    /// sees the press; give them different frames.
    /// </summary>
    public void BeforeFrame(World world, int frame)
    {
        InputDevices devices = InputSystem.For(world).Devices;
        double now = world.Time.UnscaledTimeAsDouble;
        // The scan goes on past events that aren't due, because the file need not be sorted. With
        // frames 5 and 2, the second event is applied at frame 2 while firstPending stays 0; at
        // frame 5 the first is applied and firstPending moves to 2.
        for (int i = firstPending; i < events.Length; i++)
        {
            if (applied[i])
                continue;
            ref readonly Event e = ref events[i];
            // The small tolerance keeps rounding in the clock from delaying an event by a frame:
            // one at 0.5 is due when the clock reads 0.4999995. Comparing with <= also lets an
            // event whose exact frame was passed over still be applied.
            bool due = e.ByTime ? e.Time <= now + 1e-6 : e.Frame <= frame;
            if (!due)
                continue;
            applied[i] = true;
            Apply(devices, e);
        }
        while (firstPending < events.Length && applied[firstPending])
            firstPending++;
    }

    /// <summary>Starts the replay over (the devices keep what they were given).</summary>
    public void Rewind()
    {
        // Only the script's own progress is reset. Due events are still judged by the caller's
        // frame number and the world's clock, so if those keep running, the events they have
        // already passed are all applied in the next BeforeFrame.
        Array.Clear(applied);
        firstPending = 0;
    }

    /// <summary>
    /// ParseEvent has already matched the codes to known names and checked the pad index, so the
    /// casts here need no further checks.
    /// </summary>
    private static void Apply(InputDevices devices, in Event e)
    {
        switch (e.Kind)
        {
            case Kind.Key: devices.SetKey((Key)e.Code, e.Down); break;
            case Kind.Button: devices.SetGamepadButton(e.Pad, (GamepadButton)e.Code, e.Down); break;
            case Kind.Trigger: devices.SetGamepadButtonValue(e.Pad, (GamepadButton)e.Code, e.Value.X); break;
            case Kind.Stick: devices.SetStick(e.Pad, (GamepadStick)e.Code, e.Value); break;
            case Kind.TouchDown: devices.SetTouch(e.Code, e.Value); break;
            case Kind.TouchEnd:
                // NaN is the mark ParseEvent leaves when "ended" came without a position; the
                // finger then ends without a new one.
                if (float.IsNaN(e.Value.X))
                    devices.EndTouch(e.Code);
                else
                    devices.Touchscreen.EndTouch(e.Code, e.Value);
                break;
            case Kind.TouchCancel: devices.CancelTouch(e.Code); break;
            case Kind.MouseMove: devices.SetMousePosition(e.Value); break;
            case Kind.MouseButton: devices.SetMouseButton((MouseButton)e.Code, e.Down); break;
            case Kind.MouseScroll: devices.Mouse.AddScroll(e.Value); break;
            // The casts drop fractions, so a width of 1280.9 becomes 1280.
            case Kind.Screen: devices.SetScreenSize((int)e.Value.X, (int)e.Value.Y); break;
        }
    }

    private static Event ParseEvent(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new InputFormatException($"{where}: expected an object");
        var ev = new Event();
        bool hasFrame = e.TryGetProperty("frame", out JsonElement frame);
        bool hasTime = e.TryGetProperty("time", out JsonElement time);
        // Equal flags mean that both were given or neither was, and either way the due moment is
        // unclear.
        if (hasFrame == hasTime)
            throw new InputFormatException($"{where}: give exactly one of \"frame\" and \"time\"");
        if (hasFrame)
        {
            // The kind is tested first because TryGetInt32 throws on a value that isn't a number.
            // A fraction such as 1.5 makes it return false.
            if (frame.ValueKind != JsonValueKind.Number || !frame.TryGetInt32(out ev.Frame) || ev.Frame < 0)
                throw new InputFormatException($"{where}: \"frame\" must be a whole number from 0");
        }
        else
        {
            if (time.ValueKind != JsonValueKind.Number || !time.TryGetDouble(out ev.Time) || ev.Time < 0 || double.IsNaN(ev.Time))
                throw new InputFormatException($"{where}: \"time\" must be seconds from 0");
            ev.ByTime = true;
        }
        ev.Pad = e.TryGetProperty("pad", out JsonElement pad) && pad.TryGetInt32(out int p) ? p : 0;
        // GetGamepad clamps its index, so without this check pad 7 would quietly drive pad 3.
        if (ev.Pad is < 0 or >= InputDevices.MaxGamepads)
            throw new InputFormatException($"{where}: \"pad\" must be 0 to {InputDevices.MaxGamepads - 1}");

        // The tests below are separate ifs, not an else chain, so that an entry naming two devices
        // is counted twice and rejected at the end.
        int kinds = 0;
        if (e.TryGetProperty("key", out JsonElement key))
        {
            kinds++;
            ev.Kind = Kind.Key;
            if (!Keyboard.TryParseKey(Text(key), out Key k))
                throw new InputFormatException($"{where}: unknown key '{Text(key)}'");
            ev.Code = (int)k;
            ev.Down = Down(e, where);
        }
        // A mouse event uses "button" as well, for the mouse button's name, so an entry with
        // "mouse" must not be read as a pad button.
        if (e.TryGetProperty("button", out JsonElement button) && !e.TryGetProperty("mouse", out _))
        {
            kinds++;
            ev.Kind = Kind.Button;
            if (!Gamepad.TryParseButton(Text(button), out GamepadButton b))
                throw new InputFormatException($"{where}: unknown gamepad button '{Text(button)}'");
            ev.Code = (int)b;
            ev.Down = Down(e, where);
        }
        if (e.TryGetProperty("stick", out JsonElement stick))
        {
            kinds++;
            ev.Kind = Kind.Stick;
            if (!Gamepad.TryParseStick(Text(stick), out GamepadStick s))
                throw new InputFormatException($"{where}: unknown stick '{Text(stick)}'");
            ev.Code = (int)s;
            ev.Value = Vector(e, "value", where);
        }
        if (e.TryGetProperty("trigger", out JsonElement trigger))
        {
            kinds++;
            ev.Kind = Kind.Trigger;
            // TryParseButton accepts other pad buttons too, so the result is narrowed to the two
            // triggers.
            if (!Gamepad.TryParseButton(Text(trigger), out GamepadButton b) || b is not (GamepadButton.LeftTrigger or GamepadButton.RightTrigger))
                throw new InputFormatException($"{where}: unknown trigger '{Text(trigger)}'");
            ev.Code = (int)b;
            if (!e.TryGetProperty("value", out JsonElement v) || v.ValueKind != JsonValueKind.Number)
                throw new InputFormatException($"{where}: a trigger needs a \"value\" from 0 to 1");
            ev.Value = new Vector2(v.GetSingle(), 0f);
        }
        if (e.TryGetProperty("touch", out JsonElement touch))
        {
            kinds++;
            ev.Kind = Text(touch) switch
            {
                "began" or "moved" => Kind.TouchDown,
                "ended" => Kind.TouchEnd,
                "canceled" => Kind.TouchCancel,
                _ => throw new InputFormatException($"{where}: touch must be \"began\", \"moved\", \"ended\" or \"canceled\""),
            };
            if (!e.TryGetProperty("finger", out JsonElement finger) || !finger.TryGetInt32(out ev.Code))
                throw new InputFormatException($"{where}: a touch needs a \"finger\" id");
            // A finger going down or moving must have a position; for the other phases it is
            // optional, but still checked when present.
            if (ev.Kind == Kind.TouchDown || e.TryGetProperty("position", out _))
                ev.Value = Vector(e, "position", where);
            else
                ev.Value = new Vector2(float.NaN, float.NaN);
        }
        if (e.TryGetProperty("mouse", out JsonElement mouse))
        {
            kinds++;
            switch (Text(mouse))
            {
                case "move":
                    ev.Kind = Kind.MouseMove;
                    ev.Value = Vector(e, "position", where);
                    break;
                case "down":
                case "up":
                    ev.Kind = Kind.MouseButton;
                    ev.Down = Text(mouse) == "down";
                    // Leaving out "button" means the left one.
                    string name = e.TryGetProperty("button", out JsonElement mb) ? Text(mb) : "left";
                    if (!Mouse.TryParseButton(name, out MouseButton m))
                        throw new InputFormatException($"{where}: unknown mouse button '{name}'");
                    ev.Code = (int)m;
                    // An event carries one change, and Apply would ignore a position on a button
                    // event, so it is refused rather than lost.
                    if (e.TryGetProperty("position", out _))
                        throw new InputFormatException($"{where}: move the mouse with a separate \"move\" event");
                    break;
                case "scroll":
                    ev.Kind = Kind.MouseScroll;
                    ev.Value = Vector(e, "value", where);
                    break;
                default:
                    throw new InputFormatException($"{where}: mouse must be \"move\", \"down\", \"up\" or \"scroll\"");
            }
        }
        if (e.TryGetProperty("screen", out _))
        {
            kinds++;
            ev.Kind = Kind.Screen;
            ev.Value = Vector(e, "screen", where);
            // Testing against 1 rather than 0 rejects 0.5, which the cast in Apply would turn into
            // 0.
            if (ev.Value.X < 1 || ev.Value.Y < 1)
                throw new InputFormatException($"{where}: the screen size must be positive");
        }
        // An entry with only "frame" counts 0, and one with both "key" and "stick" counts 2; both
        // fail.
        if (kinds != 1)
            throw new InputFormatException($"{where}: expected exactly one of key, button, stick, trigger, touch, mouse, screen");
        return ev;
    }

    /// <summary>
    /// A value that isn't a string is read as its JSON text, so {"key": 1} gives "1", which the
    /// keyboard knows as Digit1.
    /// </summary>
    private static string Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.ToString();

    private static bool Down(JsonElement e, string where)
    {
        if (!e.TryGetProperty("down", out JsonElement d) || d.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new InputFormatException($"{where}: needs \"down\": true or false");
        return d.ValueKind == JsonValueKind.True;
    }

    private static Vector2 Vector(JsonElement e, string name, string where)
    {
        // The array test and length test come first because reading v[0] or v[1] throws on
        // anything else.
        if (!e.TryGetProperty(name, out JsonElement v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
            || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw new InputFormatException($"{where}: \"{name}\" must be [x, y]");
        return new Vector2(v[0].GetSingle(), v[1].GetSingle());
    }
}
