namespace Varkel.Engine.Audio;

/// <summary>A bus of the mixer: its volume is an exposed decibel parameter, and it feeds its parent.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string volumeParameter, bool ignoresPause)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
        IgnoresPause = ignoresPause;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    public string VolumeParameter { get; }

    /// <summary>Sources routed here keep playing at time scale 0 (menu music).</summary>
    public bool IgnoresPause { get; }

    /// <summary>Linear gain of this group and every group above it.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (AudioMixerGroup? g = this; g is not null; g = g.Parent)
            {
                Mixer.GetFloat(g.VolumeParameter, out float db);
                gain *= Decibels.ToLinear(db);
            }
            return gain;
        }
    }

    public override string ToString() => Name;
}
