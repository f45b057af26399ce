using Varkel.Engine.Core;

namespace Varkel.Accessibility;

/// <summary>
/// Captions and the assist options, one preferences key each (an int, 1 for on), all off until the player
/// turns them on. Read once when the world starts and written the moment a setting changes, so the game
/// takes it at once and keeps it across restarts. The assists never block progress: they only slow what
/// chases, lengthen the held breath and forgive a long fall.
/// </summary>
public sealed class AccessibilityOptions : IWorldSystem
{
    public const string CaptionsKey = "captions";
    public const string SlowerGhostsKey = "assistSlowerGhosts";
    public const string LongerBreathKey = "assistLongerBreath";
    public const string NoFallDeathKey = "assistNoFallDeath";

    /// <summary>Ghosts and chases move at this share of their speed with the assist on.</summary>
    public const float SlowerGhostsScale = 0.8f;

    /// <summary>A held breath lasts this many times as long with the assist on.</summary>
    public const float LongerBreathScale = 1.5f;

    private static readonly string[] Keys = { CaptionsKey, SlowerGhostsKey, LongerBreathKey, NoFallDeathKey };

    private readonly World world;
    private readonly bool[] values = new bool[Keys.Length];

    private AccessibilityOptions(World world)
    {
        this.world = world;
        if (world.Prefs is { } prefs)
        {
            for (int i = 0; i < Keys.Length; i++)
                values[i] = prefs.GetInt(Keys[i]) != 0;
        }
    }

    public static AccessibilityOptions For(World world)
    {
        var options = world.GetSystem<AccessibilityOptions>();
        if (options is null)
        {
            options = new AccessibilityOptions(world);
            world.AddSystem(options);
        }
        return options;
    }

    public bool Captions => values[0];

    public bool SlowerGhosts => values[1];

    public bool LongerBreath => values[2];

    public bool NoFallDeath => values[3];

    /// <summary>What every ghost's and chase's speed is multiplied by.</summary>
    public float GhostSpeedScale => SlowerGhosts ? SlowerGhostsScale : 1f;

    /// <summary>What the longest held breath is multiplied by.</summary>
    public float BreathScale => LongerBreath ? LongerBreathScale : 1f;

    public static bool IsKey(string key) => Array.IndexOf(Keys, key) >= 0;

    public bool Get(string key)
    {
        int i = Array.IndexOf(Keys, key);
        return i >= 0 && values[i];
    }

    /// <summary>Sets one option and stores it now; an unknown key is ignored with a log line.</summary>
    public void Set(string key, bool on)
    {
        int i = Array.IndexOf(Keys, key);
        if (i < 0)
        {
            world.Log.Warning($"No accessibility option '{key}'");
            return;
        }
        if (values[i] == on)
            return;
        values[i] = on;
        if (world.Prefs is { } prefs)
        {
            prefs.SetInt(key, on ? 1 : 0);
            prefs.Save();
        }
    }
}
