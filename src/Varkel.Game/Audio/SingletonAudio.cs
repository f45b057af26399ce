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

    public static SingletonAudio? Instance { get; private set; }

    protected override void Awake()
    {
        // Only a live copy in this world counts: a test's finished world must not silence the next one.
        if (Instance is { IsDestroyed: false } live && !ReferenceEquals(live, this) && ReferenceEquals(live.World, World))
        {
            Destroy(this);
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(GameObject);
        PlayAudio();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public void PlayAudio()
    {
        if (audio is not null && !audio.IsPlaying)
            audio.Play();
    }
}
