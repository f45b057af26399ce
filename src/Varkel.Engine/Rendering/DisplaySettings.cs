using Varkel.Engine.Core;
using Varkel.Engine.Storage;

namespace Varkel.Engine.Rendering;

/// <summary>
/// The player's display choices, one preference key each: window mode, vertical sync, brightness (a lift
/// of the dark tones applied to the finished frame, never to the scene's lights), a faint rim along the
/// floors, and the photosensitive mode that steadies flickering lights, tames full-screen flashes and
/// stills the camera. Read from the preferences when first asked for and again at each scene change; a
/// change is kept in the preferences at once (the caller decides when the file is written).
/// </summary>
public sealed class DisplaySettings : IWorldSystem
{
    public const string FullscreenKey = "DisplayFullscreen";
    public const string VSyncKey = "DisplayVSync";
    public const string BrightnessKey = "DisplayBrightness";
    public const string ReadableLedgesKey = "ReadableLedges";
    public const string PhotosensitiveKey = "Photosensitive";
    /// <summary>Set once the first-start question about flashing has been answered.</summary>
    public const string PhotosensitiveAskedKey = "PhotosensitiveAsked";

    /// <summary>1 leaves the frame as drawn; above lifts the dark tones, below deepens them.</summary>
    public const float DefaultBrightness = 1f;
    public const float MinBrightness = 0.5f;
    public const float MaxBrightness = 2.5f;

    private PrefsStore? prefs;
    private bool fullscreen;
    private bool vSync = true;
    private float brightness = DefaultBrightness;
    private bool readableLedges = true;
    private bool photosensitive;

    public static DisplaySettings For(World world)
    {
        var settings = world.GetSystem<DisplaySettings>();
        if (settings is null)
        {
            settings = new DisplaySettings { prefs = world.Prefs };
            settings.Reload();
            world.AddSystem(settings);
        }
        return settings;
    }

    /// <summary>Bumped by every change, so the host applies window settings only when they move.</summary>
    public int Version { get; private set; }

    public bool Fullscreen
    {
        get => fullscreen;
        set => SetBool(ref fullscreen, value, FullscreenKey);
    }

    public bool VSync
    {
        get => vSync;
        set => SetBool(ref vSync, value, VSyncKey);
    }

    public float Brightness
    {
        get => brightness;
        set
        {
            float clamped = ClampBrightness(value);
            if (clamped == brightness)
                return;
            brightness = clamped;
            prefs?.SetFloat(BrightnessKey, clamped);
            Version++;
        }
    }

    public bool ReadableLedges
    {
        get => readableLedges;
        set => SetBool(ref readableLedges, value, ReadableLedgesKey);
    }

    public bool Photosensitive
    {
        get => photosensitive;
        set => SetBool(ref photosensitive, value, PhotosensitiveKey);
    }

    /// <summary>Whether the first-start question about flashing still waits for an answer.</summary>
    public bool PhotosensitiveQuestionPending => prefs is not null && !prefs.HasKey(PhotosensitiveAskedKey);

    /// <summary>The first-start answer: the mode as chosen, and the question never asked again.</summary>
    public void AnswerPhotosensitiveQuestion(bool on)
    {
        Photosensitive = on;
        prefs?.SetInt(PhotosensitiveAskedKey, 1);
    }

    /// <summary>Writes the preferences file if anything changed.</summary>
    public void Save() => prefs?.Save();

    void IWorldSystem.SceneUnloaded(World world) => Reload();

    /// <summary>
    /// A stored value out of range (a hand-edited file) is brought into range rather than refused: the
    /// player still gets the nearest picture they asked for.
    /// </summary>
    public static float ClampBrightness(float value) =>
        float.IsFinite(value) ? Math.Clamp(value, MinBrightness, MaxBrightness) : DefaultBrightness;

    private void Reload()
    {
        if (prefs is null)
            return;
        fullscreen = prefs.GetInt(FullscreenKey, 0) != 0;
        vSync = prefs.GetInt(VSyncKey, 1) != 0;
        brightness = ClampBrightness(prefs.GetFloat(BrightnessKey, DefaultBrightness));
        readableLedges = prefs.GetInt(ReadableLedgesKey, 1) != 0;
        photosensitive = prefs.GetInt(PhotosensitiveKey, 0) != 0;
        Version++;
    }

    private void SetBool(ref bool field, bool value, string key)
    {
        if (field == value)
            return;
        field = value;
        prefs?.SetInt(key, value ? 1 : 0);
        Version++;
    }
}
