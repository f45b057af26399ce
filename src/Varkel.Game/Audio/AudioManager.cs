using Varkel.Engine.Content;
using Varkel.Engine.Core;

namespace Varkel.Audio;

/// <summary>
/// Loads the shared volumes from the preferences store (writing full volume on the very first start) and
/// saves them back when the settings are left.
/// </summary>
public sealed class AudioManager : Component
{
    public const string DefaultAssetPath = "assets/SettingsAudioVolume";
    public const float FirstStartVolume = 100f;

    public string firstTime = "";
    public AudioVolumeSOData? audioData;

    [NonSerialized]
    private bool loadFailed;

    /// <summary>The shared volumes, loaded from the level data when none was configured.</summary>
    public AudioVolumeSOData? Data
    {
        get
        {
            if (audioData is null && !loadFailed && World.Content is { } content)
            {
                try
                {
                    audioData = content.LoadAsset<AudioVolumeSOData>(World, DefaultAssetPath);
                }
                catch (ContentException ex)
                {
                    // Said once: the panel asks for the volumes every frame.
                    loadFailed = true;
                    Debug.Error("AudioManager: " + ex.Message);
                }
            }
            if (audioData is not null && audioData.audioMixer is null)
                audioData.Bind(World);
            return audioData;
        }
    }

    protected override void Awake() => _ = Data;

    protected override void Start() => Load();

    public void Load()
    {
        var data = Data;
        var prefs = World.Prefs;
        if (data is null || prefs is null)
            return;
        if (!string.IsNullOrWhiteSpace(firstTime) && !prefs.HasKey(firstTime))
        {
            data.masterVolume = FirstStartVolume;
            data.ostVolume = FirstStartVolume;
            data.sfxVolume = FirstStartVolume;
            data.ambienceVolume = FirstStartVolume;
            Save();
            prefs.SetInt(firstTime, 1);
            prefs.Save();
            return;
        }
        data.masterVolume = prefs.GetFloat("MasterVolume");
        data.ostVolume = prefs.GetFloat("OSTVolume");
        data.sfxVolume = prefs.GetFloat("SFXVolume");
        data.ambienceVolume = prefs.GetFloat("AmbienceVolume");
    }

    public void Save()
    {
        var data = Data;
        var prefs = World.Prefs;
        if (data is null || prefs is null)
            return;
        prefs.SetFloat("MasterVolume", data.masterVolume);
        prefs.SetFloat("OSTVolume", data.ostVolume);
        prefs.SetFloat("SFXVolume", data.sfxVolume);
        prefs.SetFloat("AmbienceVolume", data.ambienceVolume);
        // Settings are left rarely; writing now means a crash later keeps them.
        prefs.Save();
    }
}
