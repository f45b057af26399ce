/*
 * Keeps one raylib handle for each sounding voice, either a sound alias or a music stream, and
 * turns the model's calls into calls on that handle. TryOpen must succeed first, since it opens
 * the device that the rest relies on. Play loads a clip, or finds it among those already loaded,
 * and files the new handle under its voice; Pause, Resume, SetGain and Stop look it up there and
 * do nothing for a voice they don't find. Update has to run regularly to feed streams, restart
 * loops and release finished sounds. Dispose frees the handles, then the loaded clips, then the
 * device.
 */
using Raylib_cs;
using Varkel.Engine.Audio;
using Varkel.Engine.Diagnostics;

namespace Varkel.Desktop;

/// <summary>
/// Plays the audio model's voices through raylib: short clips as sounds (an alias per extra voice, so
/// one clip can sound several times at once), long ones streamed. Without an audio device the game
/// runs silent after one warning.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly string contentRoot;
    private readonly DebugLog log;
    /// <summary>
    /// Loaded clips by full path. They own the samples that the aliases play from, so they stay
    /// loaded until Dispose. A clip that failed to load is kept too, as an invalid sound, so it is
    /// not loaded again on each Play.
    /// </summary>
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioVoice, Playing> playing = new();
    private readonly List<AudioVoice> scratch = new();
    /// <summary>
    /// Paths already warned about, so a missing file played over and over logs one line.
    /// </summary>
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);

    /// <summary>
    /// Private, so an instance exists only once TryOpen has found the device ready.
    /// </summary>
    private RaylibAudioOutput(string contentRoot, DebugLog log)
    {
        this.contentRoot = contentRoot;
        this.log = log;
    }

    /// <summary>Opens the audio device; null (and a warning) when the machine has none.</summary>
    /// <param name="libraryLog">Takes the sound system's own lines about the devices it tried.</param>
    public static RaylibAudioOutput? TryOpen(string contentRoot, DebugLog log, DebugLog libraryLog)
    {
        AlsaErrors.RouteTo(libraryLog);
        RaylibLog.ProbingAudio = true;
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            // Put back even if the call throws; otherwise raylib's later warnings would go on
            // being logged as mere information.
            RaylibLog.ProbingAudio = false;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No audio device could be opened; the game runs silent");
            return null;
        }
        return new RaylibAudioOutput(contentRoot, log);
    }

    public void Play(AudioVoice voice)
    {
        // A voice has at most one handle. Without this, a second Play would overwrite the entry
        // and the old alias or stream could no longer be stopped or unloaded.
        Stop(voice);
        string file = Path.Combine(contentRoot, voice.Clip.Path);
        // Tested before the file check because the samples come from the delegate; here the path
        // serves only as the cache key.
        if (voice.Clip.ReadPcm is { } readPcm)
        {
            // A sound track inside a video: its samples are read once and kept as a sound.
            if (!sounds.TryGetValue(file, out var track))
            {
                track = LoadPcm(voice.Clip, readPcm);
                sounds[file] = track;
            }
            // An unreadable track ends here on each later Play without a second warning, and its
            // voice is never entered in the dictionary.
            if (!Raylib.IsSoundValid(track))
                return;
            var pcm = new Playing { VoiceId = voice.Id, Loop = voice.Loop, Sound = Raylib.LoadSoundAlias(track) };
            Raylib.SetSoundVolume(pcm.Sound, voice.Gain);
            Raylib.PlaySound(pcm.Sound);
            playing[voice] = pcm;
            return;
        }
        if (!File.Exists(file))
        {
            if (missing.Add(file))
                log.Warning($"Sound file {voice.Clip.Path} not found");
            return;
        }
        var p = new Playing { VoiceId = voice.Id, Loop = voice.Loop };
        if (voice.Clip.Streamed)
        {
            p.Music = Raylib.LoadMusicStream(file);
            if (!Raylib.IsMusicValid(p.Music))
                return;
            // Music is a struct passed by value, so the loop flag must be in the copy that is
            // stored, the one Update hands to raylib.
            var music = p.Music;
            music.Looping = voice.Loop;
            p.Music = music;
            p.IsMusic = true;
            Raylib.PlayMusicStream(p.Music);
            if (voice.Position > 0f)
                Raylib.SeekMusicStream(p.Music, voice.Position);
            Raylib.SetMusicVolume(p.Music, voice.Gain);
        }
        else
        {
            if (!sounds.TryGetValue(file, out var baseSound))
            {
                baseSound = Raylib.LoadSound(file);
                sounds[file] = baseSound;
            }
            if (!Raylib.IsSoundValid(baseSound))
                return;
            p.Sound = Raylib.LoadSoundAlias(baseSound);
            Raylib.SetSoundVolume(p.Sound, voice.Gain);
            Raylib.SetSoundPitch(p.Sound, voice.Pitch);
            Raylib.PlaySound(p.Sound);
        }
        playing[voice] = p;
    }

    /// <summary>
    /// Gives an invalid sound when the samples can't be read, which the caller detects with
    /// IsSoundValid; other exceptions pass through.
    /// </summary>
    private unsafe Sound LoadPcm(AudioClip clip, Func<byte[]> readPcm)
    {
        byte[] samples;
        try
        {
            samples = readPcm();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Sound track of {clip.Path} cannot be read ({ex.Message}); the video plays silent");
            return default;
        }
        // At least one channel, so the division below can't be by zero.
        int channels = Math.Max(1, clip.Channels);
        fixed (byte* data = samples)
        {
            // The count is per channel, with two bytes to a sample: 176,400 bytes in stereo are
            // 176,400 / 4 = 44,100, one second at 44,100 Hz.
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / (2 * channels)),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)channels,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (!playing.TryGetValue(voice, out var p))
            return;
        if (p.IsMusic)
            Raylib.PauseMusicStream(p.Music);
        else
            Raylib.PauseSound(p.Sound);
        p.Paused = true;
        // Playing is a struct and p is a copy, so the changed flag has to be written back.
        playing[voice] = p;
    }

    public void Resume(AudioVoice voice)
    {
        if (!playing.TryGetValue(voice, out var p))
            return;
        if (p.IsMusic)
            Raylib.ResumeMusicStream(p.Music);
        else
            Raylib.ResumeSound(p.Sound);
        p.Paused = false;
        playing[voice] = p;
    }

    public void SetGain(AudioVoice voice, float gain)
    {
        if (!playing.TryGetValue(voice, out var p))
            return;
        if (p.IsMusic)
            Raylib.SetMusicVolume(p.Music, gain);
        else
            Raylib.SetSoundVolume(p.Sound, gain);
    }

    public void Stop(AudioVoice voice)
    {
        if (!playing.Remove(voice, out var p))
            return;
        Release(p);
    }

    public void Update()
    {
        // The Paused tests matter because raylib reports a paused sound as not playing: without
        // them a paused loop would start again and a paused one-off would be released, leaving
        // Resume nothing to find.
        foreach (var (voice, p) in playing)
        {
            if (p.IsMusic)
            {
                Raylib.UpdateMusicStream(p.Music);
            }
            else if (p.Loop && !p.Paused && !Raylib.IsSoundPlaying(p.Sound))
            {
                // Sounds have no loop of their own; start the loop over when it runs out.
                Raylib.PlaySound(p.Sound);
            }
            else if (!p.Loop && !p.Paused && !Raylib.IsSoundPlaying(p.Sound))
            {
                // Only noted here and removed after the loop, so the dictionary is not changed
                // while it is being enumerated.
                scratch.Add(voice);
            }
        }
        // A finished one-off sound gives its alias back; the model ends the voice on its own clock.
        foreach (var voice in scratch)
        {
            if (playing.Remove(voice, out var p))
                Release(p);
        }
        scratch.Clear();
    }

    /// <summary>
    /// Unloading an alias leaves the samples with the cached sound, so other voices of the same
    /// clip play on.
    /// </summary>
    private static void Release(Playing p)
    {
        if (p.IsMusic)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
        }
        else
        {
            Raylib.StopSound(p.Sound);
            Raylib.UnloadSoundAlias(p.Sound);
        }
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, and the device closes last.
        foreach (var p in playing.Values)
            Release(p);
        playing.Clear();
        foreach (var s in sounds.Values)
            Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private struct Playing
    {
        public int VoiceId;
        /// <summary>
        /// Tells which of the two handles below is in use; the other keeps its default value.
        /// </summary>
        public bool IsMusic;
        public bool Loop;
        public bool Paused;
        public Sound Sound;
        public Music Music;
    }
}
