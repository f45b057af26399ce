/*
 * Kills and revives a player to see a list of objects hidden and shown again. Both tests build the
 * hider and its objects inside the rig's callback, set the player afterwards, then change isDead
 * and step. The hider acts once on each change, with setObject telling whether it has already
 * hidden its objects.
 */
using System.Numerics;
using Varkel.Cellar;
using Varkel.Engine.Core;
using Varkel.Game.Tests.Ghost;
using Varkel.Player;

namespace Varkel.Game.Tests.Stages;

public class DisableObjectWhenPlayerDeadTests
{
    [Fact]
    public void Its_objects_vanish_in_the_frame_of_the_death_and_come_back_in_the_first_frame_alive()
    {
        DisableObjectWhenPlayerDead hider = null!;
        GameObject crate = null!, lamp = null!;
        // The objects are built detached with their fields filled in, then handed over as roots.
        // The outer variables are assigned in this callback, which is why they start as null!.
        using var rig = GhostRig.With(Vector3.Zero, (w, roots) =>
        {
            crate = w.CreateDetached("Crate");
            lamp = w.CreateDetached("Lamp");
            GameObject go = w.CreateDetached("Hide While Dead");
            hider = go.AddComponent<DisableObjectWhenPlayerDead>();
            hider.disableObject = [crate, lamp];
            roots.Add(crate);
            roots.Add(lamp);
            roots.Add(go);
        });
        PlayerBaseState player = rig.Player.GetComponent<PlayerBaseState>()!;
        // The player can be fetched only once the rig exists, so the field is set here, before the
        // first step.
        hider.player = player;
        rig.Step(5);
        Assert.True(crate.ActiveSelf && lamp.ActiveSelf);
        Assert.False(hider.setObject);

        player.isDead = true;
        // Exactly one step, since hiding a frame late would count as a failure; the same holds for
        // the revival below.
        rig.Step();
        Assert.False(crate.ActiveSelf);
        Assert.False(lamp.ActiveSelf);
        Assert.True(hider.isPlayerDead);
        Assert.True(hider.setObject);

        // Shown again by something else while the player is still dead: not hidden a second time.
        lamp.SetActive(true);
        // Thirty steps with the player dead: setObject is already true, so the lamp stays as it
        // was left.
        rig.Step(30);
        Assert.True(lamp.ActiveSelf);

        player.isDead = false;
        rig.Step();
        Assert.True(crate.ActiveSelf && lamp.ActiveSelf);
        Assert.False(hider.setObject);
        rig.Step(10);
        Assert.True(crate.ActiveSelf && lamp.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_object_in_the_list_is_skipped()
    {
        DisableObjectWhenPlayerDead hider = null!;
        GameObject crate = null!, lamp = null!;
        using var rig = GhostRig.With(Vector3.Zero, (w, roots) =>
        {
            crate = w.CreateDetached("Crate");
            lamp = w.CreateDetached("Lamp");
            GameObject go = w.CreateDetached("Hide While Dead");
            hider = go.AddComponent<DisableObjectWhenPlayerDead>();
            hider.disableObject = [crate, lamp];
            roots.Add(crate);
            roots.Add(lamp);
            roots.Add(go);
        });
        hider.player = rig.Player.GetComponent<PlayerBaseState>()!;
        // The crate stays in the list after it is destroyed and comes before the lamp, so the lamp
        // is hidden only if the loop gets past the dead entry.
        rig.World.Destroy(crate);
        rig.Step();
        hider.player.isDead = true;
        rig.Step();
        Assert.False(lamp.ActiveSelf);
    }
}
