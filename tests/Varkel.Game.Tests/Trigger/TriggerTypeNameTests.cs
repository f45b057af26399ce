/*
 * Fills a TypeRegistry through GameContent.Register and checks that each listed short component
 * name resolves to the one full type name that level data relies on. Each row builds a registry of
 * its own, so no registration carries over between rows. Renaming a listed type, moving it to
 * another namespace or leaving it unregistered breaks its row.
 */
using Varkel.Engine.Content;

namespace Varkel.Game.Tests.Trigger;

public class TriggerTypeNameTests
{
    // Level data names components by their short name; a second type of the same name would make it ambiguous.
    [Theory]
    [InlineData("TriggerEvents", "Varkel.Trigger.TriggerEvents")]
    [InlineData("TriggerEventsByLayer", "Varkel.Trigger.TriggerEventsByLayer")]
    [InlineData("TriggerCollisionEvent", "Varkel.Trigger.TriggerCollisionEvent")]
    [InlineData("CollisionEvents", "Varkel.Trigger.CollisionEvents")]
    [InlineData("TriggerEventByDirection", "Varkel.Trigger.TriggerEventByDirection")]
    [InlineData("TriggerDisableObjectOnEnter", "Varkel.Trigger.TriggerDisableObjectOnEnter")]
    [InlineData("TimerEvent", "Varkel.Trigger.TimerEvent")]
    [InlineData("ClickCountEvent", "Varkel.Trigger.ClickCountEvent")]
    [InlineData("TriggerShowSomething", "Varkel.Trigger.TriggerShowSomething")]
    [InlineData("TriggerFadeInFadeOut", "Varkel.Trigger.TriggerFadeInFadeOut")]
    [InlineData("TriggerRotateTo", "Varkel.Trigger.TriggerRotateTo")]
    [InlineData("TriggerSetParentObject", "Varkel.Trigger.TriggerSetParentObject")]
    [InlineData("TriggerSetObjectToParent", "Varkel.Trigger.TriggerSetObjectToParent")]
    [InlineData("TriggerAnimateGrass", "Varkel.Trigger.TriggerAnimateGrass")]
    [InlineData("TriggerObjectAnimateSkeleton", "Varkel.Trigger.TriggerObjectAnimateSkeleton")]
    [InlineData("EventContainer", "Varkel.Factory.EventContainer")]
    [InlineData("TriggerDisableEvent", "Varkel.Factory.TriggerDisableEvent")]
    public void Level_data_finds_each_member_by_its_short_name(string shortName, string fullName)
    {
        var types = new TypeRegistry();
        GameContent.Register(types);
        // A failed lookup gives its reason through problem, so that is asserted null first: the
        // test output then shows the reason instead of a null dereference on type in the line
        // after.
        var type = types.Find(shortName, out string? problem);
        Assert.Null(problem);
        Assert.Equal(fullName, type!.FullName);
    }
}
