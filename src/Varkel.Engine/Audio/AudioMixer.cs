namespace Varkel.Engine.Audio;

/// <summary>
/// The game's mixer: Master with Music, Effects and Ambience under it. Each group's volume is an
/// exposed parameter in decibels ("MasterVolume", "OSTVolume", "SFXVolume", "AmbienceVolume"), 0 dB at
/// first. SetFloat stores exactly what it is given and GetFloat reports it back; the gain applied is
/// 10^(dB/20), with −80 dB and below silent and at most +20 dB.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "OSTVolume";
    public const string EffectsVolume = "SFXVolume";
    public const string AmbienceVolume = "AmbienceVolume";

    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> groups = new();

    public AudioMixer(string name = "Main")
    {
        Name = name;
        Master = AddGroup("Master", null, MasterVolume, ignoresPause: false);
        Music = AddGroup("Music", Master, MusicVolume, ignoresPause: true);
        Effects = AddGroup("Effects", Master, EffectsVolume, ignoresPause: false);
        Ambience = AddGroup("Ambience", Master, AmbienceVolume, ignoresPause: false);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effects { get; }

    public AudioMixerGroup Ambience { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Changes whenever a parameter does, so sources know to refresh their gain.</summary>
    public int Version { get; private set; }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
        {
            if (string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase))
                return g;
        }
        return null;
    }

    /// <summary>False (and nothing stored) when no parameter has this name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.ContainsKey(name))
            return false;
        parameters[name] = value;
        Version++;
        return true;
    }

    public bool GetFloat(string name, out float value) => parameters.TryGetValue(name, out value);

    /// <summary>Puts a parameter back to 0 dB.</summary>
    public bool ClearFloat(string name) => SetFloat(name, 0f);

    private AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent, string parameter, bool ignoresPause)
    {
        var group = new AudioMixerGroup(this, name, parent, parameter, ignoresPause);
        groups.Add(group);
        parameters[parameter] = 0f;
        return group;
    }

    public override string ToString() => Name;
}
