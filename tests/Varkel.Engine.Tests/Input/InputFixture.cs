/*
 * Gives the input tests a headless host that runs at 1/60 second per frame, short ways to its
 * devices and character controls, and a log of action callbacks. Tests call Watch or WatchAll
 * before the steps they want recorded, because Note adds a line at the moment a callback fires.
 * They then compare Lines, which keeps the order of firing.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;

namespace Varkel.Engine.Tests.Input;

internal static class InputFixture
{
    public static string ContentRoot => ContentLibrary.FindRoot() ?? throw new InvalidOperationException("content folder not found");

    public static string CharacterControlsFile => Path.Combine(ContentRoot, "input", "CharacterControls.json");

    public static HeadlessHost NewHost() => new(new HeadlessOptions { FrameStep = 1f / 60f });

    public static InputDevices Devices(this HeadlessHost host) => InputSystem.For(host.World).Devices;

    public static InputActionMap CharacterControls(this HeadlessHost host) =>
        InputSystem.For(host.World).LoadAsset(CharacterControlsFile).FindActionMap("CharacterControls", throwIfNotFound: true)!;
}

/// <summary>Writes every callback of the actions it watches as "Action:Phase:value".</summary>
internal sealed class CallbackLog
{
    public List<string> Lines { get; } = new();

    public CallbackLog Watch(InputActionMap map, params string[] actions)
    {
        foreach (string name in actions)
        {
            InputAction action = map.FindAction(name, throwIfNotFound: true)!;
            action.Started += Note;
            action.Performed += Note;
            action.Canceled += Note;
        }
        return this;
    }

    public CallbackLog WatchAll(InputActionMap map)
    {
        foreach (var a in map.Actions)
            Watch(map, a.Name);
        return this;
    }

    /// <summary>
    /// The colon belongs to the prefix, so an action whose name merely begins with the given text
    /// is not picked up.
    /// </summary>
    public List<string> For(string action) => Lines.Where(l => l.StartsWith(action + ":", StringComparison.Ordinal)).ToList();

    private void Note(InputAction.CallbackContext ctx)
    {
        // Value actions are read as a Vector2, so a watched action of that type has to carry one;
        // other types are logged as True or False.
        string value = ctx.Action.Type == InputActionType.Value
            ? Format(ctx.ReadValue<Vector2>())
            : ctx.ReadValueAsButton().ToString();
        Lines.Add($"{ctx.Action.Name}:{ctx.Phase}:{value}");
    }

    public static string Format(Vector2 v) => $"({v.X:0.###},{v.Y:0.###})";
}
