namespace Varkel.Engine.Audio;

/// <summary>
/// An output that makes no sound but remembers what would be sounding and how loud, for the headless
/// host and tests (and for machines without an audio device).
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    // Sized up front: a sound started in play must not grow them.
    private readonly List<AudioVoice> sounding = new(32);
    private readonly Dictionary<AudioClip, int> starts = new(128);

    /// <summary>Voices playing now (started and not paused).</summary>
    public IReadOnlyList<AudioVoice> Sounding => sounding;

    public int PlayCalls { get; private set; }

    public int StopCalls { get; private set; }

    public int Updates { get; private set; }

    /// <summary>How many times this clip was started from the beginning or resumed after a stop.</summary>
    public int StartCount(AudioClip clip) => starts.TryGetValue(clip, out int n) ? n : 0;

    public bool IsSounding(AudioClip clip) => Find(clip) is not null;

    /// <summary>The gain of the first voice sounding this clip; 0 when none is.</summary>
    public float GainOf(AudioClip clip) => Find(clip)?.Gain ?? 0f;

    public void Play(AudioVoice voice)
    {
        PlayCalls++;
        starts[voice.Clip] = StartCount(voice.Clip) + 1;
        if (!sounding.Contains(voice))
            sounding.Add(voice);
    }

    public void Pause(AudioVoice voice) => sounding.Remove(voice);

    public void Resume(AudioVoice voice)
    {
        if (!sounding.Contains(voice))
            sounding.Add(voice);
    }

    public void SetGain(AudioVoice voice, float gain)
    {
    }

    public void Stop(AudioVoice voice)
    {
        StopCalls++;
        sounding.Remove(voice);
    }

    public void Update() => Updates++;

    private AudioVoice? Find(AudioClip clip)
    {
        foreach (var v in sounding)
        {
            if (v.Clip == clip)
                return v;
        }
        return null;
    }
}
