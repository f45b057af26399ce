using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;

namespace Varkel.Engine.Tests.UI;

internal static class UIFixture
{
    public static HeadlessHost NewHost() => new(new HeadlessOptions { FrameStep = 1f / 60f });

    public static InputDevices Devices(this HeadlessHost host) => InputSystem.For(host.World).Devices;

    public static EventSystem Events(this HeadlessHost host) => EventSystem.For(host.World);

    public static Canvas Canvas(this HeadlessHost host, string name = "Canvas") => host.World.CreateObject(name).AddComponent<Canvas>();

    public static RectTransform Rect(GameObject go, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A 400 × 80 button with an image, at a position from the canvas centre.</summary>
    public static Button Button(this HeadlessHost host, Transform parent, string name, float x, float y)
    {
        var go = host.World.CreateObject(name, parent);
        Rect(go, new Vector2(x, y), new Vector2(400, 80));
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>Three buttons in a column: Top at y 200, Middle at 0, Bottom at −200.</summary>
    public static (Button Top, Button Middle, Button Bottom) Column(this HeadlessHost host)
    {
        var canvas = host.Canvas();
        return (host.Button(canvas.Transform, "Top", 0, 200), host.Button(canvas.Transform, "Middle", 0, 0), host.Button(canvas.Transform, "Bottom", 0, -200));
    }

    /// <summary>Presses a key for one frame and lets it go the next.</summary>
    public static void Tap(this HeadlessHost host, Key key)
    {
        host.Devices().SetKey(key, true);
        host.Step();
        host.Devices().SetKey(key, false);
        host.Step();
    }

    /// <summary>Centre of a UI element in screen pixels.</summary>
    public static Vector2 Centre(Component c) => UILayout.ScreenRectOf(c.Transform).Center;
}
