/*
 * Drives the stage selection menu through a MenuRig and checks which entries unlock, which one
 * takes the focus and what the yes and no answers do. A test that needs a progress record writes
 * it before Load, because the menu has to find it when it starts; one Step then runs before the
 * list is opened or a button clicked. The record counts stages from one, while the button and slot
 * collections count from zero, so stage 3 is index 2.
 */
using Varkel.Engine.Diagnostics;
using Varkel.Menus;

namespace Varkel.Game.Tests.Menus;

public class StageSelectionTests
{
    [Fact]
    public void Farthest_5_current_3_unlocks_five_buttons_and_focuses_the_third_entry()
    {
        using var rig = new MenuRig(entries: 6);
        rig.WriteProgress(farthest: 5, current: 3);
        rig.Load();
        rig.Step();
        rig.OpenStageList();

        for (int i = 0; i < 5; i++)
            Assert.False(rig.Locked(i), $"entry {i + 1} is still locked");
        // Index 5 is the sixth entry, the first one past farthest 5, so this pins the upper edge
        // of the unlocking.
        Assert.True(rig.Locked(5));
        Assert.Equal(5, rig.Selection.totalStageShown);
        Assert.Same(rig.StageButtons[2].GameObject, rig.Selected);
        Assert.Contains(rig.Host.LogLines.Entries, e => e.Message == "CurrentButton : " + rig.StageButtons[2].GameObject);
    }

    // A record the list cannot show: no entry is selected, no more entries are unlocked than exist, and
    // nothing throws. A negative number makes the file unreadable, which is the same as no record.
    [Theory]
    [InlineData(null, null, 0)]
    [InlineData(9, 9, 6)]
    [InlineData(9, 7, 6)]
    [InlineData(2, 0, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(-1, -1, 0)]
    [InlineData(3, -2, 0)]
    public void A_record_outside_the_list_selects_nothing_and_unlocks_at_most_the_list(int? farthest, int? current, int unlocked)
    {
        // Nine scenes follow the menu but the list has only six entries, so a record of 9 or 7
        // points past the list.
        using var rig = new MenuRig(entries: 6, scenesAfterMenu: 9);
        // The null row writes nothing, which covers a menu started with no record at all.
        if (farthest is { } f && current is { } c)
            rig.WriteProgress(f, c);
        rig.Load();
        rig.Step();
        rig.OpenStageList();
        rig.Step();

        Assert.Null(rig.Selected);
        // With farthest 2, indices 0 and 1 must be open and 2 to 5 locked; with 9, all six must be
        // open.
        for (int i = 0; i < 6; i++)
            Assert.Equal(i >= unlocked, rig.Locked(i));
        Assert.Equal(unlocked, rig.Selection.totalStageShown);
        Assert.Equal(0, rig.Host.LogLines.Count(LogLevel.Error));
    }

    [Fact]
    public void Opening_the_list_scrolls_it_back_to_its_start_every_time()
    {
        using var rig = new MenuRig();
        rig.WriteProgress(4, 4);
        rig.Load();
        rig.Step();
        // The first round leaves the scrollbar at 0.8, so the second passes only if reopening
        // resets it.
        for (int round = 0; round < 2; round++)
        {
            rig.OpenStageList();
            Assert.Equal(0f, rig.Scrollbar.Value);
            rig.Scrollbar.Value = 0.8f;
            rig.Step();
            rig.StageList.SetActive(false);
            rig.Step();
        }
    }

    [Fact]
    public void Answering_no_leaves_the_menu_as_it_was_with_no_entry_waiting_and_yes_loads_the_entry_by_name()
    {
        using var rig = new MenuRig();
        rig.WriteProgress(5, 3);
        rig.Load();
        rig.Step();
        rig.OpenStageList();

        rig.StageButtons[1].Click();
        Assert.True(rig.StageConfirmation.panelConfirmation!.ActiveSelf);
        Assert.Same(rig.Selection.contents[1], rig.StageConfirmation.currentStageSlot);
        rig.StageConfirmation.ButtonNo();
        rig.Step();
        Assert.False(rig.StageConfirmation.panelConfirmation.ActiveSelf);
        Assert.Null(rig.StageConfirmation.currentStageSlot);
        Assert.Equal("MainMenu", rig.Scene);

        // Index 3 is the fourth entry, hence the scene "Stage4" below.
        rig.StageButtons[3].Click();
        rig.StageConfirmation.ButtonYes();
        rig.Step();
        Assert.Equal("Stage4", rig.Scene);
    }

    [Fact]
    public void Yes_with_no_entry_waiting_does_nothing()
    {
        using var rig = new MenuRig();
        rig.Load();
        rig.Step();
        // Opening the panel directly, not through an entry, leaves no slot waiting when yes is
        // pressed.
        rig.StageConfirmation.OpenConfirmationPanel();

        rig.StageConfirmation.ButtonYes();
        rig.Step();

        Assert.Equal("MainMenu", rig.Scene);
        Assert.True(rig.StageConfirmation.panelConfirmation!.ActiveSelf);
        Assert.Equal(0, rig.Host.LogLines.Count(LogLevel.Error));
    }

    [Fact]
    public void A_locked_entry_cannot_be_chosen()
    {
        using var rig = new MenuRig();
        rig.WriteProgress(2, 2);
        rig.Load();
        rig.Step();
        rig.OpenStageList();

        rig.StageButtons[4].Click();

        Assert.False(rig.StageConfirmation.panelConfirmation!.ActiveSelf);
        Assert.Null(rig.StageConfirmation.currentStageSlot);
    }
}
