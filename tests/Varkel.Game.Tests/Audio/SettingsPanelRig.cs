/*
 * Opens the shipped "SettingsPanel" prefab in a headless world and gives tests short ways to its
 * sliders, toggles, numbers, volume data and mixer. Tests change a control, step Host, then read
 * the data or the mixer back. Two rigs given the same data folder, one disposed before the other
 * opens, act as two runs of the game.
 */
using Varkel.Audio;
using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.UI;

namespace Varkel.Game.Tests.Audio;

/// <summary>The shipped settings panel in a world of its own, over a data folder that may be shared.</summary>
internal sealed class SettingsPanelRig : IDisposable
{
    public SettingsPanelRig(string? dataFolder = null)
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        Host = new HeadlessHost(new HeadlessOptions { Content = library, DataFolder = dataFolder });
        Root = Host.World.Instantiate(library.LoadPrefab(Host.World, "SettingsPanel"), System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        // Past the panel's start-up wait, so it copies its sliders every frame from here on.
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public GameObject Root { get; }

    public UIVolumeControl Control => Root.GetComponent<UIVolumeControl>()!;

    public AudioManager Manager => Root.GetComponent<AudioManager>()!;

    public AudioVolumeSOData Data => Manager.Data!;

    public SettingsPanel Panel => Root.Transform.Find("Panel")!.GameObject.GetComponent<SettingsPanel>()!;

    public AudioMixer Mixer => AudioSystem.For(Host.World).Mixer;

    public Slider Slider(string channel) => Row(channel).Find("Slider")!.GameObject.GetComponent<Slider>()!;

    public Toggle Toggle(string channel) => Row(channel).Find("Mute")!.GameObject.GetComponent<Toggle>()!;

    public Text Number(string channel) => Row(channel).Find("Number")!.GameObject.GetComponent<Text>()!;

    /// <summary>
    /// An unknown parameter gives NaN, which equals no expected level, so a wrong name fails the
    /// assertion instead of passing as some volume.
    /// </summary>
    public float Decibels(string parameter) => Mixer.GetFloat(parameter, out float v) ? v : float.NaN;

    /// <summary>
    /// Each channel is a child of Panel/Frame under its own name, such as "OST", holding the
    /// Slider, Mute and Number objects.
    /// </summary>
    private Transform Row(string channel) => Root.Transform.Find("Panel/Frame/" + channel)!;

    public void Dispose() => Host.Dispose();
}
