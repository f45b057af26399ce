/*
 * Runs PlayerInput on a headless host and checks action lookup, callback registration and
 * enabling. The key tests subscribe a Recorder, enable the wrapper, set keys on the devices of the
 * host's world and step the host. The Recorder turns each callback into a line of text, which
 * Performed filters by action. The device state belongs to the world, so two wrappers made on the
 * same world see the same key.
 */
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Input;

namespace Varkel.Game.Tests.Player;

public class PlayerInputTests
{
    private sealed class Recorder : ICharacterControlsActions
    {
        public List<string> Lines { get; } = new();

        /// <summary>
        /// Reads the button while the callback runs, so a press and a release that both perform
        /// stay distinguishable: "InteractBox:Performed:True", then "InteractBox:Performed:False".
        /// </summary>
        private void Note(string name, InputAction.CallbackContext c) => Lines.Add($"{name}:{c.Phase}:{c.ReadValueAsButton()}");

        public void OnMovement(InputAction.CallbackContext c) => Note("Movement", c);
        public void OnJump(InputAction.CallbackContext c) => Note("Jump", c);
        public void OnInteractBox(InputAction.CallbackContext c) => Note("InteractBox", c);
        public void OnInteractHold(InputAction.CallbackContext c) => Note("InteractHold", c);
        public void OnInteract(InputAction.CallbackContext c) => Note("Interact", c);
        public void OnPause(InputAction.CallbackContext c) => Note("Pause", c);
        public void OnHoldBreath(InputAction.CallbackContext c) => Note("HoldBreath", c);
    }

    /// <summary>
    /// The colon in the prefix keeps "Interact" from also matching the lines of InteractBox and
    /// InteractHold. Lines of other phases are dropped.
    /// </summary>
    private static List<string> Performed(Recorder r, string action) =>
        r.Lines.FindAll(l => l.StartsWith(action + ":Performed", StringComparison.Ordinal));

    [Fact]
    public void The_wrapper_offers_the_seven_actions_of_the_shipped_map()
    {
        using var host = new HeadlessHost();
        using var input = new PlayerInput(host.World);
        var map = input.CharacterControls;
        Assert.Equal("CharacterControls", map.Get().Name);
        string[] names = { map.Movement.Name, map.Jump.Name, map.InteractBox.Name, map.InteractHold.Name, map.Interact.Name, map.Pause.Name, map.HoldBreath.Name };
        Assert.Equal(new[] { "Movement", "Jump", "InteractBox", "InteractHold", "Interact", "Pause", "HoldBreath" }, names);
        Assert.Same(map.Jump, input.FindAction("Jump"));
        Assert.True(input.Contains(map.Pause));
        Assert.Equal(0, input.FindBinding("<Gamepad>/leftStick", out var action));
        Assert.Same(map.Movement, action);
        // The texts are compared exactly, so even a whitespace change in the shipped JSON fails
        // until PlayerInput.Json gets the same change.
        string shipped = File.ReadAllText(Path.Combine(Varkel.Engine.Content.ContentLibrary.FindRoot()!, "input", "CharacterControls.json"));
        Assert.Equal(shipped, PlayerInput.Json);
    }

    [Fact]
    public void The_interact_key_fires_Interact_once_and_the_two_press_actions_on_press_and_on_release()
    {
        using var host = new HeadlessHost();
        using var input = new PlayerInput(host.World);
        var recorder = new Recorder();
        input.CharacterControls.AddCallbacks(recorder);
        input.Enable();
        var devices = InputSystem.For(host.World).Devices;
        devices.SetKey("e", true);
        // Three frames with the key held, so an action that performed again on each held frame
        // would leave extra lines.
        host.Step(3);
        devices.SetKey("e", false);
        host.Step(3);

        Assert.Equal(new[] { "Interact:Performed:True" }, Performed(recorder, "Interact"));
        Assert.Equal(new[] { "InteractBox:Performed:True", "InteractBox:Performed:False" }, Performed(recorder, "InteractBox"));
        Assert.Equal(new[] { "InteractHold:Performed:True", "InteractHold:Performed:False" }, Performed(recorder, "InteractHold"));
    }

    [Fact]
    public void Callbacks_register_once_and_removing_them_stops_the_calls()
    {
        using var host = new HeadlessHost();
        using var input = new PlayerInput(host.World);
        var recorder = new Recorder();
        input.CharacterControls.AddCallbacks(recorder);
        // The same object is added twice on purpose: a second registration that counted would
        // record two Jump lines for one press.
        input.CharacterControls.AddCallbacks(recorder);
        input.Enable();
        var devices = InputSystem.For(host.World).Devices;
        devices.SetKey("space", true);
        host.Step();
        Assert.Single(Performed(recorder, "Jump"));

        input.CharacterControls.RemoveCallbacks(recorder);
        // The key must come up for a frame first; otherwise the next SetKey would be no new press,
        // and the count would stay at one even with the callbacks still attached.
        devices.SetKey("space", false);
        host.Step();
        devices.SetKey("space", true);
        host.Step();
        Assert.Single(Performed(recorder, "Jump"));

        var other = new Recorder();
        // This recorder joins after Enable, and the next press must reach it without enabling
        // again.
        input.CharacterControls.SetCallbacks(other);
        devices.SetKey("q", true);
        host.Step();
        Assert.Single(Performed(other, "HoldBreath"));
        Assert.Empty(Performed(recorder, "HoldBreath"));
    }

    [Fact]
    public void Disabling_one_wrapper_leaves_another_listening()
    {
        using var host = new HeadlessHost();
        using var first = new PlayerInput(host.World);
        using var second = new PlayerInput(host.World);
        var a = new Recorder();
        var b = new Recorder();
        first.CharacterControls.AddCallbacks(a);
        second.CharacterControls.AddCallbacks(b);
        first.Enable();
        second.Enable();
        // Both wrappers are enabled before one is disabled, so enabled state shared between them
        // would silence the second as well.
        first.Disable();
        Assert.False(first.CharacterControls.enabled);
        Assert.True(second.CharacterControls.enabled);

        InputSystem.For(host.World).Devices.SetKey("escape", true);
        host.Step();
        Assert.Empty(Performed(a, "Pause"));
        Assert.Single(Performed(b, "Pause"));
    }
}
