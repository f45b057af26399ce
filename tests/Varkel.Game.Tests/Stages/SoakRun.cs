using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Game.Tests.Stages;

/// <summary>A seeded random player and the watch kept over it; the bench's long soak uses the same.</summary>
internal sealed class SoakRun
{
    public static readonly string[] Stages = { "Stage01", "Stage02", "Stage03" };

    // Long enough for any scripted lock (a catch, a respawn, a scene exit) to have ended.
    private const double SoftLockSeconds = 10.0;
    // A living character this far below the lowest floor has left the level.
    private const float BelowFloorMargin = 3f;
    private const double BelowFloorSeconds = 3.0;

    private static readonly Key[] Keys = { Key.A, Key.D, Key.W, Key.S, Key.Space, Key.E, Key.Q };
    private static readonly double[] PressChance = { 0.01, 0.05, 0.02, 0.02, 0.03, 0.02, 0.01 };

    private readonly HeadlessHost host;
    private readonly RandomPlayer input;
    private string scene = "";
    private float lowestFloor;
    private double lockedFor;
    private double belowFor;
    private bool wasDead;
    private int liveAfterFirstRespawn = -1;

    /// <summary>
    /// The random player takes over from the stage's own replay after this many frames, so the seeds between
    /// them meet the start, the middle and the late stretches of the stage.
    /// </summary>
    public static int FramesBefore(int seed) => (seed - 1) % 3 * 700;

    public SoakRun(HeadlessHost host, int seed, IScriptedInput replay)
    {
        this.host = host;
        input = new RandomPlayer(seed, replay, host.FramesRun + FramesBefore(seed));
        host.Input = input;
    }

    public string? Failure { get; private set; }

    /// <summary>Called after every frame, before the watch looks.</summary>
    public Action<World>? EachFrame { get; set; }

    public int Deaths { get; private set; }

    public void Play(int frames)
    {
        for (int i = 0; i < frames && Failure is null; i++)
        {
            try
            {
                host.Step();
            }
            catch (Exception ex)
            {
                Failure = $"frame {host.FramesRun}: {ex}";
                return;
            }
            EachFrame?.Invoke(host.World);
            Watch();
        }
    }

    private void Watch()
    {
        foreach (var (level, message) in host.LogLines.Entries)
        {
            if (level == LogLevel.Error)
            {
                Failure = $"frame {host.FramesRun}: error logged: {message}";
                return;
            }
        }
        host.LogLines.Clear();

        World world = host.World;
        if (world.Scenes.ActiveSceneName != scene)
        {
            scene = world.Scenes.ActiveSceneName;
            lowestFloor = LowestFloor(world);
            lockedFor = belowFor = 0;
            wasDead = false;
            liveAfterFirstRespawn = -1;
        }
        var state = world.FindObjectOfType<PlayerBaseState>();
        if (state is null)
            return;

        float dt = host.FrameStep;
        // A dialogue or a notice holding the player waits for a press; that is the game waiting, not stuck.
        bool reading = world.FindObjectOfType<Varkel.UI.DialogueHandler>() is { tempState: not null }
            || world.FindObjectOfType<Varkel.UI.CanvasInformationObject>() is { playerState: not null }
            // A memory's pick-up holds the player through its walk, its clip and its pause: the game at work.
            || world.FindObjectOfType<Varkel.Utility.Memory.TriggerMemory>() is { tempState: not null };
        bool idleLock = state.isPlayerLock && !state.isDead && !state.isHide && !reading;
        lockedFor = idleLock ? lockedFor + dt : 0;
        if (lockedFor > SoftLockSeconds)
        {
            Failure = $"frame {host.FramesRun} in {scene}: locked and not dead for {lockedFor:0.0} s at {state.Transform.Position}";
            return;
        }

        bool below = !state.isDead && state.Transform.Position.Y < lowestFloor - BelowFloorMargin;
        belowFor = below ? belowFor + dt : 0;
        if (belowFor > BelowFloorSeconds)
        {
            Failure = $"frame {host.FramesRun} in {scene}: alive at {state.Transform.Position}, below the lowest floor {lowestFloor}";
            return;
        }

        if (state.isDead)
            wasDead = true;
        else if (wasDead && !state.isPlayerLock)
        {
            // Back in play after a death: what is alive now must not grow from one respawn to the next.
            wasDead = false;
            Deaths++;
            int live = world.ObjectCount;
            if (liveAfterFirstRespawn < 0)
                liveAfterFirstRespawn = live;
            else if (live > liveAfterFirstRespawn)
                Failure = $"frame {host.FramesRun} in {scene}: {live} live objects after death {Deaths}, {liveAfterFirstRespawn} after the first";
        }
    }

    /// <summary>The lowest top of any solid, non-moving collider: the floor nothing should fall through.</summary>
    private static float LowestFloor(World world)
    {
        var colliders = new List<BoxCollider>();
        world.FindObjectsOfType(colliders);
        float lowest = float.PositiveInfinity;
        foreach (BoxCollider box in colliders)
        {
            if (box.isTrigger || box.GetComponent<Rigidbody>() is not null)
                continue;
            Vector3 scale = box.Transform.LossyScale;
            float top = box.Transform.Position.Y + (box.center.Y + box.size.Y * 0.5f) * Math.Abs(scale.Y);
            lowest = Math.Min(lowest, top);
        }
        return float.IsFinite(lowest) ? lowest : 0f;
    }

    /// <summary>Holds and releases keys and the stick at random: taps, holds of a few seconds, mashing.</summary>
    private sealed class RandomPlayer : IScriptedInput
    {
        private readonly Random random;
        private readonly IScriptedInput replay;
        private readonly int takeOverAt;
        private readonly int[] releaseAt = new int[Keys.Length];
        private int stickUntil = -1;

        public RandomPlayer(int seed, IScriptedInput replay, int takeOverAt)
        {
            random = new Random(seed);
            this.replay = replay;
            this.takeOverAt = takeOverAt;
        }

        public void BeforeFrame(World world, int frame)
        {
            InputDevices devices = InputSystem.For(world).Devices;
            if (frame < takeOverAt)
            {
                replay.BeforeFrame(world, frame);
                return;
            }
            if (frame == takeOverAt)
                devices.ReleaseAll();
            for (int k = 0; k < Keys.Length; k++)
            {
                if (releaseAt[k] > 0 && frame >= releaseAt[k])
                {
                    devices.SetKey(Keys[k], false);
                    releaseAt[k] = 0;
                }
                else if (releaseAt[k] == 0 && random.NextDouble() < PressChance[k])
                {
                    // Mostly taps and short holds, sometimes a hold of several seconds; "d" is held longest,
                    // so the run works its way into the stage instead of pacing at its start.
                    int hold = random.NextDouble() < 0.2 || Keys[k] == Key.D ? random.Next(60, 300) : random.Next(1, 20);
                    devices.SetKey(Keys[k], true);
                    releaseAt[k] = frame + hold;
                }
            }
            if (frame >= stickUntil && random.NextDouble() < 0.01)
            {
                var value = random.NextDouble() < 0.3
                    ? Vector2.Zero
                    : new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
                devices.SetStick(0, GamepadStick.LeftStick, value);
                stickUntil = frame + random.Next(10, 240);
            }
        }
    }
}
