using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.UI;

namespace Varkel.Audio;

/// <summary>
/// Sits on the settings panel object, which starts hidden. <see cref="Open"/> shows it with the first
/// channel selected; hiding it by any means (<see cref="Close"/>, a parent menu closing it) saves the
/// volumes and runs <see cref="onClosed"/>, where a menu hands the focus back to its own button.
/// </summary>
public sealed class SettingsPanel : Component
{
    public AudioManager? audioManager;
    public Selectable? firstSelected;
    public EventHook onClosed = new();

    public bool IsOpen => GameObject.ActiveInHierarchy;

    protected override void OnEnable() => firstSelected?.Select();

    protected override void OnDisable()
    {
        audioManager?.Save();
        onClosed.Invoke();
    }

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);
}
