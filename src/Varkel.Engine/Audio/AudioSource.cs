using Varkel.Engine.Core;

namespace Varkel.Engine.Audio;

/// <summary>
/// Plays a clip through a mixer group. <see cref="Play"/> on a source that is already playing lets it go
/// on (code may ask every frame); <see cref="Restart"/> starts it over. While the time scale is 0 it is
/// held, unless <see cref="ignorePause"/> is set or its group is the music group.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public AudioMixerGroup? outputAudioMixerGroup;
    public bool playOnAwake = true;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;

    /// <summary>Keeps playing while the game is paused (time scale 0).</summary>
    public bool ignorePause;

    [NonSerialized] private AudioVoice? voice;
    [NonSerialized] private AudioSystem? system;

    public bool IsPlaying => voice is { Active: true, Paused: false };

    /// <summary>Paused by <see cref="Pause"/> (not merely held by the game's pause).</summary>
    public bool IsPaused => voice is { Active: true, Paused: true };

    /// <summary>Seconds into the clip; 0 when stopped.</summary>
    public float PlaybackTime => voice is { Active: true } ? voice.Position : 0f;

    /// <summary>The voice of the main playback, if any (for hosts and tests).</summary>
    public AudioVoice? Voice => voice is { Active: true } ? voice : null;

    private AudioSystem System => system ??= AudioSystem.For(World);

    protected internal override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => System.StopAll(this);

    /// <summary>Starts the clip unless it is already playing; a paused source starts over.</summary>
    public void Play()
    {
        if (clip is null || IsPlaying || !IsActiveAndEnabled)
            return;
        Restart();
    }

    /// <summary>Starts the clip from the beginning, even when it is playing.</summary>
    public void Restart()
    {
        if (clip is null || !IsActiveAndEnabled)
            return;
        if (voice is { Active: true })
            System.Stop(voice);
        voice = System.Start(this, clip, Group, loop, pitch, 1f, oneShot: false);
    }

    public void Pause()
    {
        if (voice is { Active: true })
            System.SetPaused(voice, true);
    }

    public void UnPause()
    {
        if (voice is { Active: true, Paused: true })
            System.SetPaused(voice, false);
    }

    /// <summary>Stops the clip and this source's one-shots.</summary>
    public void Stop()
    {
        if (system is null && voice is null)
            return;
        System.StopAll(this);
        voice = null;
    }

    /// <summary>Plays a clip once over whatever this source plays, at volume × scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled)
            return;
        System.Start(this, oneShot, Group, loop: false, pitch, Math.Clamp(volumeScale, 0f, 1f), oneShot: true);
    }

    private AudioMixerGroup Group => outputAudioMixerGroup ?? System.Mixer.Master;
}
