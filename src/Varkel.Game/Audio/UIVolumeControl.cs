/*
 * Moves volumes between the shared AudioVolumeSOData and the panel's controls. Awake loads the
 * stored volumes and sets the sliders from them; once the wait is over the sliders lead, because
 * Update writes their values back over the data. Code that changes a volume must therefore move
 * its slider too, as the mute operations do. The per-frame copy only stores numbers: the output is
 * reached through the Event…SliderChanged methods and, for the channels other than Master, through
 * the mutes as well. Writing preferences is left to AudioManager.
 */
using System.Globalization;
using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Audio;

/// <summary>
/// The settings panel's four channels: a slider, a number and a mute toggle each. After a short wait it
/// copies the sliders into the shared volumes every frame and shows each muted channel's toggle on.
/// The sliders' and toggles' hooks in the level data call the Event…/…Mute operations.
/// </summary>
public sealed class UIVolumeControl : Component
{
    /// <summary>
    /// Slider value for an unmute when the remembered volume is 0, since restoring 0 would leave
    /// the channel silent and its toggle on.
    /// </summary>
    private const float UnmuteFallbackVolume = 100f;

    // Labels for the whole numbers a 0–100 slider shows, made once so the per-frame refresh builds no string.
    private static readonly string[] WholeNumberLabels = BuildLabels();

    public AudioManager? audioManager;
    public Slider? sliderMasterVolume;
    public Slider? sliderOSTVolume;
    public Slider? sliderSFXVolume;
    public Slider? sliderAmbienceVolume;
    public Text? textMasterVolume;
    public Text? textOSTVolume;
    public Text? textSFXVolume;
    public Text? textAmbienceVolume;
    public Toggle? toggleMasterVolume;
    public Toggle? toggleOSTVolume;
    public Toggle? toggleSFXVolume;
    public Toggle? toggleAmbienceVolume;
    /// <summary>
    /// Seconds left before Update starts copying. A start of 0 still skips one frame, a negative
    /// one skips none.
    /// </summary>
    public float timer = 0.01f;

    /// <summary>
    /// Asked anew each time, because the manager loads the asset and binds the mixer on demand.
    /// Null without a manager or when the asset can't be loaded, so callers check it.
    /// </summary>
    private AudioVolumeSOData? Data => audioManager?.Data;

    protected override void Awake()
    {
        try
        {
            // The load comes first: the sliders are filled from what it puts in the data.
            audioManager?.Load();
            InitializeAudioValue();
        }
        catch (Exception ex)
        {
            Debug.Error("UIVolumeControl: " + ex.Message);
        }
    }

    protected override void Update()
    {
        if (timer >= 0f)
        {
            // With 0.01 and a frame of 0.016 s the timer drops to -0.006, and the copying starts
            // on the next frame.
            timer -= World.Time.DeltaTime;
            return;
        }
        var data = Data;
        if (data is null)
            return;
        // Runs before the sliders are copied, so a volume changed only by that copy shows its new
        // number a frame later.
        UpdateTextValue();
        if (sliderMasterVolume is not null) GetMasterVolume(sliderMasterVolume.Value);
        if (sliderOSTVolume is not null) GetOSTVolume(sliderOSTVolume.Value);
        if (sliderSFXVolume is not null) GetSFXVolume(sliderSFXVolume.Value);
        if (sliderAmbienceVolume is not null) GetAmbienceVolume(sliderAmbienceVolume.Value);
        // After the copy, so a slider that has just reached 0 turns its toggle on in the same
        // frame.
        UpdateToggleMaster();
        UpdateToggleOST();
        UpdateToggleSFX();
        UpdateToggleAmbience();
    }

    public void InitializeAudioValue()
    {
        var data = Data;
        if (data is null)
            return;
        SetSliderMasterValue(data.masterVolume);
        SetSliderOSTValue(data.ostVolume);
        SetSliderSFXValue(data.sfxVolume);
        SetSliderAmbienceValue(data.ambienceVolume);
        UpdateToggleMaster();
        UpdateToggleOST();
        UpdateToggleSFX();
        UpdateToggleAmbience();
    }

    public void SetSliderMasterValue(float value) => SetSlider(sliderMasterVolume, value);

    public void SetSliderOSTValue(float value) => SetSlider(sliderOSTVolume, value);

    public void SetSliderSFXValue(float value) => SetSlider(sliderSFXVolume, value);

    public void SetSliderAmbienceValue(float value) => SetSlider(sliderAmbienceVolume, value);

    public void GetMasterVolume(float value)
    {
        if (Data is { } d) d.masterVolume = value;
    }

    public void GetOSTVolume(float value)
    {
        if (Data is { } d) d.ostVolume = value;
    }

    public void GetSFXVolume(float value)
    {
        if (Data is { } d) d.sfxVolume = value;
    }

    public void GetAmbienceVolume(float value)
    {
        if (Data is { } d) d.ambienceVolume = value;
    }

    public void UpdateToggleMaster() => ShowMuted(toggleMasterVolume, Data?.masterVolume);

    public void UpdateToggleOST() => ShowMuted(toggleOSTVolume, Data?.ostVolume);

    public void UpdateToggleSFX() => ShowMuted(toggleSFXVolume, Data?.sfxVolume);

    public void UpdateToggleAmbience() => ShowMuted(toggleAmbienceVolume, Data?.ambienceVolume);

    public void UpdateTextValue()
    {
        var data = Data;
        if (data is null)
            return;
        ShowNumber(textMasterVolume, data.masterVolume);
        ShowNumber(textOSTVolume, data.ostVolume);
        ShowNumber(textSFXVolume, data.sfxVolume);
        ShowNumber(textAmbienceVolume, data.ambienceVolume);
    }

    public void MasterMute(Toggle? toggle)
    {
        var data = Data;
        if (data is null || toggle is null)
            return;
        // Master has no mixer parameter to silence, so only the stored volume and the slider
        // change here; the listener follows at the next EventMasterSliderChanged.
        data.masterMute = toggle.IsOn;
        if (toggle.IsOn)
        {
            // Remembered before the volume and slider go to 0, or unmute would have only 0 to put
            // back.
            data.masterVolumeTemp = data.masterVolume;
            data.masterVolume = 0f;
            SetSliderMasterValue(0f);
        }
        else
        {
            data.masterVolume = data.masterVolumeTemp;
            // A remembered 40 returns as 40, a remembered 0 as 100.
            SetSliderMasterValue(data.masterVolumeTemp != 0f ? data.masterVolumeTemp : UnmuteFallbackVolume);
        }
    }

    public void OSTMute(Toggle? toggle)
    {
        var data = Data;
        if (data is null || toggle is null)
            return;
        data.ostMute = toggle.IsOn;
        // Must run before the slider moves: it saves the current volume and mixer level on mute
        // and puts them back on unmute.
        data.OSTMute(toggle.IsOn);
        SetSliderOSTValue(AfterMute(toggle.IsOn, data.ostVolumeTemp, data.ostVolume));
    }

    public void SFXMute(Toggle? toggle)
    {
        var data = Data;
        if (data is null || toggle is null)
            return;
        data.sfxMute = toggle.IsOn;
        data.SFXMute(toggle.IsOn);
        SetSliderSFXValue(AfterMute(toggle.IsOn, data.sfxVolumeTemp, data.sfxVolume));
    }

    public void AmbienceMute(Toggle? toggle)
    {
        var data = Data;
        if (data is null || toggle is null)
            return;
        data.ambienceMute = toggle.IsOn;
        data.AmbienceMute(toggle.IsOn);
        SetSliderAmbienceValue(AfterMute(toggle.IsOn, data.ambienceVolumeTemp, data.ambienceVolume));
    }

    // ---- for the sliders' hooks: a moved slider is stored and reaches the output at once ----------

    public void EventMasterSliderChanged()
    {
        if (sliderMasterVolume is null || Data is not { } d) return;
        // Stored first, because MasterVolumeControl reads the stored volume: 50 gives a listener
        // volume of 0.5.
        GetMasterVolume(sliderMasterVolume.Value);
        d.MasterVolumeControl();
    }

    public void EventOSTSliderChanged()
    {
        if (sliderOSTVolume is null || Data is not { } d) return;
        GetOSTVolume(sliderOSTVolume.Value);
        // Sends the stored volume to the mixer in decibels: 50 becomes about -6 dB, and 0 becomes
        // -80 dB.
        d.OSTVolumeControl();
    }

    public void EventSFXSliderChanged()
    {
        if (sliderSFXVolume is null || Data is not { } d) return;
        GetSFXVolume(sliderSFXVolume.Value);
        d.SFXVolumeControl();
    }

    public void EventAmbienceSliderChanged()
    {
        if (sliderAmbienceVolume is null || Data is not { } d) return;
        GetAmbienceVolume(sliderAmbienceVolume.Value);
        d.AmbienceVolumeControl();
    }

    // ---- steps --------------------------------------------------------------------------------

    private static float AfterMute(bool muted, float savedVolume, float restoredVolume)
    {
        // Muting puts the slider at 0, so the next per-frame copy keeps the channel at 0 instead
        // of bringing the old volume back.
        if (muted)
            return 0f;
        return savedVolume != 0f ? restoredVolume : UnmuteFallbackVolume;
    }

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is not null)
            slider.Value = value;
    }

    // Shown without running the toggle's hook: the hook is the mute operation, and running it from here
    // would fight the slider (an unmute of a channel at 0 jumps its slider to 100).
    private static void ShowMuted(Toggle? toggle, float? volume)
    {
        // Judged by the volume alone, not by the mute flags, so a slider dragged to 0 also shows
        // as muted. A null volume leaves the toggle as it is.
        if (toggle is not null && volume is { } v)
            toggle.SetIsOnWithoutNotify(v == 0f);
    }

    private static void ShowNumber(Text? label, float value)
    {
        if (label is null)
            return;
        // The range and whole-number checks keep the array index valid: 40 uses the ready label,
        // while 33.5 is formatted into a new string.
        string shown = value >= 0f && value <= 100f && value == MathF.Floor(value)
            ? WholeNumberLabels[(int)value]
            : value.ToString(CultureInfo.InvariantCulture);
        // The reference check spares comparing characters when the ready label is already shown,
        // and the text is set only when it differs.
        if (!ReferenceEquals(label.text, shown) && label.text != shown)
            label.text = shown;
    }

    private static string[] BuildLabels()
    {
        // 101 entries, because 0 and 100 both count; each index equals the number it shows.
        var labels = new string[101];
        for (int i = 0; i < labels.Length; i++)
            labels[i] = i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }
}
