using System.Runtime.CompilerServices;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;

namespace Varkel.Audio;

/// <summary>
/// Keeps one music source playing across scene loads. A copy placed in a later scene removes its own
/// component before it plays, so the music goes on unbroken.
/// </summary>
public sealed class SingletonAudio : Component
{
    public AudioSource? audio;

    // The one per world: worlds run side by side in tests, and one world's music must not silence another's.
    private static readonly ConditionalWeakTable<World, SingletonAudio> PerWorld = new();

    /// <summary>The live instance (of the world that made one last).</summary>
    public static SingletonAudio? Instance { get; private set; }

    /// <summary>The live instance of one world.</summary>
    public static SingletonAudio? InstanceIn(World world) =>
        PerWorld.TryGetValue(world, out var live) && !live.IsDestroyed ? live : null;

    protected override void Awake()
    {
        if (InstanceIn(World) is { } live && !ReferenceEquals(live, this))
        {
            Destroy(this);
            return;
        }
        PerWorld.AddOrUpdate(World, this);
        Instance = this;
        World.DontDestroyOnLoad(GameObject);
        PlayAudio();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
        if (PerWorld.TryGetValue(World, out var live) && ReferenceEquals(live, this))
            PerWorld.Remove(World);
    }

    public void PlayAudio()
    {
        if (audio is not null && !audio.IsPlaying)
            audio.Play();
    }
}
