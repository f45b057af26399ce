using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Input;

namespace Varkel.Input;

/// <summary>
/// The wrapper around the "CharacterControls" action map. Every component that reads input builds its own,
/// so enabling or disabling one component's input never touches another's.
/// </summary>
public sealed class PlayerInput : IDisposable, IEnumerable<InputAction>
{
    private const string ResourceName = "Varkel.Input.CharacterControls.json";

    private static string? json;

    internal readonly InputActionMap characterControls;
    internal readonly List<ICharacterControlsActions> callbackInterfaces = new();
    internal readonly InputAction movement;
    internal readonly InputAction jump;
    internal readonly InputAction interactBox;
    internal readonly InputAction interactHold;
    internal readonly InputAction interact;
    internal readonly InputAction pause;
    internal readonly InputAction holdBreath;
    internal readonly InputActionMap menu;
    internal readonly InputAction cancel;

    public PlayerInput(World world)
    {
        asset = InputSystem.For(world).CreateAsset(Json);
        characterControls = asset.FindActionMap("CharacterControls", throwIfNotFound: true)!;
        movement = characterControls.FindAction("Movement", throwIfNotFound: true)!;
        jump = characterControls.FindAction("Jump", throwIfNotFound: true)!;
        interactBox = characterControls.FindAction("InteractBox", throwIfNotFound: true)!;
        interactHold = characterControls.FindAction("InteractHold", throwIfNotFound: true)!;
        interact = characterControls.FindAction("Interact", throwIfNotFound: true)!;
        pause = characterControls.FindAction("Pause", throwIfNotFound: true)!;
        holdBreath = characterControls.FindAction("HoldBreath", throwIfNotFound: true)!;
        menu = asset.FindActionMap("Menu", throwIfNotFound: true)!;
        cancel = menu.FindAction("Cancel", throwIfNotFound: true)!;
    }

    /// <summary>The action map's JSON text, as shipped in the content's input folder.</summary>
    public static string Json => json ??= ReadResource();

    public InputActionAsset asset { get; }

    public string? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    public InputDevices devices => asset.Devices;

    public IReadOnlyList<string> controlSchemes => asset.ControlSchemes;

    public IEnumerable<InputBinding> bindings => asset.Bindings;

    public CharacterControlsActions CharacterControls => new(this);

    /// <summary>The menus' own map, kept apart so the character controls stay as they are.</summary>
    public MenuActions Menu => new(this);

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Runs whenever <see cref="Enable"/> turns the input on from off.</summary>
    internal Action? Resumed { get; set; }

    public void Enable()
    {
        bool wasOff = !asset.Enabled;
        asset.Enable();
        if (wasOff && asset.Enabled)
            Resumed?.Invoke();
    }

    public void Disable() => asset.Disable();

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    public int FindBinding(string path, out InputAction? action) => asset.FindBinding(path, out action);

    public void Dispose() => asset.Dispose();

    private static string ReadResource()
    {
        using Stream stream = typeof(PlayerInput).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The input map {ResourceName} is not built into the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
