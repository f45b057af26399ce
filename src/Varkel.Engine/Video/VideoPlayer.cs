using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into its target picture (<see cref="targetTexture"/>), which a
/// <see cref="UI.RawImage"/> shows. The video keeps its own clock in real time, so a slow-motion time
/// scale does not slow it; while the game is paused (time scale 0) it holds its frame, its clock and
/// its sound, unless <see cref="pauseWithGame"/> is off. At the end of a clip that does not loop it
/// stops on its last frame and runs <see cref="OnClipEnd"/>. A clip that cannot be read logs one line
/// naming its file and plays as black for 0 s, so whatever waits on it goes on.
/// </summary>
public sealed class VideoPlayer : Component
{
    public VideoClip? clip;
    public bool playOnAwake;
    public bool isLooping;

    /// <summary>Holds the video while the time scale is 0 (the game's pause).</summary>
    public bool pauseWithGame = true;

    /// <summary>The clip's sound track goes through this group (the music group when unset).</summary>
    public AudioMixerGroup? audioOutput;

    public float volume = 1f;

    /// <summary>Runs when a clip that does not loop reaches its end (also at once for an unreadable clip).</summary>
    public EventHook OnClipEnd = new();

    [NonSerialized] private readonly VideoTexture target = new();
    [NonSerialized] private VideoDecoder? decoder;
    [NonSerialized] private VideoClip? decoderClip;
    // Clips opened ahead of play besides the current one: several triggers may share one panel (a memory
    // and the closing cutscene), and each opens its clip when the stage starts.
    // Each holds a file and maybe a thread, so only the last few are kept (a gallery plays many clips).
    [NonSerialized] private readonly List<(VideoClip Clip, VideoDecoder? Decoder)> opened = new(KeptOpen);
    private const int KeptOpen = 3;
    [NonSerialized] private VideoClip? warnedClip;
    [NonSerialized] private VideoClip? playingClip;
    [NonSerialized] private AudioVoice? voice;
    [NonSerialized] private int voiceId;
    [NonSerialized] private bool playing;
    [NonSerialized] private bool held;
    [NonSerialized] private double clock;
    [NonSerialized] private double lastRealtime;

    internal VideoDecoder? Decoder => decoder;

    /// <summary>Blocks until the decode-ahead worker has filled its ring (tests and benchmarks only, never the frame loop).</summary>
    public void WaitForDecodeAhead() => decoder?.WaitIdle();

    /// <summary>The picture this player draws into.</summary>
    public VideoTexture targetTexture => target;

    public bool isPlaying => playing;

    /// <summary>Held by the game's pause while playing.</summary>
    public bool isHeld => playing && held;

    /// <summary>Seconds of the current clip (0 without one, or for an unreadable one).</summary>
    public double length => clip?.Length ?? 0;

    /// <summary>Seconds into the clip on the video's own clock.</summary>
    public double time => clock;

    /// <summary>The clip frame on show, or -1.</summary>
    public long frame => target.FrameIndex;

    public ulong frameCount => (ulong)(clip?.FrameCount ?? 0);

    protected internal override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    // The clip named in the level data is opened with the scene, so its first Play allocates nothing.
    protected internal override void Preload()
    {
        if (clip is not null)
            Prepare(clip);
    }

    protected internal override void OnDestroy() => Stop();

    // Also for a player that never woke: a decoder opened at load holds a file (and maybe a thread).
    protected internal override void Unload()
    {
        decoder?.Dispose();
        decoder = null;
        decoderClip = null;
        foreach ((_, VideoDecoder? kept) in opened)
            kept?.Dispose();
        opened.Clear();
    }

    protected internal override void Update()
    {
        if (!playing)
            return;
        double now = Time.RealtimeSinceStartup;
        double step = now - lastRealtime;
        lastRealtime = now;
        // The sound track is held by the audio system in the same frame (it follows the pause too).
        held = pauseWithGame && Time.TimeScale <= 0f;
        if (held || !(step > 0))
            step = 0;
        Advance(step);
    }

    /// <summary>Starts the clip from its beginning; a player already playing this clip goes on.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || clip is null)
            return;
        if (playing && ReferenceEquals(playingClip, clip))
            return;
        StopSound();
        playing = true;
        playingClip = clip;
        held = pauseWithGame && Time.TimeScale <= 0f;
        clock = 0;
        lastRealtime = Time.RealtimeSinceStartup;
        if (!clip.IsReadable && !ReferenceEquals(warnedClip, clip))
        {
            warnedClip = clip;
            Debug.Warning($"Video '{clip.Path}' cannot be played ({clip.Problem}); it shows black for 0 s");
        }
        target.SetSize(clip.Width, clip.Height);
        OpenDecoder(clip);
        StartSound(clip);
        // Frame 0 is on show from the play request, not a frame later.
        ShowFrameAt(0);
    }

    /// <summary>
    /// Opens a clip ahead of play: its file and picture buffers, no frame decoded. A later Play of the
    /// same clip starts at once; the clip on show and the clock do not change.
    /// </summary>
    public void Prepare(VideoClip clip)
    {
        if (IsDestroyed || ReferenceEquals(decoderClip, clip) && decoder is not null || playing)
            return;
        SetAside();
        if (!TakeOpened(clip))
        {
            decoderClip = clip;
            if (clip.IsReadable && clip.FrameCount > 0)
                decoder = VideoDecoder.Open(clip, VideoSettings.For(World).DecodeOnWorker, Debug, startNow: false);
        }
    }

    // The current decoder stays open beside the others, for a later play of its clip.
    private void SetAside()
    {
        if (decoderClip is not null)
        {
            if (opened.Count == KeptOpen)
            {
                opened[0].Decoder?.Dispose();
                opened.RemoveAt(0);
            }
            opened.Add((decoderClip, decoder));
        }
        decoder = null;
        decoderClip = null;
    }

    private bool TakeOpened(VideoClip clip)
    {
        for (int i = 0; i < opened.Count; i++)
        {
            if (ReferenceEquals(opened[i].Clip, clip))
            {
                decoderClip = clip;
                decoder = opened[i].Decoder;
                opened.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>Stops and rewinds; the last picture stays until <see cref="Release"/>.</summary>
    public void Stop()
    {
        StopSound();
        playing = false;
        held = false;
        clock = 0;
        playingClip = null;
    }

    /// <summary>Clears the target picture, so no frame of an earlier clip shows.</summary>
    public void Release() => target.Release();

    // ---- the clock ------------------------------------------------------------------------------

    private void Advance(double step)
    {
        VideoClip c = playingClip!;
        double len = c.Length;
        clock += step;
        if (clock + TimeTolerance < len)
        {
            ShowFrameAt(clock);
            return;
        }
        if (isLooping && len > 0)
        {
            clock %= len;
            StopSound();
            StartSound(c);
            ShowFrameAt(clock);
            return;
        }
        // The end: the last frame stays on show.
        clock = len;
        if (c.FrameCount > 0)
            ShowFrame(c.FrameCount - 1);
        playing = false;
        playingClip = null;
        StopSound();
        OnClipEnd.Invoke();
    }

    /// <summary>Real-time steps add up in doubles; this keeps 0.1 + 0.2 from missing an end at 0.3.</summary>
    private const double TimeTolerance = 1e-7;

    private void ShowFrameAt(double seconds)
    {
        VideoClip c = playingClip!;
        if (c.FrameCount <= 0)
            return;
        int index = (int)Math.Floor(seconds * c.FrameRate + TimeTolerance);
        ShowFrame(Math.Clamp(index, 0, c.FrameCount - 1));
    }

    private void ShowFrame(int index)
    {
        if (decoder is null || target.FrameIndex == index && target.HasPicture)
            return;
        if (decoder.TryTake(index, out byte[]? pixels))
            target.Show(pixels, index);
    }

    private void OpenDecoder(VideoClip c)
    {
        if (ReferenceEquals(decoderClip, c) && decoder is not null)
        {
            decoder.Restart(0);
            return;
        }
        SetAside();
        if (TakeOpened(c))
        {
            decoder?.Restart(0);
            return;
        }
        decoderClip = c;
        if (c.IsReadable && c.FrameCount > 0)
            decoder = VideoDecoder.Open(c, VideoSettings.For(World).DecodeOnWorker, Debug);
    }

    // ---- sound ----------------------------------------------------------------------------------

    private void StartSound(VideoClip c)
    {
        if (c.Audio is null)
            return;
        var audio = AudioSystem.For(World);
        voice = audio.Start(null, c.Audio, audioOutput ?? audio.Mixer.Music, loop: false, pitch: 1f,
            volumeScale: Math.Clamp(volume, 0f, 1f), oneShot: true);
        voiceId = voice.Id;
        if (pauseWithGame)
        {
            voice.FollowsPause = true;
            audio.SetPaused(voice, false);
        }
    }

    private void StopSound()
    {
        if (voice is not null && voice.Id == voiceId && voice.Active)
            AudioSystem.For(World).Stop(voice);
        voice = null;
    }
}
