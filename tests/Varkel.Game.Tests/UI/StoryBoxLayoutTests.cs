/*
 * Loads Stage01 headless, sets a window size, picks one of three boxes with the texts it shows,
 * and fits each text into the box with the engine's own TextLayout. Rectangles are in screen
 * units, so font sizes are multiplied by the canvas's ScaleFactor to match. The text's rectangle
 * is checked first against its parent and the window, then each fitted line against that
 * rectangle. The window size must be set and frames stepped before anything is measured.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.UI;

namespace Varkel.Game.Tests.UI;

/// <summary>
/// Stage 1's story text laid out in the shipped boxes at both window sizes: every line inside its box.
/// The measure is a wide stand-in for the font (0.62 of the size per character; the font's letters average
/// narrower), so what fits here fits on screen.
/// </summary>
public class StoryBoxLayoutTests
{
    /// <summary>
    /// Ignores which characters are passed and counts only their number: 10 characters at size 20
    /// measure 10 × 20 × 0.62 = 124.
    /// </summary>
    private static readonly TextMeasure Wide = (text, start, length, size) => length * size * 0.62f;

    public static TheoryData<int, int, string> Boxes()
    {
        var data = new TheoryData<int, int, string>();
        // Two sizes times three boxes give six cases.
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            data.Add(w, h, "dialogue");
            data.Add(w, h, "notice");
            data.Add(w, h, "clue");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Every_line_of_the_stage_1_story_stays_inside_its_box(int width, int height, string which)
    {
        string root = ContentLibrary.FindRoot()!;
        var library = GameContent.Open(root);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        Assert.True(host.LoadScene("Stage01"), string.Join("\n", host.LogLines.Entries));
        InputSystem.For(host.World).Devices.SetScreenSize(width, height);
        host.Step(2);

        Text text;
        string[] shown;
        switch (which)
        {
            case "dialogue":
                var box = host.World.Find("Dialogue Canvas")!.Transform.Find("Dialogue Box")!;
                box.GameObject.SetActive(true);
                text = box.GetComponent<DialogueHandler>()!.tmpText!;
                shown = library.LoadAsset<Dialogue>(host.World, "assets/dialogues/Stage01_Opening").dialogues;
                break;
            case "notice":
                var canvas = host.World.Find("Information Canvas")!.GetComponent<CanvasInformationObject>()!;
                canvas.panel!.SetActive(true);
                text = canvas.textInformation!;
                // The notice is a single string, wrapped in an array so that the loop below serves
                // the three kinds alike.
                shown = new[] { host.World.Find("Notice Spot")!.GetComponent<Varkel.Trigger.TriggerInformationPanel>()!.textInformation };
                break;
            default:
                var clue = host.World.Find("Clue Ledge")!.GetComponent<Varkel.Trigger.TriggerClueDialogue>()!;
                text = clue.dialogueText!;
                shown = clue.dialogue!.dialogues;
                break;
        }
        host.Step();
        float scale = UILayout.CanvasOf(text.Transform)!.ScaleFactor;
        UIRect rect = UILayout.ScreenRectOf(text.Transform);
        UIRect parent = UILayout.ScreenRectOf(text.Transform.Parent!);
        // The 0.01 allows for float rounding where position and size are added.
        Assert.True(rect.X >= parent.X && rect.X + rect.Width <= parent.X + parent.Width + 0.01f);
        Assert.True(rect.Y >= parent.Y && rect.Y + rect.Height <= parent.Y + parent.Height + 0.01f);
        Assert.True(rect.X >= 0 && rect.X + rect.Width <= width && rect.Y >= 0 && rect.Y + rect.Height <= height);

        var lines = new List<TextLine>();
        foreach (string line in shown)
        {
            // Fit returns the size it settled on and fills lines with the start and length of each
            // piece of the text. The list is reused, so the checks rely on it holding this text's
            // lines only.
            float size = TextLayout.Fit(line, rect.Width, rect.Height, text.fontSize * scale, text.minFontSize * scale, Wide, lines);
            // Wrapping a text to more lines can overflow downwards, so height is checked for the
            // whole block and width for each line.
            Assert.True(TextLayout.BlockHeight(lines.Count, size) <= rect.Height, $"'{line}' is {lines.Count} lines at {size} in {rect}");
            foreach (var l in lines)
                Assert.True(Wide(line, l.Start, l.Length, size) <= rect.Width, $"'{line}' runs out of its box at {width}x{height}");
            // The story is read at its own size, not squeezed small.
            Assert.True(size >= text.minFontSize * scale - 0.01f);
        }
    }
}
