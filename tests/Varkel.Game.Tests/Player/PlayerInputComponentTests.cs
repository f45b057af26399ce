using Varkel.Behaviours;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Input;
using Varkel.Player;
using Varkel.Switch;

namespace Varkel.Game.Tests.Player;

public class PlayerInputComponentTests
{
    public static TheoryData<Type, bool> Readers => new()
    {
        { typeof(PlayerMovement), true },
        { typeof(PlayerFlip), false },
        { typeof(PlayerJump), false },
        { typeof(PlayerLanding), false },
        { typeof(PlayerClimbsLadder), false },
        { typeof(PlayerPullAndPushBox), false },
        { typeof(PlayerHoldBreath), false },
        { typeof(PlayerPickupObject), false },
        { typeof(HidingSpot), false },
        { typeof(InteractPrompt), false },
        { typeof(MenuInput), false },
        { typeof(PlayerInteractsTheSwitchTrigger), false },
        { typeof(TriggerAndPress), true },
    };

    // Every reader owns its input: switching one off silences only its own (walking keeps listening until it
    // is destroyed), switching it on again listens again, and destroying it ends its input for good.
    [Theory]
    [MemberData(nameof(Readers))]
    public void Each_reader_listens_while_enabled_and_alone_is_affected_by_its_switch(Type type, bool keepsListeningWhileOff)
    {
        using var host = new HeadlessHost();
        GameObject go = host.World.CreateObject("Readers");
        var all = new List<PlayerInputComponent>();
        foreach (object[] row in Readers)
            all.Add((PlayerInputComponent)go.AddComponent((Type)row[0]));
        PlayerInputComponent reader = all.Find(c => c.GetType() == type)!;
        Assert.All(all, c => Assert.True(c.inputs!.CharacterControls.enabled));
        Assert.Equal(all.Count, InputSystem.For(host.World).EnabledMapCount);

        reader.Enabled = false;
        Assert.Equal(keepsListeningWhileOff, reader.inputs!.CharacterControls.enabled);
        Assert.All(all, c => Assert.True(c == reader || c.inputs!.CharacterControls.enabled));
        reader.Enabled = true;
        Assert.True(reader.inputs.CharacterControls.enabled);

        host.World.Destroy(reader);
        host.Step();
        Assert.True(reader.inputs.asset.IsDisposed);
        Assert.False(reader.inputs.CharacterControls.enabled);
        Assert.Equal(all.Count - 1, InputSystem.For(host.World).EnabledMapCount);
    }

    /// <summary>Keeps the jump button's state from callbacks, and reads it afresh whenever its input comes back.</summary>
    private sealed class JumpHeld : PlayerInputComponent
    {
        public bool held;
        public int resumed;

        protected override void BindInput(CharacterControlsActions actions) =>
            Listen(actions.Jump, OnJump, InputPhases.Performed);

        protected override void OnInputResumed(CharacterControlsActions actions)
        {
            resumed++;
            held = actions.Jump.IsControlPressed();
        }

        private void OnJump(InputAction.CallbackContext context) => held = context.ReadValueAsButton();
    }

    // A release (or a press) while the input is off never reaches the callbacks; a reader that looks at the
    // button when its input comes back, by its own switch or by a lock's Enable, sees where the key really is.
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    public void A_reader_sees_the_real_button_when_its_input_comes_back(bool heldBefore, bool byLock, bool heldAfter)
    {
        using var host = new HeadlessHost();
        var devices = InputSystem.For(host.World).Devices;
        var reader = host.World.CreateObject("Reader").AddComponent<JumpHeld>();
        Assert.Equal(1, reader.resumed);
        devices.SetKey(Key.Space, heldBefore);
        host.Step();
        Assert.Equal(heldBefore, reader.held);

        if (byLock)
            reader.inputs!.Disable();
        else
            reader.Enabled = false;
        devices.SetKey(Key.Space, heldAfter);
        host.Step(3);
        if (byLock)
            reader.inputs!.Enable();
        else
            reader.Enabled = true;
        // Enabling what is already on is no comeback.
        reader.inputs!.Enable();

        Assert.Equal(2, reader.resumed);
        Assert.Equal(heldAfter, reader.held);
    }
}
