using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Game.Tests.Player;
using Varkel.Input;
using Varkel.Player;
using Varkel.Switch;

namespace Varkel.Game.Tests.Switch;

/// <summary>
/// The grounded player with its switch hand on a floor, and switches built in code as tagged trigger volumes
/// away from it; the player is teleported in and out. Frames are 0.02 s.
/// </summary>
internal static class SwitchRig
{
    public const float Step = 0.02f;
    public static readonly Vector3 AtSwitch = new(6f, 0f, 0f);
    public static readonly Vector3 Away = new(0f, 0f, 0f);

    public static readonly Type[] Order =
        { typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip), typeof(PlayerInteractsTheSwitchTrigger) };

    public static PlayerRig Create(bool touch = false) =>
        PlayerRig.Create(frameStep: Step, order: Order, configure: go =>
        {
            if (!touch)
                return;
            GameObject controls = go.World.CreateDetached("Touch Controls");
            controls.Transform.SetParent(go.Transform, false);
            var state = go.GetComponent<PlayerBaseState>()!;
            state.screenJoystick = controls.AddComponent<ScreenJoystick>();
            state.inputTouchControl = controls.AddComponent<InputTouchControl>();
            state.useMobileInput = true;
        });

    public static PlayerInteractsTheSwitchTrigger Hand(this PlayerRig rig) => rig.Player.GetComponent<PlayerInteractsTheSwitchTrigger>()!;

    /// <summary>A switch volume at x = 6 with the switch component made by <paramref name="configure"/> before it enters.</summary>
    public static T AddSwitch<T>(this PlayerRig rig, Action<T>? configure = null, float x = 6f, string name = "Switch") where T : Component, new()
    {
        GameObject go = rig.World.CreateDetached(name);
        go.Tag = PlayerInteractsTheSwitchTrigger.SwitchTag;
        go.Transform.Position = new Vector3(x, 1f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.5f, 2f, 2f);
        T component = go.AddComponent<T>();
        configure?.Invoke(component);
        rig.World.EnterScene(go);
        return component;
    }

    /// <summary>A prompt whose object starts hidden, with a label naming the interact control.</summary>
    public static ToogleInstructionUI Prompt(this PlayerRig rig, string format = "Pull  [{key}]")
    {
        GameObject go = rig.World.CreateDetached("Prompt");
        GameObject shown = rig.World.CreateDetached("Shown");
        shown.Transform.SetParent(go.Transform, false);
        shown.SetActive(false);
        var text = shown.AddComponent<Text>();
        var ui = go.AddComponent<ToogleInstructionUI>();
        ui.instructionUI = shown;
        ui.label = text;
        ui.labelFormat = format;
        rig.World.EnterScene(go);
        return ui;
    }

    public static void Counter(this EventHook hook, Action count) => hook.AddListener(count);

    public static void Visit(this PlayerRig rig)
    {
        rig.Player.Transform.Position = AtSwitch;
        rig.Step(3);
    }

    public static void Leave(this PlayerRig rig)
    {
        rig.Player.Transform.Position = Away;
        rig.Step(3);
    }

    /// <summary>E down for one frame and up again for one: two frames, 0.04 s.</summary>
    public static void PressInteract(this PlayerRig rig)
    {
        rig.Devices.SetKey(Key.E, true);
        rig.Step();
        rig.Devices.SetKey(Key.E, false);
        rig.Step();
    }
}
