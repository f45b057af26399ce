using System.Globalization;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Rendering;
using Varkel.Engine.UI;

namespace Varkel.Display;

/// <summary>
/// The brightness calibration screen: a dark symbol on black and a slider. Moving the slider changes the
/// brightness of the whole finished frame at once (the scene's lights stay as they are), so the player
/// raises it until the symbol is just visible. The slider counts whole steps of
/// <see cref="BrightnessStep"/>, so a key press or a pad nudge moves it by one. Closing writes the choice.
/// </summary>
public sealed class BrightnessCalibration : Component
{
    public const float BrightnessStep = 0.05f;

    // The labels every step shows, made once, so a moved slider builds no text.
    private static readonly string[] Labels = BuildLabels();

    public Slider? slider;
    public Text? valueLabel;
    public Selectable? firstSelected;
    public EventHook onClosed = new();

    private readonly Action<float> sliderChanged;
    private DisplaySettings? settings;

    public BrightnessCalibration() => sliderChanged = SliderChanged;

    public bool IsOpen => GameObject.ActiveInHierarchy;

    /// <summary>How a brightness reads on screen: 100 is the picture as drawn.</summary>
    public static string Label(float brightness)
    {
        int step = StepOf(brightness);
        return (uint)step < (uint)Labels.Length ? Labels[step] : (brightness * 100f).ToString("0", CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        settings = DisplaySettings.For(World);
        if (slider is not null)
        {
            slider.minValue = StepOf(DisplaySettings.MinBrightness);
            slider.maxValue = StepOf(DisplaySettings.MaxBrightness);
            slider.wholeNumbers = true;
            slider.ValueChanged += sliderChanged;
        }
    }

    protected override void OnEnable()
    {
        if (settings is not null)
        {
            slider?.SetValueWithoutNotify(StepOf(settings.Brightness));
            ShowValue(settings.Brightness);
        }
        (firstSelected ?? slider)?.Select();
    }

    protected override void OnDisable()
    {
        settings?.Save();
        onClosed.Invoke();
    }

    // ---- operations for the buttons' hooks ---------------------------------------------------------

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    /// <summary>Back to the picture as drawn.</summary>
    public void ResetBrightness()
    {
        if (settings is null)
            return;
        settings.Brightness = DisplaySettings.DefaultBrightness;
        slider?.SetValueWithoutNotify(StepOf(settings.Brightness));
        ShowValue(settings.Brightness);
    }

    // ---- steps --------------------------------------------------------------------------------

    private void SliderChanged(float step)
    {
        if (settings is null)
            return;
        settings.Brightness = step * BrightnessStep;
        ShowValue(settings.Brightness);
    }

    private void ShowValue(float brightness)
    {
        if (valueLabel is not null)
            valueLabel.text = Label(brightness);
    }

    private static int StepOf(float brightness) => (int)MathF.Round(brightness / BrightnessStep);

    private static string[] BuildLabels()
    {
        var labels = new string[StepOf(DisplaySettings.MaxBrightness) + 1];
        for (int i = 0; i < labels.Length; i++)
            labels[i] = (i * 5).ToString(CultureInfo.InvariantCulture);
        return labels;
    }
}
