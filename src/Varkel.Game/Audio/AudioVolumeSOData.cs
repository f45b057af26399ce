using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;

namespace Varkel.Audio;

/// <summary>
/// The four volume channels (0–100) shared by every scene, and how each reaches the output: Master as the
/// listener volume, the others as decibels on the mixer. Mute keeps what the channel had so unmute can put
/// it back. The world's mixer is bound by the <see cref="AudioManager"/> that uses the asset.
/// </summary>
public sealed class AudioVolumeSOData : DataAsset
{
    public const float dB_Lowest = -80f;

    [NonSerialized]
    public AudioMixer? audioMixer;
    public float masterVolume;
    public bool masterMute;
    public bool isMasterMuteOn;
    public float masterVolumeTemp;
    public float ostVolume;
    public bool ostMute;
    public bool isOstMuteOn;
    public float dB_OstTemp;
    public float ostVolumeTemp;
    public float sfxVolume;
    public bool sfxMute;
    public bool isSfxMuteOn;
    public float dB_SfxTemp;
    public float sfxVolumeTemp;
    public float ambienceVolume;
    public bool ambienceMute;
    public bool isAmbienceMuteOn;
    public float dB_ambienceTemp;
    public float ambienceVolumeTemp;

    [NonSerialized]
    private AudioSystem? audioSystem;
    [NonSerialized]
    private DebugLog? log;

    /// <summary>Points the asset at the world's mixer and listener; the mixer lives as long as the world.</summary>
    public void Bind(World world)
    {
        audioSystem = AudioSystem.For(world);
        audioMixer = audioSystem.Mixer;
        log = world.Log;
    }

    /// <summary>20·log10(v/100) dB for a volume above 0, silence otherwise.</summary>
    public static float ToDecibels(float volume) => volume > 0f ? 20f * MathF.Log10(volume / 100f) : dB_Lowest;

    public void MasterVolumeControl()
    {
        if (masterVolume < 0f || masterVolume > 100f)
        {
            log?.Error("Volume must between 0 - 100");
            return;
        }
        if (audioSystem is not null)
            audioSystem.ListenerVolume = masterVolume / 100f;
        if (masterVolume > 0f && isMasterMuteOn)
        {
            isMasterMuteOn = false;
            masterMute = false;
        }
    }

    public void OSTVolumeControl()
    {
        audioMixer?.SetFloat(AudioMixer.MusicVolume, ToDecibels(ostVolume));
        if (ostVolume > 0f && isOstMuteOn)
        {
            isOstMuteOn = false;
            ostMute = false;
        }
    }

    public void SFXVolumeControl()
    {
        audioMixer?.SetFloat(AudioMixer.EffectsVolume, ToDecibels(sfxVolume));
        if (sfxVolume > 0f)
            sfxMute = false;
    }

    public void AmbienceVolumeControl()
    {
        audioMixer?.SetFloat(AudioMixer.AmbienceVolume, ToDecibels(ambienceVolume));
        if (ambienceVolume > 0f && isAmbienceMuteOn)
        {
            isAmbienceMuteOn = false;
            ambienceMute = false;
        }
    }

    /// <summary>Only the stored volume: the next Master apply reaches the listener.</summary>
    public void MasterMute(bool isMute)
    {
        if (isMute)
        {
            masterVolumeTemp = masterVolume;
            masterVolume = 0f;
        }
        else
        {
            masterVolume = masterVolumeTemp;
        }
    }

    public void OSTMute(bool isMute) => MuteChannel(isMute, AudioMixer.MusicVolume, ref dB_OstTemp, ref ostVolumeTemp, ref ostVolume);

    public void SFXMute(bool isMute) => MuteChannel(isMute, AudioMixer.EffectsVolume, ref dB_SfxTemp, ref sfxVolumeTemp, ref sfxVolume);

    public void AmbienceMute(bool isMute) =>
        MuteChannel(isMute, AudioMixer.AmbienceVolume, ref dB_ambienceTemp, ref ambienceVolumeTemp, ref ambienceVolume);

    private void MuteChannel(bool isMute, string parameter, ref float savedDecibels, ref float savedVolume, ref float volume)
    {
        if (isMute)
        {
            if (audioMixer is not null && audioMixer.GetFloat(parameter, out float current))
                savedDecibels = current;
            savedVolume = volume;
            audioMixer?.SetFloat(parameter, dB_Lowest);
            volume = 0f;
        }
        else
        {
            audioMixer?.SetFloat(parameter, savedDecibels);
            volume = savedVolume;
        }
    }
}
