using Varkel.Engine.Core;

namespace Varkel.Engine.Audio;

/// <summary>
/// The world's audio model: the mixer, the listener volume and every voice that plays. It moves
/// voices along in real (unscaled) time, ends clips that run out, holds voices while the time scale is
/// 0 (unless their source or group ignores the pause) and tells the output what changed at the end of
/// each frame. Without a host output it uses a <see cref="SilentAudioOutput"/>.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    // Voices for this many sounds at once are made up front, so a sound started in play takes a spare one.
    private const int ReservedVoices = 32;

    private readonly List<AudioVoice> voices = new(ReservedVoices);
    private readonly Stack<AudioVoice> spare = CreateSpareVoices();
    private IAudioOutput output = new SilentAudioOutput();
    private World? world;
    private float listenerVolume = 1f;
    private int nextId;

    public static AudioSystem For(World world)
    {
        var system = world.GetSystem<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem { world = world };
            world.AddSystem(system);
        }
        return system;
    }

    private static Stack<AudioVoice> CreateSpareVoices()
    {
        var stack = new Stack<AudioVoice>(ReservedVoices);
        for (int i = 0; i < ReservedVoices; i++)
            stack.Push(new AudioVoice());
        return stack;
    }

    public AudioMixer Mixer { get; } = new();

    /// <summary>The global listener volume, linear 0..1, applied on top of the mixer.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The host's output; setting it moves every sounding voice over to it.</summary>
    public IAudioOutput Output
    {
        get => output;
        set
        {
            if (ReferenceEquals(value, output))
                return;
            foreach (var v in voices)
            {
                if (v.OutputStarted)
                    output.Stop(v);
                v.OutputStarted = false;
                v.OutputPaused = false;
                v.OutputGain = -1f;
            }
            output = value ?? new SilentAudioOutput();
            foreach (var v in voices)
                Sync(v);
        }
    }

    public IReadOnlyList<AudioVoice> Voices => voices;

    internal bool TimeStopped => world is not null && world.Time.TimeScale <= 0f;

    // ---- used by sources --------------------------------------------------------------------

    /// <summary>Every voice as it starts, whoever started it (captions listen here).</summary>
    public event Action<AudioVoice>? Started;

    internal AudioVoice Start(AudioSource? source, AudioClip clip, AudioMixerGroup? group, bool loop, float pitch, float volumeScale, bool oneShot)
    {
        AudioVoice v = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        v.Id = ++nextId;
        v.Source = source;
        v.Clip = clip;
        v.Group = group;
        v.Loop = loop;
        v.Pitch = pitch;
        v.VolumeScale = volumeScale;
        v.IsOneShot = oneShot;
        v.FollowsPause = false;
        v.Position = 0f;
        v.Paused = false;
        v.Held = false;
        v.Active = true;
        v.OutputStarted = false;
        v.OutputPaused = false;
        v.OutputGain = -1f;
        voices.Add(v);
        Sync(v);
        Started?.Invoke(v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (!v.Active)
            return;
        v.Active = false;
        if (v.OutputStarted)
        {
            try
            {
                output.Stop(v);
            }
            catch (Exception ex)
            {
                OutputFailed(ex);
            }
        }
        v.OutputStarted = false;
        voices.Remove(v);
        v.Source = null;
        spare.Push(v);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (i < voices.Count && voices[i].Source == source)
                Stop(voices[i]);
        }
    }

    internal void SetPaused(AudioVoice v, bool paused)
    {
        v.Paused = paused;
        Sync(v);
    }

    // ---- the frame --------------------------------------------------------------------------

    void IWorldSystem.BeginFrame(World w)
    {
        world ??= w;
        float dt = w.Time.UnscaledDeltaTime;
        bool stopped = TimeStopped;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count)
                continue;
            AudioVoice v = voices[i];
            // This frame runs at the current time scale, so a pause that began before it counts already.
            if (v.Paused || !v.OutputStarted || (stopped && !IgnoresPause(v)))
                continue;
            v.Position += dt * v.Pitch;
            float length = v.Clip.Length;
            if (length <= 0f || v.Position < length)
                continue;
            if (v.Loop)
                v.Position %= length;
            else
                Stop(v);
        }
    }

    void IWorldSystem.EndFrame(World w)
    {
        world ??= w;
        for (int i = 0; i < voices.Count; i++)
            Sync(voices[i]);
        try
        {
            output.Update();
        }
        catch (Exception ex)
        {
            OutputFailed(ex);
        }
    }

    /// <summary>An output that throws is replaced by a silent one: the game goes on without sound.</summary>
    private void OutputFailed(Exception ex)
    {
        if (output is SilentAudioOutput)
            return;
        world?.Log.Error($"Audio output failed; going on without sound: {ex.Message}");
        foreach (var v in voices)
        {
            v.OutputStarted = false;
            v.OutputPaused = false;
            v.OutputGain = -1f;
        }
        output = new SilentAudioOutput();
        foreach (var v in voices)
            Sync(v);
    }

    private static bool IgnoresPause(AudioVoice v) => !v.FollowsPause && ((v.Source?.ignorePause ?? false) || (v.Group?.IgnoresPause ?? false));

    private void Sync(AudioVoice v)
    {
        try
        {
            SyncVoice(v);
        }
        catch (Exception ex)
        {
            OutputFailed(ex);
        }
    }

    /// <summary>Brings the output in line with what a voice should be doing now.</summary>
    private void SyncVoice(AudioVoice v)
    {
        AudioSource? s = v.Source;
        v.Held = TimeStopped && !IgnoresPause(v);
        float volume = s is null ? 1f : s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f);
        float groupGain = v.Group?.Gain ?? Mixer.Master.Gain;
        v.Gain = volume * v.VolumeScale * groupGain * listenerVolume;
        if (v.Source is not null)
            v.Loop = !v.IsOneShot && v.Source.loop;

        bool shouldSound = !v.Paused && !v.Held;
        if (!v.OutputStarted)
        {
            if (!shouldSound)
                return;
            v.OutputStarted = true;
            v.OutputPaused = false;
            v.OutputGain = v.Gain;
            output.Play(v);
            return;
        }
        if (shouldSound == v.OutputPaused)
        {
            v.OutputPaused = !shouldSound;
            if (shouldSound)
                output.Resume(v);
            else
                output.Pause(v);
        }
        if (v.Gain != v.OutputGain)
        {
            v.OutputGain = v.Gain;
            output.SetGain(v, v.Gain);
        }
    }

    void IWorldSystem.SceneUnloaded(World w)
    {
        // Sources of the old scene stopped when they were destroyed; one-shots without a source go too.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (i < voices.Count && voices[i].Source is null)
                Stop(voices[i]);
        }
    }

    /// <summary>A one-shot that belongs to no source (it ends with its clip or at a scene change).</summary>
    public AudioVoice? PlayOneShot(AudioClip? clip, AudioMixerGroup? group = null, float volume = 1f)
    {
        if (clip is null)
            return null;
        return Start(null, clip, group ?? Mixer.Effects, loop: false, pitch: 1f, volumeScale: Math.Clamp(volume, 0f, 1f), oneShot: true);
    }
}
