using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Rendering;
using Varkel.Engine.UI;

namespace Varkel.Behaviours;

/// <summary>
/// The showcase's little panel: a slider that sets the music volume (0–100, heard at once), a toggle
/// for the film grain and a button that rings a bell. Selected by keyboard or pad from the start.
/// </summary>
public sealed class SandboxPanel : Component
{
    public Slider? musicSlider;
    public Toggle? grainToggle;
    public SceneLook? look;
    public AudioSource? bell;
    public Selectable? firstSelected;

    protected override void Start()
    {
        if (firstSelected is not null)
            EventSystem.For(World).SetSelectedGameObject(firstSelected.GameObject);
        if (grainToggle is not null && look is not null)
            grainToggle.SetIsOnWithoutNotify(look.filmGrain);
        OnMusicVolumeChanged();
    }

    /// <summary>Slider hook: 100 is full volume, 0 is silence (−80 dB).</summary>
    public void OnMusicVolumeChanged()
    {
        if (musicSlider is null)
            return;
        float percent = musicSlider.Value;
        float db = percent <= 0f ? -80f : 20f * MathF.Log10(percent / 100f);
        AudioSystem.For(World).Mixer.SetFloat("OSTVolume", db);
    }

    public void OnGrainToggled()
    {
        if (grainToggle is not null && look is not null)
            look.filmGrain = grainToggle.IsOn;
    }

    public void RingBell() => bell?.PlayOneShot(bell.clip);
}
