using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Animation;

public enum Ease : byte
{
    Linear,

    /// <summary>1 − cos(tπ/2): starts slow, ends at full speed.</summary>
    InSine,
}

internal enum TweenKind : byte
{
    MoveX,
    MoveY,
    Move,
    MoveLocal,
    RotateZ,
    Scale,
    Value,
}

/// <summary>A pooled tween's state. Its id changes on every reuse, so old handles stop matching.</summary>
internal sealed class TweenState
{
    public int Id;
    public int Generation;
    public TweenKind Kind;
    public GameObject? Target;
    public bool HasTarget;
    public Vector3 From;
    public Vector3 To;
    public bool Captured;
    public float Duration;
    public float Elapsed;
    public bool Started;
    public Ease Ease;
    public bool PingPong;
    public int RoundTrips;
    public bool Unscaled;
    public bool Active;
    public Action<float>? OnUpdate;
    public Action? OnComplete;

    public void Reset()
    {
        Target = null;
        HasTarget = false;
        OnUpdate = null;
        OnComplete = null;
        Captured = false;
        Started = false;
        Elapsed = 0f;
        Ease = Ease.Linear;
        PingPong = false;
        RoundTrips = 0;
        Unscaled = false;
        Active = false;
    }
}

/// <summary>
/// A running tween, or nothing. It names the tween by id and generation, so once the tween has ended
/// and its slot is reused the handle does nothing. Setters return the handle for chaining.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenSystem? system;
    private readonly TweenState? state;
    private readonly int generation;

    internal TweenHandle(TweenSystem system, TweenState state)
    {
        this.system = system;
        this.state = state;
        generation = state.Generation;
        Id = state.Id;
    }

    /// <summary>1 and up; 0 for an empty handle.</summary>
    public int Id { get; }

    public int Generation => generation;

    /// <summary>True while the tween this handle started is running.</summary>
    public bool IsActive => Live is not null;

    private TweenState? Live => state is not null && state.Active && state.Generation == generation ? state : null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } s)
            s.Ease = ease;
        return this;
    }

    /// <summary>There and back, roundTrips times (the tween ends where it began); a negative count runs forever.</summary>
    public TweenHandle SetPingPong(int roundTrips = -1)
    {
        if (Live is { } s)
        {
            s.PingPong = true;
            s.RoundTrips = roundTrips;
        }
        return this;
    }

    public TweenHandle SetOnUpdate(Action<float> onUpdate)
    {
        if (Live is { } s)
            s.OnUpdate = onUpdate;
        return this;
    }

    public TweenHandle SetOnComplete(Action onComplete)
    {
        if (Live is { } s)
            s.OnComplete = onComplete;
        return this;
    }

    /// <summary>Runs on real time, through pauses.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } s)
            s.Unscaled = ignore;
        return this;
    }

    /// <summary>Stops it where it is, calling nothing. A stale handle does nothing.</summary>
    public void Cancel()
    {
        if (Live is { } s)
            system!.Stop(s);
    }
}

/// <summary>
/// Tweens over a duration: move, rotate z, scale and plain values. They come from a pool and are stepped
/// after Update on scaled time. The first update writes the start value; the last writes the exact end.
/// A tween on an object is dropped, silently, when the object is destroyed.
/// </summary>
public sealed class TweenSystem : IWorldSystem
{
    private readonly List<TweenState> active = new(64);
    private readonly Stack<TweenState> pool = new(64);
    private int nextId = 1;
    private Diagnostics.DebugLog? log;

    // Made with the system, so the first tweens of a stage (a fade, a ghost's move) come from the pool too.
    private const int PooledAtStart = 16;

    public TweenSystem()
    {
        for (int i = 0; i < PooledAtStart; i++)
            pool.Push(new TweenState());
    }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
            {
                if (active[i].Active)
                    n++;
            }
            return n;
        }
    }

    public static TweenSystem For(World world)
    {
        var s = world.GetSystem<TweenSystem>();
        if (s is null)
        {
            s = new TweenSystem();
            world.AddSystem(s);
        }
        return s;
    }

    public TweenHandle MoveX(GameObject target, float to, float duration) => Start(TweenKind.MoveX, target, new Vector3(to, 0f, 0f), duration);

    public TweenHandle MoveY(GameObject target, float to, float duration) => Start(TweenKind.MoveY, target, new Vector3(0f, to, 0f), duration);

    /// <summary>World position.</summary>
    public TweenHandle Move(GameObject target, Vector3 to, float duration) => Start(TweenKind.Move, target, to, duration);

    public TweenHandle MoveLocal(GameObject target, Vector3 to, float duration) => Start(TweenKind.MoveLocal, target, to, duration);

    /// <summary>Local z angle, as a plain number from its current value: 270 → 360 turns 90 degrees forward.</summary>
    public TweenHandle RotateZ(GameObject target, float toDegrees, float duration) => Start(TweenKind.RotateZ, target, new Vector3(0f, 0f, toDegrees), duration);

    public TweenHandle Scale(GameObject target, Vector3 to, float duration) => Start(TweenKind.Scale, target, to, duration);

    public TweenHandle Scale(GameObject target, float to, float duration) => Start(TweenKind.Scale, target, new Vector3(to), duration);

    /// <summary>A number from one value to another, reported to onUpdate; tied to an object when one is given.</summary>
    public TweenHandle Value(GameObject? owner, float from, float to, float duration, Action<float> onUpdate)
    {
        var h = Start(TweenKind.Value, owner, new Vector3(to, 0f, 0f), duration);
        TweenState s = active[^1];
        s.From = new Vector3(from, 0f, 0f);
        s.Captured = true;
        s.OnUpdate = onUpdate;
        return h;
    }

    /// <summary>Cancels the running tween with this id; 0 and unknown ids do nothing.</summary>
    public bool Cancel(int id)
    {
        if (id <= 0)
            return false;
        for (int i = 0; i < active.Count; i++)
        {
            TweenState s = active[i];
            if (s.Active && s.Id == id)
            {
                Stop(s);
                return true;
            }
        }
        return false;
    }

    public void Cancel(TweenHandle handle) => handle.Cancel();

    /// <summary>Cancels every tween on the object; returns how many.</summary>
    public int Cancel(GameObject target)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            TweenState s = active[i];
            if (s.Active && s.HasTarget && s.Target == target)
            {
                Stop(s);
                n++;
            }
        }
        return n;
    }

    public void CancelAll()
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].Active)
                Stop(active[i]);
        }
    }

    public bool IsTweening(GameObject target)
    {
        for (int i = 0; i < active.Count; i++)
        {
            TweenState s = active[i];
            if (s.Active && s.HasTarget && s.Target == target)
                return true;
        }
        return false;
    }

    internal void Stop(TweenState s)
    {
        // Freed on the next sweep; bumping the generation now makes every handle to it stale.
        s.Active = false;
        s.Generation++;
    }

    private TweenHandle Start(TweenKind kind, GameObject? target, Vector3 to, float duration)
    {
        TweenState s = pool.Count > 0 ? pool.Pop() : new TweenState();
        s.Reset();
        s.Id = nextId++;
        if (nextId <= 0)
            nextId = 1;
        s.Kind = kind;
        s.Target = target;
        s.HasTarget = target is not null;
        s.To = to;
        s.Duration = MathF.Max(0f, duration);
        s.Active = true;
        active.Add(s);
        return new TweenHandle(this, s);
    }

    void IWorldSystem.AfterUpdate(World world)
    {
        log = world.Log;
        float scaled = world.Time.DeltaTime;
        float unscaled = world.Time.UnscaledDeltaTime;
        // Tweens started by a callback run from the next frame on.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            TweenState s = active[i];
            if (!s.Active)
                continue;
            if (s.HasTarget && (s.Target is null || s.Target.IsDestroyed))
            {
                Stop(s);
                continue;
            }
            Step(s, s.Unscaled ? unscaled : scaled);
        }
        Sweep();
    }

    void IWorldSystem.SceneUnloaded(World world)
    {
        for (int i = 0; i < active.Count; i++)
        {
            TweenState s = active[i];
            if (s.Active && s.HasTarget && (s.Target is null || s.Target.IsDestroyed))
                Stop(s);
        }
        Sweep();
    }

    private void Sweep()
    {
        int write = 0;
        for (int read = 0; read < active.Count; read++)
        {
            TweenState s = active[read];
            if (s.Active)
            {
                active[write++] = s;
            }
            else
            {
                s.Reset();
                pool.Push(s);
            }
        }
        active.RemoveRange(write, active.Count - write);
    }

    private void Step(TweenState s, float dt)
    {
        if (!s.Captured)
        {
            s.From = Current(s);
            s.Captured = true;
        }
        bool done = false;
        float p;
        if (!s.Started)
        {
            s.Started = true;
            p = 0f;
        }
        else
        {
            s.Elapsed += dt;
            p = Progress(s, out done);
        }
        float e = s.Ease == Ease.InSine ? Curves.InSine(p) : p;
        // Exact ends: a curve that lands at 1 (or 0) writes the stored value itself.
        Vector3 value = p >= 1f ? s.To : p <= 0f ? s.From : Vector3.Lerp(s.From, s.To, e);
        Write(s, value);
        if (s.OnUpdate is { } update)
        {
            float reported = s.Kind switch
            {
                TweenKind.MoveY => value.Y,
                TweenKind.RotateZ => value.Z,
                _ => value.X,
            };
            try
            {
                update(reported);
            }
            catch (Exception ex)
            {
                log?.Error($"Exception in a tween's update callback: {ex}");
            }
        }
        if (done && s.Active)
        {
            Stop(s);
            try
            {
                s.OnComplete?.Invoke();
            }
            catch (Exception ex)
            {
                log?.Error($"Exception in a tween's completion callback: {ex}");
            }
        }
    }

    private static float Progress(TweenState s, out bool done)
    {
        done = false;
        float d = s.Duration;
        if (!s.PingPong)
        {
            if (d <= 0f || s.Elapsed >= d)
            {
                done = true;
                return 1f;
            }
            return s.Elapsed / d;
        }
        if (d <= 0f)
        {
            done = s.RoundTrips >= 0;
            return 0f;
        }
        float period = 2f * d;
        if (s.RoundTrips >= 0 && s.Elapsed >= period * s.RoundTrips)
        {
            done = true;
            return 0f;
        }
        float phase = s.Elapsed % period;
        return phase <= d ? phase / d : (period - phase) / d;
    }

    private static Vector3 Current(TweenState s)
    {
        if (s.Target is not { } go)
            return Vector3.Zero;
        Transform t = go.Transform;
        return s.Kind switch
        {
            TweenKind.MoveX => new Vector3(WorldPosition(t).X, 0f, 0f),
            TweenKind.MoveY => new Vector3(0f, WorldPosition(t).Y, 0f),
            TweenKind.Move => WorldPosition(t),
            TweenKind.MoveLocal => t.LocalPosition,
            TweenKind.RotateZ => new Vector3(0f, 0f, t.LocalEulerAngles.Z),
            TweenKind.Scale => t.LocalScale,
            _ => Vector3.Zero,
        };
    }

    // A root's world position is its local one; reading that skips recomputing its matrix.
    private static Vector3 WorldPosition(Transform t) => t.Parent is null ? t.LocalPosition : t.Position;

    private static void Write(TweenState s, Vector3 v)
    {
        if (s.Kind == TweenKind.Value || s.Target is not { } go)
            return;
        Transform t = go.Transform;
        switch (s.Kind)
        {
            case TweenKind.MoveX:
                Vector3 px = WorldPosition(t);
                px.X = v.X;
                t.Position = px;
                break;
            case TweenKind.MoveY:
                Vector3 py = WorldPosition(t);
                py.Y = v.Y;
                t.Position = py;
                break;
            case TweenKind.Move:
                t.Position = v;
                break;
            case TweenKind.MoveLocal:
                t.LocalPosition = v;
                break;
            case TweenKind.RotateZ:
                Vector3 e = t.LocalEulerAngles;
                e.Z = v.Z;
                t.LocalEulerAngles = e;
                break;
            case TweenKind.Scale:
                t.LocalScale = v;
                break;
        }
    }
}

/// <summary>Tweens reached from an object (or a world, for value tweens without one).</summary>
public static class Tween
{
    public static TweenHandle MoveX(GameObject target, float to, float duration) => TweenSystem.For(target.World).MoveX(target, to, duration);

    public static TweenHandle MoveY(GameObject target, float to, float duration) => TweenSystem.For(target.World).MoveY(target, to, duration);

    public static TweenHandle Move(GameObject target, Vector3 to, float duration) => TweenSystem.For(target.World).Move(target, to, duration);

    public static TweenHandle MoveLocal(GameObject target, Vector3 to, float duration) => TweenSystem.For(target.World).MoveLocal(target, to, duration);

    public static TweenHandle RotateZ(GameObject target, float toDegrees, float duration) => TweenSystem.For(target.World).RotateZ(target, toDegrees, duration);

    public static TweenHandle Scale(GameObject target, Vector3 to, float duration) => TweenSystem.For(target.World).Scale(target, to, duration);

    public static TweenHandle Scale(GameObject target, float to, float duration) => TweenSystem.For(target.World).Scale(target, to, duration);

    public static TweenHandle Value(GameObject owner, float from, float to, float duration, Action<float> onUpdate) =>
        TweenSystem.For(owner.World).Value(owner, from, to, duration, onUpdate);

    public static TweenHandle Value(World world, float from, float to, float duration, Action<float> onUpdate) =>
        TweenSystem.For(world).Value(null, from, to, duration, onUpdate);

    public static bool Cancel(World world, int id) => TweenSystem.For(world).Cancel(id);

    public static int Cancel(GameObject target) => TweenSystem.For(target.World).Cancel(target);

    public static void CancelAll(World world) => TweenSystem.For(world).CancelAll();

    public static bool IsTweening(GameObject target) => TweenSystem.For(target.World).IsTweening(target);
}
