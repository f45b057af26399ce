using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Rendering;
using Varkel.Engine.UI;

namespace Varkel.Display;

/// <summary>
/// The settings' display page: window mode, vertical sync, readable ledges and photosensitive mode as
/// toggles, and a button to the brightness calibration screen. A toggle's change reaches the game at once
/// and is written to the preferences straight away; closing the page writes them too and runs
/// <see cref="onClosed"/>, where the settings hand the focus back to the button that opened it.
/// </summary>
public sealed class DisplaySettingsPage : Component
{
    public Toggle? fullscreenToggle;
    public Toggle? vSyncToggle;
    public Toggle? readableLedgesToggle;
    public Toggle? photosensitiveToggle;
    /// <summary>Shows the brightness chosen on the calibration screen.</summary>
    public Text? brightnessValue;
    public BrightnessCalibration? calibration;
    public Selectable? firstSelected;
    public EventHook onClosed = new();

    private readonly Action<bool> fullscreenChanged;
    private readonly Action<bool> vSyncChanged;
    private readonly Action<bool> ledgesChanged;
    private readonly Action<bool> photosensitiveChanged;
    private DisplaySettings? settings;
    private float shownBrightness = float.NaN;

    public DisplaySettingsPage()
    {
        fullscreenChanged = on => Change(Setting.Fullscreen, on);
        vSyncChanged = on => Change(Setting.VSync, on);
        ledgesChanged = on => Change(Setting.ReadableLedges, on);
        photosensitiveChanged = on => Change(Setting.Photosensitive, on);
    }

    public bool IsOpen => GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        settings = DisplaySettings.For(World);
        if (fullscreenToggle is not null) fullscreenToggle.ValueChanged += fullscreenChanged;
        if (vSyncToggle is not null) vSyncToggle.ValueChanged += vSyncChanged;
        if (readableLedgesToggle is not null) readableLedgesToggle.ValueChanged += ledgesChanged;
        if (photosensitiveToggle is not null) photosensitiveToggle.ValueChanged += photosensitiveChanged;
    }

    protected override void OnEnable()
    {
        ShowSettings();
        firstSelected?.Select();
    }

    protected override void OnDisable()
    {
        settings?.Save();
        onClosed.Invoke();
    }

    protected override void Update()
    {
        // F11 changes the window mode behind the page's back; the calibration screen changes the brightness.
        if (settings is null)
            return;
        if (fullscreenToggle is not null && fullscreenToggle.IsOn != settings.Fullscreen)
            fullscreenToggle.SetIsOnWithoutNotify(settings.Fullscreen);
        ShowBrightness();
    }

    // ---- operations for the buttons' hooks ---------------------------------------------------------

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    public void OpenCalibration() => calibration?.Open();

    // ---- steps --------------------------------------------------------------------------------

    private void ShowSettings()
    {
        if (settings is null)
            return;
        fullscreenToggle?.SetIsOnWithoutNotify(settings.Fullscreen);
        vSyncToggle?.SetIsOnWithoutNotify(settings.VSync);
        readableLedgesToggle?.SetIsOnWithoutNotify(settings.ReadableLedges);
        photosensitiveToggle?.SetIsOnWithoutNotify(settings.Photosensitive);
        ShowBrightness();
    }

    private void ShowBrightness()
    {
        if (settings is null || brightnessValue is null || settings.Brightness == shownBrightness)
            return;
        shownBrightness = settings.Brightness;
        brightnessValue.text = BrightnessCalibration.Label(shownBrightness);
    }

    private enum Setting { Fullscreen, VSync, ReadableLedges, Photosensitive }

    private void Change(Setting which, bool on)
    {
        if (settings is null)
            return;
        switch (which)
        {
            case Setting.Fullscreen: settings.Fullscreen = on; break;
            case Setting.VSync: settings.VSync = on; break;
            case Setting.ReadableLedges: settings.ReadableLedges = on; break;
            default: settings.Photosensitive = on; break;
        }
        // A toggle is pressed rarely: write now, so a crash later keeps the choice.
        settings.Save();
    }
}
