namespace Varkel.Engine.Audio;

/// <summary>
/// One clip being played: a source's own playback or one of its one-shots. The output sees voices;
/// the model owns them and reuses them, so an output keyed on a voice must forget it at Stop.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice()
    {
    }

    /// <summary>Changes every time the voice is reused for a new playback.</summary>
    public int Id { get; internal set; }

    public AudioClip Clip { get; internal set; } = null!;

    public AudioSource? Source { get; internal set; }

    public AudioMixerGroup? Group { get; internal set; }

    public bool Loop { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    /// <summary>Linear gain the output should use: mixer chain × source volume × listener volume.</summary>
    public float Gain { get; internal set; }

    /// <summary>Stopped by Pause, or held because the game is paused.</summary>
    public bool IsPaused => Paused || Held;

    public bool IsOneShot { get; internal set; }

    /// <summary>Still playing (or paused): false once it ended or was stopped, until the voice is reused.</summary>
    public bool IsActive => Active;

    internal float VolumeScale = 1f;

    /// <summary>Held by the game's pause even in a group that ignores it (a video's sound track, held with its picture).</summary>
    internal bool FollowsPause;
    internal bool Paused;
    internal bool Held;
    internal bool Active;
    internal bool OutputStarted;
    internal bool OutputPaused;
    internal float OutputGain = -1f;

    public override string ToString() => $"{Clip} #{Id}";
}
