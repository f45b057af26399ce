using System.Numerics;
using System.Runtime.CompilerServices;

namespace Varkel.Engine.Input;

/// <summary>
/// One action of one owner's map. Its callbacks fire at the start of a frame, when the input system
/// reads the devices, also while the time scale is 0.
/// Value actions: started then performed when the value leaves zero, performed on each change, canceled
/// when it returns to zero. Button actions: started and performed on press, canceled on release; with
/// "Press(behavior=2)" performed on press and again on release (the value then reads false).
/// With several bindings the most actuated one drives.
/// </summary>
public sealed class InputAction
{
    private const float ReleaseFraction = 0.75f;

    private ActionDefinition definition;
    private Vector2 value;
    private bool pressed;
    private bool ignoreUntilRelease;
    private bool checkInitialState;
    private int pressedFrame = -1;
    private int releasedFrame = -1;

    internal InputAction(InputActionMap map, ActionDefinition definition)
    {
        Map = map;
        this.definition = definition;
    }

    public event Action<CallbackContext>? Started;

    public event Action<CallbackContext>? Performed;

    public event Action<CallbackContext>? Canceled;

    public string Name => definition.Name;

    public InputActionType Type => definition.Type;

    public string ExpectedControlType => definition.ExpectedControlType;

    public InputActionMap Map { get; }

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    public bool Enabled => Map.Enabled;

    public IReadOnlyList<InputBinding> Bindings => definition.Bindings;

    /// <summary>A two-axis action: read as a float it gives its length.</summary>
    internal bool IsVector => definition.ExpectedControlType is "Vector2" or "Dpad";

    /// <summary>The current value (zero while disabled).</summary>
    public T ReadValue<T>() where T : struct => CallbackContext.Convert<T>(Enabled ? value : Vector2.Zero, IsVector);

    public bool IsPressed() => Enabled && (Type == InputActionType.Button ? pressed : value != Vector2.Zero);

    /// <summary>
    /// What the bound controls read in this frame's device state, enabled or not and whatever the action last
    /// reported: for code that starts listening again and must not trust a value it kept from before.
    /// </summary>
    public T ReadControlValue<T>() where T : struct => CallbackContext.Convert<T>(Evaluate(Map.Asset.System.Devices, out _), IsVector);

    /// <summary>Whether the bound controls are held right now (a button past its press point), enabled or not.</summary>
    public bool IsControlPressed()
    {
        Evaluate(Map.Asset.System.Devices, out float actuation);
        return Type == InputActionType.Button ? actuation >= Gamepad.PressPoint : actuation > 0f;
    }

    public bool WasPressedThisFrame() => Enabled && pressedFrame == Map.Asset.System.Devices.FrameCount;

    public bool WasReleasedThisFrame() => Enabled && releasedFrame == Map.Asset.System.Devices.FrameCount;

    /// <summary>Removes every callback of this action.</summary>
    public void RemoveAllCallbacks()
    {
        Started = null;
        Performed = null;
        Canceled = null;
    }

    public override string ToString() => $"{Map.Name}/{Name}";

    // ---- driven by the map ------------------------------------------------------------------

    // A control let go by the swap reads as released at the next frame, through the usual path.
    internal void Rebind(ActionDefinition other) => definition = other;

    internal void OnEnabled(InputDevices devices)
    {
        Phase = InputActionPhase.Waiting;
        value = Vector2.Zero;
        pressed = false;
        ignoreUntilRelease = false;
        checkInitialState = definition.Type == InputActionType.Value || definition.InitialStateCheck;
        if (checkInitialState)
            return;
        // Without the initial check a control already held when the map is enabled counts only once let go.
        value = Evaluate(devices, out float actuation);
        if (definition.Type == InputActionType.Button && actuation >= Gamepad.PressPoint)
        {
            pressed = true;
            ignoreUntilRelease = true;
        }
    }

    internal void OnDisabled(double time)
    {
        InputActionPhase was = Phase;
        Phase = InputActionPhase.Disabled;
        value = Vector2.Zero;
        pressed = false;
        if (was is InputActionPhase.Started or InputActionPhase.Performed)
            Fire(Canceled, InputActionPhase.Canceled, Vector2.Zero, time, restore: InputActionPhase.Disabled);
        if (!Map.Enabled)
            Phase = InputActionPhase.Disabled;
    }

    internal void Process(InputDevices devices, double time)
    {
        Vector2 now = Evaluate(devices, out float actuation);
        switch (definition.Type)
        {
            case InputActionType.Value:
                ProcessValue(now, actuation, time);
                break;
            case InputActionType.PassThrough:
                if (now == value && !checkInitialState)
                    return;
                checkInitialState = false;
                value = now;
                Fire(Performed, InputActionPhase.Performed, now, time, restore: InputActionPhase.Waiting);
                break;
            default:
                ProcessButton(now, actuation, devices.FrameCount, time);
                break;
        }
    }

    private void ProcessValue(Vector2 now, float actuation, double time)
    {
        if (checkInitialState)
        {
            checkInitialState = false;
            value = Vector2.Zero;
        }
        if (now == value)
            return;
        value = now;
        if (actuation > 0f)
        {
            if (Phase == InputActionPhase.Waiting)
            {
                if (!Fire(Started, InputActionPhase.Started, now, time, restore: InputActionPhase.Started))
                    return;
            }
            Fire(Performed, InputActionPhase.Performed, now, time, restore: InputActionPhase.Performed);
        }
        else if (Phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            Fire(Canceled, InputActionPhase.Canceled, Vector2.Zero, time, restore: InputActionPhase.Waiting);
        }
    }

    private void ProcessButton(Vector2 now, float actuation, int frame, double time)
    {
        checkInitialState = false;
        value = now;
        bool down = pressed ? actuation >= Gamepad.PressPoint * ReleaseFraction : actuation >= Gamepad.PressPoint;
        if (down == pressed)
            return;
        pressed = down;
        if (down)
            pressedFrame = frame;
        else
            releasedFrame = frame;
        if (ignoreUntilRelease)
        {
            ignoreUntilRelease = down;
            return;
        }
        bool press = definition.Interaction == InteractionKind.Press;
        PressBehavior behavior = press ? definition.Behavior : PressBehavior.PressOnly;
        if (down)
        {
            if (!Fire(Started, InputActionPhase.Started, now, time, restore: InputActionPhase.Started))
                return;
            if (behavior != PressBehavior.ReleaseOnly)
                Fire(Performed, InputActionPhase.Performed, now, time, restore: InputActionPhase.Performed);
            return;
        }
        if (behavior == PressBehavior.PressOnly)
            Fire(Canceled, InputActionPhase.Canceled, Vector2.Zero, time, restore: InputActionPhase.Waiting);
        else
            Fire(Performed, InputActionPhase.Performed, now, time, restore: InputActionPhase.Waiting);
    }

    /// <summary>Runs one phase's callbacks; false when a callback disabled the map, so the rest is skipped.</summary>
    private bool Fire(Action<CallbackContext>? callbacks, InputActionPhase phase, Vector2 reported, double time, InputActionPhase restore)
    {
        Phase = phase;
        if (callbacks is not null)
        {
            var context = new CallbackContext(this, phase, reported, time);
            try
            {
                callbacks(context);
            }
            catch (Exception ex)
            {
                Map.Asset.System.ReportCallbackError(this, ex);
            }
        }
        if (!Map.Enabled)
            return false;
        Phase = restore;
        return true;
    }

    private Vector2 Evaluate(InputDevices devices, out float actuation)
    {
        Vector2 best = Vector2.Zero;
        float bestActuation = 0f;
        ResolvedBinding[] bindings = definition.Resolved;
        for (int i = 0; i < bindings.Length; i++)
        {
            ResolvedBinding b = bindings[i];
            Vector2 v;
            switch (b.Composite)
            {
                case CompositeKind.Vector2D:
                    v = new Vector2(Part(b.Right, b.Mode, devices) - Part(b.Left, b.Mode, devices), Part(b.Up, b.Mode, devices) - Part(b.Down, b.Mode, devices));
                    if (b.Mode == CompositeMode.DigitalNormalized && v != Vector2.Zero)
                        v = Vector2.Normalize(v);
                    break;
                case CompositeKind.Axis1D:
                    v = new Vector2(Part(b.Right, b.Mode, devices) - Part(b.Left, b.Mode, devices), 0f);
                    break;
                default:
                    v = b.Control.Shape == ControlShape.Vector2 ? b.Control.ReadVector(devices) : new Vector2(b.Control.ReadFloat(devices), 0f);
                    break;
            }
            float a = v.Length();
            if (a > bestActuation)
            {
                bestActuation = a;
                best = v;
            }
        }
        actuation = bestActuation;
        return best;
    }

    private static float Part(in InputControl control, CompositeMode mode, InputDevices devices)
    {
        if (control.IsNone)
            return 0f;
        float v = control.ReadFloat(devices);
        return mode == CompositeMode.Analog ? v : v >= Gamepad.PressPoint ? 1f : 0f;
    }

    /// <summary>What a callback receives: the action, the phase and the value at that moment.</summary>
    public readonly struct CallbackContext
    {
        private readonly Vector2 value;

        internal CallbackContext(InputAction action, InputActionPhase phase, Vector2 value, double time)
        {
            Action = action;
            Phase = phase;
            this.value = value;
            Time = time;
        }

        public InputAction Action { get; }

        public InputActionPhase Phase { get; }

        /// <summary>Unscaled seconds since the world started.</summary>
        public double Time { get; }

        public bool IsStarted => Phase == InputActionPhase.Started;

        public bool IsPerformed => Phase == InputActionPhase.Performed;

        public bool IsCanceled => Phase == InputActionPhase.Canceled;

        /// <summary>Vector2, float (a vector reads as its length) or bool (pressed).</summary>
        public T ReadValue<T>() where T : struct => Convert<T>(value, Action.IsVector);

        /// <summary>True when the value is at or above the press point.</summary>
        public bool ReadValueAsButton() => value.Length() >= Gamepad.PressPoint;

        public override string ToString() => $"{Action} {Phase} {value}";

        internal static T Convert<T>(Vector2 v, bool isVector) where T : struct
        {
            if (typeof(T) == typeof(Vector2))
                return Unsafe.As<Vector2, T>(ref v);
            if (typeof(T) == typeof(float))
            {
                float f = isVector ? v.Length() : v.X;
                return Unsafe.As<float, T>(ref f);
            }
            if (typeof(T) == typeof(bool))
            {
                bool b = v.Length() >= Gamepad.PressPoint;
                return Unsafe.As<bool, T>(ref b);
            }
            throw new InvalidOperationException($"An input value reads as Vector2, float or bool, not {typeof(T).Name}");
        }
    }
}
