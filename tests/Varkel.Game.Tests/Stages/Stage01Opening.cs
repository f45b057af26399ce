using Varkel.Engine.Hosting;
using Varkel.Engine.Input;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// Stage 1 opens on the character's first thoughts, with the player held. Tests that drive the player
/// themselves from the start read past them the way a hurried player would: Interact until the box closes.
/// </summary>
internal static class Stage01Opening
{
    public static Varkel.Engine.Core.GameObject BoxOf(HeadlessHost host) =>
        host.World.Find("Dialogue Canvas")!.Transform.Find("Dialogue Box")!.GameObject;

    public static void Dismiss(HeadlessHost host)
    {
        var box = BoxOf(host);
        var devices = InputSystem.For(host.World).Devices;
        // The volume opens the box in the first frames, once physics has seen the player in it.
        host.Step(2);
        for (int i = 0; i < 60 && box.ActiveSelf; i++)
        {
            devices.SetKey(Key.E, true);
            host.Step();
            devices.SetKey(Key.E, false);
            host.Step(2);
        }
        Assert.False(box.ActiveSelf, "the opening thoughts never closed");
    }
}
