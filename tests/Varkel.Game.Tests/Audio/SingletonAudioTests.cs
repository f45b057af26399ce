/*
 * Checks that a world keeps one SingletonAudio: a second music object entering the scene loses
 * that component and stays silent, while the first plays on and persists.
 */
using Varkel.Audio;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;

namespace Varkel.Game.Tests.Audio;

public class SingletonAudioTests
{
    /// <summary>
    /// Returns the object still detached, with clip, loop and component in place, so the caller
    /// decides when it enters the scene and starts up.
    /// </summary>
    private static (GameObject Object, AudioSource Source) Music(World world, string name)
    {
        var go = world.CreateDetached(name);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = new AudioClip("music", 30f);
        go.AddComponent<SingletonAudio>().audio = source;
        return (go, source);
    }

    [Fact]
    public void A_second_music_object_loses_its_component_before_playing_and_the_first_plays_on()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var (firstObject, first) = Music(world, "Music");
        world.EnterScene(firstObject);
        host.Step(30);
        Assert.True(first.IsPlaying);
        // By now 30 steps have played. Had the copy restarted the first source, the two later
        // steps could not bring its time past this value.
        float playedBefore = first.PlaybackTime;

        var (copyObject, copy) = Music(world, "Music Copy");
        world.EnterScene(copyObject);
        host.Step(2);

        Assert.False(copy.IsPlaying);
        Assert.Null(copyObject.GetComponent<SingletonAudio>());
        Assert.False(copyObject.IsDestroyed);
        Assert.Same(firstObject.GetComponent<SingletonAudio>(), SingletonAudio.InstanceIn(world));
        Assert.True(first.IsPlaying);
        Assert.True(first.PlaybackTime > playedBefore, "the first music restarted");
        Assert.True(firstObject.IsPersistent);
    }
}
