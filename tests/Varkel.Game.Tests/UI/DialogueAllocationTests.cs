using Varkel.Engine.Content;
using Varkel.Engine.Input;
using Varkel.UI;

namespace Varkel.Game.Tests.UI;

/// <summary>
/// Typing a line of a dialogue loaded from the level data cuts no strings in play: its typed prefixes
/// were made when the asset loaded.
/// </summary>
[Collection(FrameAllocationCollection.Name)]
public sealed class DialogueAllocationTests
{
    [Fact]
    public void Typing_a_loaded_dialogues_line_costs_the_same_whatever_its_length()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var rig = new LevelScriptRig();
        Dialogue opening = library.LoadAsset<Dialogue>(rig.World, "assets/dialogues/Stage01_Opening");
        Assert.NotEqual(opening.dialogues[1].Length, opening.dialogues[2].Length);
        DialogueHandler box = rig.DialogueBox(typingSpeed: 0.01f);
        box.GameObject.SetActive(true);
        box.OpenDialogue(opening, rig.State);
        Assert.True(rig.Host.StepUntil(() => box.canContinueToNext, 600));

        long TypeNextLine(int line)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Press(Key.E);
            Assert.True(rig.Host.StepUntil(() => box.canContinueToNext, 600));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(opening.dialogues[line], box.tmpText!.text);
            return allocated;
        }

        long second = TypeNextLine(1);
        long third = TypeNextLine(2);

        // What is left is the line's own timed sequence, the same for any line.
        Assert.Equal(second, third);
        Assert.True(second < 1024, $"{second} B to type a line");
    }
}
