using Varkel.Engine.Input;

namespace Varkel.Input;

/// <summary>
/// One line of the controls page: an action of the character controls on one device, with the action-map
/// bindings it stands for. Interact is one line for the three actions that share its key (press, push and
/// pull, hold), so they can never drift apart; the pad's movement is the stick it reads.
/// </summary>
public sealed class ControlSlot
{
    private ControlSlot(int index, string id, string label, InputDeviceKind device, bool stick, params (string Action, string? Part)[] targets)
    {
        Index = index;
        Id = id;
        Label = label;
        Device = device;
        IsStick = stick;
        Targets = targets;
    }

    /// <summary>Its place in <see cref="All"/>.</summary>
    public int Index { get; }

    /// <summary>The name the stored bindings use ("jump", "moveLeft").</summary>
    public string Id { get; }

    /// <summary>What the page and the pause menu call it.</summary>
    public string Label { get; }

    public InputDeviceKind Device { get; }

    /// <summary>Bound to a whole stick rather than a key or button.</summary>
    public bool IsStick { get; }

    /// <summary>The actions (and composite parts) of "CharacterControls" this line binds.</summary>
    public IReadOnlyList<(string Action, string? Part)> Targets { get; }

    public override string ToString() => $"{Device} {Label}";

    public static readonly IReadOnlyList<ControlSlot> All = Build();

    public static ControlSlot? Find(InputDeviceKind device, string id)
    {
        foreach (ControlSlot slot in All)
        {
            if (slot.Device == device && slot.Id == id)
                return slot;
        }
        return null;
    }

    /// <summary>The line a binding of the shipped map belongs to, or null for one no line covers.</summary>
    public static ControlSlot? ForBinding(InputDeviceKind device, string action, string? part)
    {
        foreach (ControlSlot slot in All)
        {
            if (slot.Device != device)
                continue;
            foreach (var (a, p) in slot.Targets)
            {
                if (a == action && string.Equals(p, part, StringComparison.OrdinalIgnoreCase))
                    return slot;
            }
        }
        return null;
    }

    private static ControlSlot[] Build()
    {
        var list = new List<ControlSlot>();
        void Add(string id, string label, InputDeviceKind device, bool stick, params (string, string?)[] targets) =>
            list.Add(new ControlSlot(list.Count, id, label, device, stick, targets));

        const InputDeviceKind K = InputDeviceKind.Keyboard;
        const InputDeviceKind G = InputDeviceKind.Gamepad;
        Add("moveUp", "Up / climb", K, false, ("Movement", "up"));
        Add("moveDown", "Down / crouch", K, false, ("Movement", "down"));
        Add("moveLeft", "Left", K, false, ("Movement", "left"));
        Add("moveRight", "Right", K, false, ("Movement", "right"));
        Add("jump", "Jump", K, false, ("Jump", null));
        Add("interact", "Interact", K, false, ("Interact", null), ("InteractBox", null), ("InteractHold", null));
        Add("holdBreath", "Hold breath", K, false, ("HoldBreath", null));
        Add("pause", "Pause", K, false, ("Pause", null));
        Add("move", "Move", G, true, ("Movement", null));
        Add("jump", "Jump", G, false, ("Jump", null));
        Add("interact", "Interact", G, false, ("Interact", null), ("InteractBox", null), ("InteractHold", null));
        Add("holdBreath", "Hold breath", G, false, ("HoldBreath", null));
        Add("pause", "Pause", G, false, ("Pause", null));
        return list.ToArray();
    }
}
