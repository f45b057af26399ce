using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

/// <summary>
/// A headless world with the player's controller, blackboard and ground movement on a small floor built in
/// code. The player is assembled detached and entered like a loaded scene, so every Awake finds its siblings.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public const int GroundLayer = 6;
    public const int PlayerLayer = 3;

    public static readonly Type[] DefaultOrder = { typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip) };

    /// <summary>The whole ground-and-air set, blackboard first.</summary>
    public static readonly Type[] AirOrder =
        { typeof(PlayerBaseState), typeof(PlayerMovement), typeof(PlayerFlip), typeof(PlayerJump), typeof(PlayerLanding) };

    /// <summary>The same set ticking the other way round, blackboard last.</summary>
    public static readonly Type[] ReversedAirOrder =
        { typeof(PlayerLanding), typeof(PlayerJump), typeof(PlayerFlip), typeof(PlayerMovement), typeof(PlayerBaseState) };

    private PlayerRig(float frameStep) => Host = new HeadlessHost(new HeadlessOptions { FrameStep = frameStep });

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public InputDevices Devices => InputSystem.For(World).Devices;

    public GameObject Player { get; private set; } = null!;

    public CharacterController Controller { get; private set; } = null!;

    public PlayerBaseState State { get; private set; } = null!;

    public PlayerMovement? Movement { get; private set; }

    public PlayerFlip? Flip { get; private set; }

    public PlayerJump? Jump { get; private set; }

    public PlayerLanding? Landing { get; private set; }

    public float Y => Player.Transform.Position.Y;

    public float X => Player.Transform.Position.X;

    public static LayerMask Ground => new(1 << GroundLayer);

    /// <summary>A rig with a floor whose top is at y = 0 under x in [-20, 20], unless told otherwise.</summary>
    public static PlayerRig Create(float frameStep = 0.02f, bool floor = true, Vector3? feet = null, Vector3? euler = null,
        Type[]? order = null, Action<GameObject>? configure = null)
    {
        var rig = new PlayerRig(frameStep);
        if (floor)
            rig.Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 6f));
        rig.Spawn(feet ?? Vector3.Zero, euler ?? Vector3.Zero, order ?? DefaultOrder, configure);
        return rig;
    }

    public GameObject Block(string name, Vector3 position, Vector3 size)
    {
        var go = World.CreateObject(name);
        go.Layer = GroundLayer;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public GameObject KillObject(string name, string tag, Vector3 position)
    {
        var go = World.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 1f, 1f);
        box.isTrigger = true;
        return go;
    }

    private void Spawn(Vector3 feet, Vector3 euler, Type[] order, Action<GameObject>? configure)
    {
        GameObject go = World.CreateDetached("Player");
        go.Tag = "Player";
        go.Layer = PlayerLayer;
        go.Transform.Position = feet;
        go.Transform.LocalEulerAngles = euler;
        Controller = go.AddComponent<CharacterController>();
        Controller.height = 2f;
        Controller.radius = 0.4f;
        Controller.skinWidth = 0.05f;
        foreach (Type t in order)
            go.AddComponent(t);
        State = go.GetComponent<PlayerBaseState>()!;
        State.groundLayer = Ground;
        Movement = go.GetComponent<PlayerMovement>();
        if (Movement is not null)
            Movement.groundLayer = Ground;
        Flip = go.GetComponent<PlayerFlip>();
        Jump = go.GetComponent<PlayerJump>();
        Landing = go.GetComponent<PlayerLanding>();
        configure?.Invoke(go);
        Player = go;
        World.EnterScene(go);
    }

    /// <summary>The gamepad's left stick at exactly <paramref name="value"/> after the pad's dead zone.</summary>
    public void Stick(float x, float y = 0f) => Devices.SetStick(0, GamepadStick.LeftStick, RawStick(new Vector2(x, y)));

    public void Key(string name, bool down) => Devices.SetKey(name, down);

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 1000) => Host.StepUntil(condition, maxFrames);

    /// <summary>Steps until the character stands on the ground again and returns the highest y on the way.</summary>
    public float PeakUntilGrounded(int maxFrames = 1000)
    {
        float peak = Y;
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            peak = MathF.Max(peak, Y);
            if (State.IsGrounded && Jump is { isJump: false, isFall: false })
                return peak;
        }
        return peak;
    }

    /// <summary>
    /// A raw stick position that the dead zone turns into the wanted value: exactly where one exists nearby,
    /// else the nearest value not beyond it, so a stick at a threshold never lands past the threshold.
    /// </summary>
    private static Vector2 RawStick(Vector2 wanted)
    {
        float length = wanted.Length();
        if (length == 0f)
            return Vector2.Zero;
        Vector2 dir = wanted / length;
        float estimate = Gamepad.StickDeadZoneMin + length * (Gamepad.StickDeadZoneMax - Gamepad.StickDeadZoneMin);
        float best = float.NaN, bestError = float.MaxValue;
        float up = estimate, down = estimate;
        for (int i = 0; i < 4096; i++)
        {
            foreach (float raw in new[] { up, down })
            {
                float got = Gamepad.ApplyDeadZone(dir * raw).Length();
                if (got == length)
                    return dir * raw;
                if (got < length && length - got < bestError)
                {
                    bestError = length - got;
                    best = raw;
                }
            }
            up = MathF.BitIncrement(up);
            down = MathF.BitDecrement(down);
        }
        return dir * best;
    }

    public void Dispose() => Host.Dispose();
}
