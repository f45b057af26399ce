using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Rendering;

namespace Varkel.Accessibility;

/// <summary>
/// The captions on show: with captions on, every sound that starts with a caption in its metadata puts a
/// line up for its length (a looping sound for as long as it plays), marked with the side it comes from.
/// A short cue stays up <see cref="MinSeconds"/> so it can be read; the same caption again renews its line
/// rather than stacking; with more than <see cref="MaxLines"/> at once the oldest gives way.
/// </summary>
public sealed class CaptionFeed : IWorldSystem
{
    public const int MaxLines = 3;

    /// <summary>Long enough to read a few words.</summary>
    public const float MinSeconds = 1.5f;

    /// <summary>A sound this close to the middle of the view, in world units, is ahead rather than to a side.</summary>
    public const float AheadHalfWidth = 1.5f;

    private struct Line
    {
        public string Caption;
        public CaptionSide Side;
        public double Until;
        public AudioVoice? Loop;
        public int LoopId;
        public long Order;
    }

    private readonly World world;
    private readonly AccessibilityOptions options;
    private readonly Line[] lines = new Line[MaxLines];
    private long nextOrder;

    private CaptionFeed(World world)
    {
        this.world = world;
        options = AccessibilityOptions.For(world);
        AudioSystem.For(world).Started += OnStarted;
    }

    public static CaptionFeed For(World world)
    {
        var feed = world.GetSystem<CaptionFeed>();
        if (feed is null)
        {
            feed = new CaptionFeed(world);
            world.AddSystem(feed);
        }
        return feed;
    }

    /// <summary>Counts changes to the lines, so a display knows when to write its texts again.</summary>
    public int Version { get; private set; }

    /// <summary>Line <paramref name="i"/> (0 the oldest shown): its caption, empty when the line is free.</summary>
    public string CaptionAt(int i) => lines[i].Caption ?? "";

    public CaptionSide SideAt(int i) => lines[i].Side;

    /// <summary>How many lines are up.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < lines.Length; i++)
            {
                if (!string.IsNullOrEmpty(lines[i].Caption))
                    n++;
            }
            return n;
        }
    }

    void IWorldSystem.AfterUpdate(World w)
    {
        double now = w.Time.UnscaledTimeAsDouble;
        for (int i = 0; i < lines.Length; i++)
        {
            ref Line line = ref lines[i];
            if (string.IsNullOrEmpty(line.Caption))
                continue;
            bool looping = line.Loop is { IsActive: true } v && v.Id == line.LoopId;
            if (!looping && now >= line.Until)
            {
                line = default;
                Version++;
            }
        }
    }

    private void OnStarted(AudioVoice voice)
    {
        string caption = voice.Clip.Caption;
        if (caption.Length == 0 || !options.Captions)
            return;
        double now = world.Time.UnscaledTimeAsDouble;
        float pitch = voice.Pitch > 0.01f ? voice.Pitch : 1f;
        double until = now + Math.Max(MinSeconds, voice.Clip.Length / pitch);
        CaptionSide side = SideOf(voice);

        int slot = -1;
        for (int i = 0; i < lines.Length && slot < 0; i++)
        {
            if (lines[i].Caption == caption)
                slot = i;
        }
        if (slot < 0)
        {
            for (int i = 0; i < lines.Length && slot < 0; i++)
            {
                if (string.IsNullOrEmpty(lines[i].Caption))
                    slot = i;
            }
        }
        if (slot < 0)
        {
            slot = 0;
            for (int i = 1; i < lines.Length; i++)
            {
                if (lines[i].Order < lines[slot].Order)
                    slot = i;
            }
        }
        ref Line line = ref lines[slot];
        line.Caption = caption;
        line.Side = side;
        line.Until = Math.Max(line.Until, until);
        line.Loop = voice.Loop ? voice : null;
        line.LoopId = voice.Id;
        line.Order = nextOrder++;
        Version++;
    }

    private CaptionSide SideOf(AudioVoice voice)
    {
        if (voice.Source is not { IsDestroyed: false } source)
            return CaptionSide.Ahead;
        Camera? camera = RenderSystem.For(world).MainCamera;
        if (camera is null)
            return CaptionSide.Ahead;
        float dx = source.Transform.Position.X - camera.Transform.Position.X;
        if (dx < -AheadHalfWidth)
            return CaptionSide.Left;
        return dx > AheadHalfWidth ? CaptionSide.Right : CaptionSide.Ahead;
    }
}
