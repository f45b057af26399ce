using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Animation;

/// <summary>
/// Plays a skeleton's animations on tracks (track 0 is the main one; higher tracks layer over it,
/// changing only what they key). Setting the animation that is already playing does nothing, so game
/// code may set idle/walk/run every frame. A change crosses over for the data's mix time so it does not
/// pop. The object's facing mirrors the drawing: local x scale -1, or yaw 180.
/// </summary>
public class SkeletonAnimation : Component
{
    // ---- configured values (level data sets these by name) ----
    public SkeletonData? skeletonData;
    public string animationName = "";

    /// <summary>Read when the animation name changes: set it before the name.</summary>
    public bool loop;
    public float timeScale = 1f;
    public int sortingOrder;

    [NonSerialized] private Skeleton? skeleton;
    [NonSerialized] private AnimationTrack[] tracks = Array.Empty<AnimationTrack>();
    [NonSerialized] private SkeletonPose? scratch;
    [NonSerialized] private SkeletonPose? snapshot;
    [NonSerialized] private Notice[] notices = new Notice[8];
    [NonSerialized] private int noticeCount;
    [NonSerialized] private AnimationSystem? system;
    // Made at scene load for the Awake to come, so an object switched on in play builds nothing.
    [NonSerialized] private Prepared? prepared;

    /// <summary>An animation event passed the play head: its name and its text.</summary>
    public event Action<string, string>? EventFired;

    /// <summary>A clip reached its end (each time round, when looping): track and animation name.</summary>
    public event Action<int, string>? Completed;

    /// <summary>A clip stopped being its track's current one (replaced or cleared): track and name.</summary>
    public event Action<int, string>? Ended;

    public SkeletonData? SkeletonData
    {
        get => skeletonData;
        set
        {
            if (skeletonData == value)
                return;
            skeletonData = value;
            Build();
        }
    }

    /// <summary>The posed skeleton, or null before skeleton data is set.</summary>
    public Skeleton? Skeleton => skeleton;

    /// <summary>Drawn on the UI canvas instead of the world.</summary>
    public virtual bool DrawsOnCanvas => false;

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value;
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Track 0's animation. Setting a new name starts it with <see cref="Loop"/>; the same name changes nothing.</summary>
    public string AnimationName
    {
        get => GetAnimationName(0);
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                ClearTrack(0);
                return;
            }
            if (value == GetAnimationName(0))
                return;
            SetAnimation(0, value, loop);
        }
    }

    public string GetAnimationName(int track) =>
        (uint)track < (uint)tracks.Length ? tracks[track].Current.Clip?.Name ?? "" : "";

    /// <summary>
    /// Plays an animation on a track. When it is already that track's animation it keeps playing from
    /// where it is (only its loop flag follows); an unknown name is logged and changes nothing.
    /// </summary>
    public bool SetAnimation(int track, string name, bool loop)
    {
        if (track < 0)
        {
            World.Log.Warning($"{GameObject.Name}: animation track {track} is not valid");
            return false;
        }
        if (skeleton is null)
        {
            World.Log.Warning($"{GameObject.Name}: no skeleton data to play '{name}' on");
            return false;
        }
        SkeletonClip? clip = skeleton.Data.FindAnimation(name);
        if (clip is null)
        {
            World.Log.Warning($"{GameObject.Name}: skeleton '{skeleton.Data.Name}' has no animation '{name}'");
            return false;
        }
        if (track == 0)
            animationName = name;
        AnimationTrack t = EnsureTrack(track);
        if (t.Current.Clip == clip)
        {
            t.Current.Loop = loop;
            return true;
        }
        if (t.Current.Clip is { } old)
        {
            float mix = skeleton.Data.GetMix(old.Name, clip.Name);
            if (mix > 0f)
            {
                if (t.Mixing && track == 0)
                {
                    // Changing again mid-crossover: leave from the pose as it stands now.
                    snapshot ??= new SkeletonPose(skeleton.Data);
                    snapshot.CopyFrom(skeleton.Pose);
                    t.FromSnapshot = true;
                }
                else
                {
                    t.From = t.Current;
                    t.FromSnapshot = false;
                }
                t.Mixing = true;
                t.MixTime = 0f;
                t.MixDuration = mix;
            }
            else
            {
                t.Mixing = false;
            }
            Notify(NoticeKind.End, track, old.Name, "");
        }
        else if (track > 0)
        {
            // A layer fades in over the default mix rather than snapping on.
            t.Mixing = skeleton.Data.DefaultMix > 0f;
            t.From = default;
            t.FromSnapshot = false;
            t.MixTime = 0f;
            t.MixDuration = skeleton.Data.DefaultMix;
        }
        t.Current = new Playback { Clip = clip, Time = 0f, Loop = loop, Fresh = true };
        return true;
    }

    /// <summary>Stops a track at once; what it posed goes back to the setup pose on the next update.</summary>
    public void ClearTrack(int track)
    {
        if (track == 0)
            animationName = "";
        if ((uint)track >= (uint)tracks.Length)
            return;
        AnimationTrack t = tracks[track];
        if (t.Current.Clip is { } old)
            Notify(NoticeKind.End, track, old.Name, "");
        t.Current = default;
        t.From = default;
        t.Mixing = false;
    }

    /// <summary>Plays the current animation of a track from its start again.</summary>
    public void Restart(int track = 0)
    {
        if ((uint)track >= (uint)tracks.Length || tracks[track].Current.Clip is null)
            return;
        ref Playback p = ref tracks[track].Current;
        p.Time = 0f;
        p.Fresh = true;
        p.Completed = false;
    }

    /// <summary>Seconds of the named animation; 0 (and a warning) when there is none.</summary>
    public float GetDuration(string name)
    {
        SkeletonClip? clip = skeleton?.Data.FindAnimation(name);
        if (clip is null)
        {
            World.Log.Warning($"{GameObject.Name}: no animation '{name}' to measure");
            return 0f;
        }
        return clip.Duration;
    }

    public bool HasAnimation(string name) => skeleton?.Data.FindAnimation(name) is not null;

    /// <summary>Play head of a track in seconds (within the clip).</summary>
    public float GetTrackTime(int track = 0) =>
        (uint)track < (uint)tracks.Length && tracks[track].Current.Clip is not null ? tracks[track].Current.ApplyTime : 0f;

    /// <summary>True once a non-looping clip has reached its end.</summary>
    public bool IsComplete(int track = 0) =>
        (uint)track < (uint)tracks.Length && tracks[track].Current.Completed;

    public bool IsMixing(int track = 0) => (uint)track < (uint)tracks.Length && tracks[track].Mixing;

    /// <summary>Puts every bone and slot back to the setup pose now, and ends any crossover.</summary>
    public void ResetToSetupPose()
    {
        if (skeleton is null)
            return;
        skeleton.SetToSetupPose();
        for (int i = 0; i < tracks.Length; i++)
        {
            tracks[i].Mixing = false;
            tracks[i].From = default;
        }
        skeleton.UpdateWorld(ObjectMatrix());
    }

    /// <summary>A bone's world position (x, y), or the object's position when there is no such bone.</summary>
    public Vector2 GetBoneWorldPosition(string bone)
    {
        int i = skeleton?.Data.FindBone(bone) ?? -1;
        if (i < 0)
        {
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        return skeleton!.GetBoneWorldPosition(i);
    }

    protected internal override void Awake()
    {
        Build();
    }

    protected internal override void OnEnable()
    {
        system = AnimationSystem.For(World);
        system.Register(this);
    }

    protected internal override void OnDisable()
    {
        system?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        system?.Unregister(this);
        EventFired = null;
        Completed = null;
        Ended = null;
    }

    protected internal override void Preload()
    {
        if (skeletonData is not null && prepared?.Data != skeletonData)
            prepared = new Prepared(skeletonData);
    }

    private void Build()
    {
        tracks = Array.Empty<AnimationTrack>();
        scratch = null;
        snapshot = null;
        noticeCount = 0;
        Prepared? ready = prepared;
        prepared = null;
        if (skeletonData is null)
        {
            skeleton = null;
            return;
        }
        ready = ready?.Data == skeletonData ? ready : new Prepared(skeletonData);
        skeleton = ready.Skeleton;
        // The poses a crossover needs are made with the skeleton, not at its first change of animation.
        scratch = ready.Scratch;
        snapshot = ready.Snapshot;
        tracks = ready.Tracks;
        skeleton.UpdateWorld(ObjectMatrix());
        if (!string.IsNullOrEmpty(animationName))
            SetAnimation(0, animationName, loop);
    }

    /// <summary>A skeleton, its crossover poses and its main track, made before they are needed.</summary>
    private sealed class Prepared
    {
        public Prepared(SkeletonData data)
        {
            Data = data;
            Skeleton = new Skeleton(data);
            Scratch = new SkeletonPose(data);
            Snapshot = new SkeletonPose(data);
        }

        public SkeletonData Data { get; }
        public Skeleton Skeleton { get; }
        public SkeletonPose Scratch { get; }
        public SkeletonPose Snapshot { get; }
        public AnimationTrack[] Tracks { get; } = { new() };
    }

    private AnimationTrack EnsureTrack(int track)
    {
        if (track >= tracks.Length)
        {
            int old = tracks.Length;
            Array.Resize(ref tracks, track + 1);
            for (int i = old; i < tracks.Length; i++)
                tracks[i] = new AnimationTrack();
        }
        return tracks[track];
    }

    internal Matrix3x2 ObjectMatrix()
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    // ---- the frame (the animation system calls these) ----

    /// <summary>Moves the play heads, poses the skeleton and places its bones; then reports what happened.</summary>
    internal void Tick(float deltaTime)
    {
        if (skeleton is null)
            return;
        float dt = deltaTime * timeScale;
        if (dt < 0f || float.IsNaN(dt))
            dt = 0f;
        for (int i = 0; i < tracks.Length; i++)
            Advance(i, tracks[i], dt);
        Apply();
        skeleton.UpdateWorld(ObjectMatrix());
        Dispatch();
    }

    internal void RefreshWorld() => skeleton?.UpdateWorldIfMoved(ObjectMatrix());

    private void Advance(int index, AnimationTrack t, float dt)
    {
        if (t.Current.Clip is null || dt <= 0f)
            return;
        if (t.Mixing)
        {
            t.MixTime += dt;
            if (!t.FromSnapshot && t.From.Clip is not null)
                t.From.Time = Step(ref t.From, dt);
            if (t.MixTime >= t.MixDuration)
            {
                t.Mixing = false;
                t.From = default;
            }
        }
        ref Playback p = ref t.Current;
        float prev = p.Fresh ? -1f : p.Time;
        float now = p.Time + dt;
        CollectEvents(index, ref p, prev, now);
        p.Fresh = false;
        p.Time = Step(ref p, dt);
    }

    // The next play head: wrapped into the clip when looping, held at the end otherwise.
    private static float Step(ref Playback p, float dt)
    {
        float d = p.Clip!.Duration;
        float now = p.Time + dt;
        if (!p.Loop)
            return MathF.Min(now, d);
        if (d <= 0f)
            return 0f;
        if (now >= d)
            now %= d;
        return now;
    }

    private void CollectEvents(int track, ref Playback p, float prev, float now)
    {
        SkeletonClip clip = p.Clip!;
        float d = clip.Duration;
        var events = clip.Events;
        if (d <= 0f)
        {
            if (prev < 0f)
            {
                for (int i = 0; i < events.Length; i++)
                    Notify(NoticeKind.Event, track, events[i].Name, events[i].Text);
                p.Completed = true;
                Notify(NoticeKind.Complete, track, clip.Name, "");
            }
            return;
        }
        if (!p.Loop)
        {
            if (p.Completed || prev >= d)
                return;
            float hi = MathF.Min(now, d);
            for (int i = 0; i < events.Length; i++)
            {
                float e = events[i].Time;
                if (e > prev && e <= hi)
                    Notify(NoticeKind.Event, track, events[i].Name, events[i].Text);
            }
            if (now >= d)
            {
                p.Completed = true;
                Notify(NoticeKind.Complete, track, clip.Name, "");
            }
            return;
        }
        // Looping: the play head sweeps (prev, now], which may cross the end one or more times.
        int laps = (int)MathF.Floor(now / d);
        if (laps > 64)
            laps = 64;
        for (int k = 0; k <= laps; k++)
        {
            float lapStart = k * d;
            for (int i = 0; i < events.Length; i++)
            {
                float e = lapStart + events[i].Time;
                if (e > prev && e <= now)
                    Notify(NoticeKind.Event, track, events[i].Name, events[i].Text);
            }
            if (k > 0)
                Notify(NoticeKind.Complete, track, clip.Name, "");
        }
    }

    private void Apply()
    {
        Skeleton s = skeleton!;
        SkeletonPose pose = s.Pose;
        pose.SetToSetup();
        for (int i = 0; i < tracks.Length; i++)
        {
            AnimationTrack t = tracks[i];
            if (t.Current.Clip is null)
                continue;
            float w = t.MixWeight;
            if (i == 0)
            {
                if (t.Mixing)
                {
                    // Pose what is being left, pose the new clip from setup, then cross between the two.
                    scratch ??= new SkeletonPose(s.Data);
                    if (t.FromSnapshot)
                    {
                        scratch.CopyFrom(snapshot!);
                    }
                    else
                    {
                        scratch.SetToSetup();
                        t.From.Clip?.Apply(scratch, t.From.ApplyTime, 1f);
                    }
                    t.Current.Clip.Apply(pose, t.Current.ApplyTime, 1f);
                    pose.BlendFrom(scratch, w);
                }
                else
                {
                    t.Current.Clip.Apply(pose, t.Current.ApplyTime, 1f);
                }
            }
            else
            {
                if (t.Mixing && !t.FromSnapshot && t.From.Clip is not null)
                    t.From.Clip.Apply(pose, t.From.ApplyTime, 1f - w);
                t.Current.Clip.Apply(pose, t.Current.ApplyTime, w);
            }
        }
    }

    private void Notify(NoticeKind kind, int track, string name, string text)
    {
        if (noticeCount == notices.Length)
            Array.Resize(ref notices, notices.Length * 2);
        notices[noticeCount++] = new Notice { Kind = kind, Track = track, Name = name, Text = text };
    }

    private void Dispatch()
    {
        // Handlers may change animations; what they cause is reported on the next update.
        int count = noticeCount;
        for (int i = 0; i < count; i++)
        {
            Notice n = notices[i];
            try
            {
                switch (n.Kind)
                {
                    case NoticeKind.Event:
                        EventFired?.Invoke(n.Name, n.Text);
                        break;
                    case NoticeKind.Complete:
                        Completed?.Invoke(n.Track, n.Name);
                        break;
                    default:
                        Ended?.Invoke(n.Track, n.Name);
                        break;
                }
            }
            catch (Exception ex)
            {
                World.Log.Error($"Exception in an animation callback on {GameObject.Name}: {ex}");
            }
        }
        int extra = noticeCount - count;
        if (extra > 0)
            Array.Copy(notices, count, notices, 0, extra);
        for (int i = extra; i < noticeCount; i++)
            notices[i] = default;
        noticeCount = extra;
    }
}

/// <summary>
/// The same skeleton runtime, drawn on the UI canvas: it stands at the centre of its RectTransform, and
/// one skeleton unit is <see cref="PixelsPerUnit"/> reference pixels × <see cref="scale"/>. Its draw
/// items come out in canvas units (pixels / PixelsPerUnit, y up), so the host multiplies by PixelsPerUnit.
/// </summary>
public sealed class SkeletonGraphic : SkeletonAnimation
{
    public const float PixelsPerUnit = 100f;

    public float scale = 1f;

    public override bool DrawsOnCanvas => true;

    protected internal override void LateUpdate()
    {
        var rect = GetComponent<UI.RectTransform>();
        if (rect is null)
            return;
        var centre = rect.ScreenRect.Center / PixelsPerUnit;
        Transform.Position = new System.Numerics.Vector3(centre.X, centre.Y, 0f);
        float sx = Transform.LocalScale.X < 0f ? -scale : scale;
        Transform.LocalScale = new System.Numerics.Vector3(sx, scale, 1f);
    }
}
