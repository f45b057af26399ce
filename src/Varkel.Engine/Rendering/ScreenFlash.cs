using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>
/// Full-screen flashes (a scare, a blast of light): each jumps to its peak and fades out over its length.
/// The host lays <see cref="Color"/> at <see cref="Strength"/> over the finished frame. Timed in real
/// seconds, so a paused game cannot hold one lit. In photosensitive mode a flash is kept dim and soft, and
/// no more than <see cref="MaxFlashesPerSecond"/> start in any one second: the rest are dropped, since a
/// late flash would land on a moment it no longer belongs to.
/// </summary>
public sealed class ScreenFlash : IWorldSystem
{
    /// <summary>The usual limit for photosensitive viewers: three flashes in any one second.</summary>
    public const int MaxFlashesPerSecond = 3;
    public const float PhotosensitivePeak = 0.2f;
    /// <summary>A photosensitive flash fades no faster than this, so it reads as a swell, not a strobe.</summary>
    public const float PhotosensitiveMinSeconds = 0.3f;

    private readonly double[] recentStarts = new double[MaxFlashesPerSecond];
    private int recentCount;
    private int recentNext;
    private DisplaySettings? settings;
    private double now;
    private float peak;
    private float length;
    private float age;
    // A flash asked for this frame shows at its peak in this frame's picture, and fades from the next.
    private bool fresh;

    public static ScreenFlash For(World world)
    {
        var flash = world.GetSystem<ScreenFlash>();
        if (flash is null)
        {
            flash = new ScreenFlash { settings = DisplaySettings.For(world) };
            world.AddSystem(flash);
        }
        return flash;
    }

    /// <summary>The colour of the flash on screen (its alpha is ignored: see <see cref="Strength"/>).</summary>
    public Color Color { get; private set; }

    /// <summary>How strongly the flash covers the frame now, 0 (none) to 1 (the colour alone).</summary>
    public float Strength { get; private set; }

    /// <summary>Flashes shown since the world began (dropped ones not counted).</summary>
    public int Started { get; private set; }

    /// <summary>Starts a flash; false when photosensitive mode dropped it.</summary>
    public bool Flash(Color color, float strength, float seconds)
    {
        if (!float.IsFinite(strength) || !float.IsFinite(seconds) || strength <= 0f || seconds <= 0f)
            return false;
        strength = MathF.Min(strength, 1f);
        if (settings?.Photosensitive == true)
        {
            if (recentCount == MaxFlashesPerSecond && now - recentStarts[recentNext] < 1.0)
                return false;
            strength = MathF.Min(strength, PhotosensitivePeak);
            seconds = MathF.Max(seconds, PhotosensitiveMinSeconds);
        }
        recentStarts[recentNext] = now;
        recentNext = (recentNext + 1) % MaxFlashesPerSecond;
        if (recentCount < MaxFlashesPerSecond)
            recentCount++;
        Color = color;
        peak = strength;
        length = seconds;
        age = 0f;
        fresh = true;
        Strength = strength;
        Started++;
        return true;
    }

    void IWorldSystem.EndFrame(World w)
    {
        float dt = w.Time.UnscaledDeltaTime;
        now += dt;
        if (peak <= 0f)
            return;
        if (fresh)
        {
            fresh = false;
            return;
        }
        age += dt;
        if (age >= length)
        {
            peak = 0f;
            Strength = 0f;
            return;
        }
        float left = 1f - age / length;
        Strength = peak * left * left;
    }

    void IWorldSystem.SceneUnloaded(World w)
    {
        peak = 0f;
        Strength = 0f;
    }
}
