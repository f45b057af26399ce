/*
 * Loads a menu from JSON on disk and checks it end to end: property values, layout, keyboard
 * navigation, a click hook and the drawn text. The constructor writes a build file and one scene
 * into a temporary folder, the test opens that folder through ContentLibrary, and Dispose deletes
 * it. Objects are looked up by their path in the hierarchy, so the names in the JSON and in the
 * test have to agree.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Mathematics;
using Varkel.Engine.UI;

namespace Varkel.Engine.Tests.UI;

public sealed class LevelDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, and the GUID gives each instance its own folder,
    /// so parallel runs do not collide.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "varkel-ui-" + Guid.NewGuid().ToString("N"));

    public LevelDataTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{"scenes": ["Menu"]}""");
        File.WriteAllText(Path.Combine(root, "scenes", "Menu.json"), """
            {"objects": [
              {"name": "Canvas", "components": [{"type": "Canvas", "sortingOrder": 2}], "children": [
                {"name": "Play", "components": [
                  {"type": "RectTransform", "anchoredPosition": [0, 100], "sizeDelta": [400, 80]},
                  {"type": "Image", "color": "#FFFFFFFF"},
                  {"type": "Button", "colors": {"selectedColor": "#FF0000"},
                   "onClick": [{"target": "Canvas/Mute", "component": "Toggle", "method": "SetIsOnWithoutNotify", "arg": true}]}
                ], "children": [
                  {"name": "Label", "components": [{"type": "Text", "text": "Play", "fontSize": 48, "alignment": "MiddleCenter"}]}
                ]},
                {"name": "Volume", "components": [
                  {"type": "RectTransform", "sizeDelta": [800, 40]},
                  {"type": "Image"},
                  {"type": "Slider", "minValue": 0, "maxValue": 100, "wholeNumbers": true, "value": 50}
                ]},
                {"name": "Mute", "components": [
                  {"type": "RectTransform", "anchoredPosition": [0, -100], "sizeDelta": [80, 80]},
                  {"type": "Image"},
                  {"type": "Toggle", "isOn": false}
                ]}
              ]}
            ]}
            """);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_menu_from_level_data_lays_out_navigates_and_runs_its_hooks()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Content = new ContentLibrary(root) });
        Assert.True(host.LoadScene("Menu"));
        host.Step();
        var play = host.World.Find("Canvas/Play")!.GetComponent<Button>()!;
        var slider = host.World.Find("Canvas/Volume")!.GetComponent<Slider>()!;
        var mute = host.World.Find("Canvas/Mute")!.GetComponent<Toggle>()!;

        Assert.Equal(50f, slider.Value);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), play.colors.selectedColor);
        // The JSON sets only selectedColor for this button, so the pressed colour has to come from
        // the theme.
        Assert.Equal(UITheme.Pressed, play.colors.pressedColor);
        // The centre is (960, 540 + 100), and half of 400 x 80 is taken off: (760, 600).
        Assert.Equal(new UIRect(760, 600, 400, 80), play.ScreenRect);

        // Up from the volume slider moves to Play, which lies 100 above it. Enter then clicks
        // Play, whose hook names Canvas/Mute by path and turns it on.
        host.Events().SetSelectedGameObject(host.World.Find("Canvas/Volume"));
        host.Tap(Key.UpArrow);
        Assert.Same(play, host.Events().CurrentSelected);
        host.Tap(Key.Enter);

        // Mute is loaded with isOn false, so true here can only come from the hook.
        Assert.True(mute.IsOn);
        Assert.Contains(host.Events().DrawItems, i => i.Text == "Play" && i.FontSize == 48f);
    }
}
