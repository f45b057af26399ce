using System.Globalization;
using Varkel.Engine.Core;
using Varkel.Engine.Input;

namespace Varkel.Utility;

/// <summary>
/// A key that saves the screen through the scene's <see cref="Screenshot"/>, under a new name each time so
/// one press never overwrites the last.
/// </summary>
public sealed class ScreenshotKey : Component
{
    public string keyName = "F12";
    public Screenshot? screenshot;

    private Key key = Key.F12;
    private Keyboard? keyboard;
    private string lastName = "";
    private int repeats;

    protected override void Awake()
    {
        screenshot ??= GetComponent<Screenshot>();
        key = Keyboard.TryParseKey(keyName, out var parsed) ? parsed : Key.F12;
        keyboard = InputSystem.For(World).Devices.Keyboard;
    }

    protected override void Update()
    {
        if (screenshot is null || keyboard is null || !keyboard.WentDown(key))
            return;
        string name = "varkel-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        if (name == lastName)
            name += "-" + (++repeats).ToString(CultureInfo.InvariantCulture);
        else
        {
            lastName = name;
            repeats = 0;
        }
        screenshot.filename = name;
        screenshot.CaptureScreen();
    }
}
