/*
 * Shared set-up for the audio tests: a headless host stepping a sixtieth of a second per frame, so
 * 60 steps make one second, with shortcuts to its audio system, output and sources.
 */
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;

namespace Varkel.Engine.Tests.Audio;

internal static class AudioFixture
{
    public static HeadlessHost NewHost() => new(new HeadlessOptions { FrameStep = 1f / 60f });

    public static AudioSystem Audio(this HeadlessHost host) => AudioSystem.For(host.World);

    /// <summary>
    /// The cast fails if a test has put in another kind of output.
    /// </summary>
    public static SilentAudioOutput Silent(this HeadlessHost host) => (SilentAudioOutput)AudioSystem.For(host.World).Output;

    /// <summary>A source on a new object, not playing on its own, routed to the named group.</summary>
    public static AudioSource Source(this HeadlessHost host, AudioClip clip, string group = "Effects", bool loop = false)
    {
        var source = host.World.CreateObject("Source " + clip.Path).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = loop;
        source.outputAudioMixerGroup = host.Audio().Mixer.FindGroup(group);
        return source;
    }
}
