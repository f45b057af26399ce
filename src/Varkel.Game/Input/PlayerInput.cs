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
    private const string MenuResourceName = "Varkel.Input.Menu.json";

    private static string? json;
    private static string? menuJson;

    internal readonly InputActionMap characterControls;
    internal readonly List<ICharacterControlsActions> callbackInterfaces = new();
    internal readonly InputAction movement;
    internal readonly InputAction jump;
    internal readonly InputAction interactBox;
    internal readonly InputAction interactHold;
    internal readonly InputAction interact;
    internal readonly InputAction pause;
    internal readonly InputAction holdBreath;
    private InputActionAsset? menuAsset;
    internal InputActionMap? menu;
    internal InputAction? cancel;

    private readonly World world;

    public PlayerInput(World world)
    {
        this.world = world;
        // Made from the player's bindings, and told of every change to them while it lives.
        ControlBindings bindings = ControlBindings.For(world);
        asset = InputSystem.For(world).CreateAsset(bindings.Json);
        bindings.Track(this);
        characterControls = asset.FindActionMap("CharacterControls", throwIfNotFound: true)!;
        movement = characterControls.FindAction("Movement", throwIfNotFound: true)!;
        jump = characterControls.FindAction("Jump", throwIfNotFound: true)!;
        interactBox = characterControls.FindAction("InteractBox", throwIfNotFound: true)!;
        interactHold = characterControls.FindAction("InteractHold", throwIfNotFound: true)!;
        interact = characterControls.FindAction("Interact", throwIfNotFound: true)!;
        pause = characterControls.FindAction("Pause", throwIfNotFound: true)!;
        holdBreath = characterControls.FindAction("HoldBreath", throwIfNotFound: true)!;
    }

    /// <summary>The action map's JSON text, as shipped in the content's input folder (the player's bindings are laid over it by <see cref="ControlBindings"/>).</summary>
    public static string Json => json ??= ReadResource(ResourceName);

    /// <summary>The menus' action map JSON text, as shipped beside the character controls.</summary>
    public static string MenuJson => menuJson ??= ReadResource(MenuResourceName);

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

    /// <summary>
    /// The menus' map, in an asset of its own made on first use, so only the few menu components pay for
    /// it each frame; from then on it is enabled, disabled and disposed with the character controls.
    /// </summary>
    public MenuActions Menu
    {
        get
        {
            if (menuAsset is null)
            {
                menuAsset = InputSystem.For(world).CreateAsset(MenuJson);
                menu = menuAsset.FindActionMap("Menu", throwIfNotFound: true)!;
                cancel = menu.FindAction("Cancel", throwIfNotFound: true)!;
                if (asset.Enabled)
                    menuAsset.Enable();
            }
            return new(this);
        }
    }

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Runs whenever <see cref="Enable"/> turns the input on from off.</summary>
    internal Action? Resumed { get; set; }

    public void Enable()
    {
        bool wasOff = !asset.Enabled;
        asset.Enable();
        menuAsset?.Enable();
        if (wasOff && asset.Enabled)
            Resumed?.Invoke();
    }

    public void Disable()
    {
        asset.Disable();
        menuAsset?.Disable();
    }

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    public int FindBinding(string path, out InputAction? action) => asset.FindBinding(path, out action);

    public void Dispose()
    {
        asset.Dispose();
        menuAsset?.Dispose();
    }

    private static string ReadResource(string name)
    {
        using Stream stream = typeof(PlayerInput).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The input map {name} is not built into the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
