/*
 * Runs the memory gallery on headless hosts: paging through pictures, playing a video over the
 * menu music, unlocking entries from the memory file and resetting that file's flags. The picture
 * tests share the Viewer fixture, while the others assemble their own objects. In both cases
 * objects are built detached, wired, and only then handed to EnterScene, so no component runs with
 * half its fields set. A test that needs a memory file writes it before entering the scene.
 */
using Varkel.Audio;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;
using Varkel.Engine.UI;
using Varkel.Engine.Video;
using Varkel.Menus;
using Varkel.Utility.Memory;

namespace Varkel.Game.Tests.Memory;

public class GalleryTests
{
    /// <summary>
    /// Asks the host where the save name lives, so the text lands where the store looks. The folder
    /// is made first because WriteAllText does not create one.
    /// </summary>
    private static string Write(HeadlessHost host, string text)
    {
        string file = host.World.Data!.PathOf(MemorySaveLoad.saveName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// A gallery whose picture and two buttons are children of one root, so entering the root
    /// brings them all in. The constructor runs one frame, and a test starts with the buttons
    /// already settled for the first picture.
    /// </summary>
    private sealed class Viewer : IDisposable
    {
        public Viewer(int pictures)
        {
            Host = new HeadlessHost();
            var root = Host.World.CreateDetached("Gallery");
            Picture = Host.World.CreateDetached("Picture");
            Picture.Transform.SetParent(root.Transform);
            Prev = Host.World.CreateDetached("Prev");
            Prev.Transform.SetParent(root.Transform);
            Next = Host.World.CreateDetached("Next");
            Next.Transform.SetParent(root.Transform);
            // Zero pictures gives an empty array, which is the empty-list case and not a null one.
            Sprites = new Sprite?[pictures];
            for (int i = 0; i < pictures; i++)
                Sprites[i] = new Sprite($"sprites/picture{i}.png");
            Gallery = root.AddComponent<Gallery>();
            Gallery.imageUI = Picture.AddComponent<Image>();
            Gallery.imageGallery = Sprites;
            Gallery.buttonPrev = Prev;
            Gallery.buttonNext = Next;
            Host.World.EnterScene(root);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public Gallery Gallery { get; }
        public GameObject Picture { get; }
        public GameObject Prev { get; }
        public GameObject Next { get; }
        public Sprite?[] Sprites { get; }

        /// <summary>
        /// Both buttons give "prev+next", one gives its own name, and none gives an empty string.
        /// </summary>
        public string Buttons => (Prev.ActiveSelf ? "prev" : "") + (Prev.ActiveSelf && Next.ActiveSelf ? "+" : "") + (Next.ActiveSelf ? "next" : "");

        public void Dispose() => Host.Dispose();
    }

    // Which buttons show on each picture, and where next and previous lead from there.
    [Theory]
    [InlineData(3, 0, "next", 1, 0)]
    [InlineData(3, 1, "prev+next", 2, 0)]
    [InlineData(3, 2, "prev", 2, 1)]
    [InlineData(1, 0, "next", 0, 0)]
    public void The_buttons_show_where_there_is_somewhere_to_go(int pictures, int at, string buttons, int afterNext, int afterPrev)
    {
        using var v = new Viewer(pictures);
        v.Gallery.GalleryNumb = at;
        v.Host.Step();

        Assert.Equal(buttons, v.Buttons);
        Assert.Same(v.Sprites[at], v.Gallery.imageUI!.sprite);
        // The number stops at the ends: with three pictures, next from 2 stays at 2 and previous
        // from 0 stays at 0.
        v.Gallery.ButtonNextImage();
        Assert.Equal(afterNext, v.Gallery.GalleryNumb);
        // Next may have moved the number, so it is put back and both presses start from the same
        // picture.
        v.Gallery.GalleryNumb = at;
        v.Gallery.ButtonPreviousImage();
        Assert.Equal(afterPrev, v.Gallery.GalleryNumb);
    }

    /// <summary>
    /// With three pictures, 7 is pulled back to 2 and -2 up to 0. With none, the number ends at 0
    /// and both buttons are hidden.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 2, "prev")]
    [InlineData(3, -2, 0, "next")]
    [InlineData(0, 1, 0, "")]
    [InlineData(0, 0, 0, "")]
    public void A_picture_number_off_the_list_shows_the_nearest_picture_and_an_empty_list_shows_no_buttons(int pictures, int set, int shown, string buttons)
    {
        using var v = new Viewer(pictures);
        v.Gallery.GalleryNumb = set;
        v.Host.Step();
        // The second frame shows that the corrected number and buttons hold and do not flip back.
        v.Host.Step();

        Assert.Equal(buttons, v.Buttons);
        Assert.Equal(shown, v.Gallery.GalleryNumb);
        if (pictures > 0)
            Assert.Same(v.Sprites[shown], v.Gallery.imageUI!.sprite);
        else
            Assert.Null(v.Gallery.imageUI!.sprite);
        // The end state could look right although a frame logged an error on the way, so the log
        // is checked too.
        Assert.DoesNotContain(v.Host.LogLines.Entries, e => e.Level == Varkel.Engine.Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// The clip has 12 * 30 = 360 frames at 30 a second, so it ends by itself after 12 s. The other
    /// case closes it after 4 s.
    /// </summary>
    [Theory]
    [InlineData(false, 12.0)]
    [InlineData(true, 4.0)]
    public void A_gallery_video_pauses_the_menu_music_and_ends_by_itself_or_when_closed(bool closeEarly, double endsAfter)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 30f });
        World world = host.World;
        var root = world.CreateDetached("Gallery");
        var musicObject = world.CreateDetached("Music");
        musicObject.Transform.SetParent(root.Transform);
        var music = musicObject.AddComponent<AudioSource>();
        music.clip = new AudioClip("sounds/menu_theme.wav", 60f);
        music.loop = true;
        var videoObject = world.CreateDetached("Video");
        videoObject.Transform.SetParent(root.Transform);
        var video = videoObject.AddComponent<VideoPlayer>();
        var bgmSource = videoObject.AddComponent<AudioSource>();
        // Without this and the inactive object the source could sound before the button is
        // pressed. It is not assigned to the player, which has to find it from the objects.
        bgmSource.playOnAwake = false;
        videoObject.SetActive(false);
        var player = root.AddComponent<PlayVideoGallery>();
        player.videoPlayer = video;
        player.audioMenu = new AudioSource?[] { music };
        world.EnterScene(root);
        // The menu music needs a frame to start, or there would be nothing playing to pause.
        host.Step();
        Assert.True(music.IsPlaying);

        // At 20 s this outlasts the 12 s clip, so the end of the music cannot be what ends the
        // video.
        player.Bgm = new AudioClip("sounds/memory_music.wav", 20f);
        player.ButtonPlayVideo(VideoClip.Synthetic(12 * 30, 30, 32, 18));
        double started = world.Time.TimeAsDouble;
        // No frame runs between the button and these checks: the pause, the video object and the
        // music must all change within the call.
        Assert.True(player.isPlay);
        Assert.True(videoObject.ActiveSelf);
        Assert.True(music.IsPaused);
        Assert.True(bgmSource.IsPlaying);

        if (closeEarly)
        {
            host.StepSeconds(4f);
            player.ButtonCloseVideo();
        }
        // After an early close isPlay is already false if the close took effect at once, and the
        // loop is passed over. The 13 s limit turns a video that never ends into a failure instead
        // of a hang.
        while (player.isPlay)
        {
            Assert.True(world.Time.TimeAsDouble - started < 13.0, "the video never ended");
            host.Step();
        }

        // Two frames of 1/30 s are allowed for noticing the end, plus 0.01 s for rounding: 11.99
        // to about 12.08 s for the full clip.
        Assert.InRange(world.Time.TimeAsDouble - started, endsAfter - 0.01, endsAfter + 2.0 / 30 + 0.01);
        Assert.False(videoObject.ActiveSelf);
        Assert.False(video.isPlaying);
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, player.videoTimer);
    }

    /// <summary>
    /// The second memory is unlocked but not interacted with and still counts, so isUnlocked
    /// decides. The entries carry no ids: two memories open the first two by position.
    /// </summary>
    [Fact]
    public void Two_memories_in_the_file_unlock_the_first_two_gallery_entries()
    {
        using var host = new HeadlessHost();
        Write(host, 
            "{\"memoryCollections\":[{\"id\":\"ward\",\"isInteracted\":true,\"isUnlocked\":true},{\"id\":\"corridor\",\"isInteracted\":false,\"isUnlocked\":true}]}");
        var root = host.World.CreateDetached("Menu");
        root.AddComponent<MemorySaveLoad>();
        var panel = host.World.CreateDetached("Gallery");
        panel.Transform.SetParent(root.Transform);
        var entries = new Button?[3];
        var locks = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            var entry = host.World.CreateDetached($"Entry {i}");
            entry.Transform.SetParent(panel.Transform);
            entries[i] = entry.AddComponent<Button>();
            // Each entry starts closed with its lock showing, so the first two can only pass if
            // the component changed them, and the third must be left as it is.
            entries[i]!.interactable = false;
            locks[i] = host.World.CreateDetached("Lock");
            locks[i]!.Transform.SetParent(entry.Transform);
        }
        var unlock = panel.AddComponent<UnlockGalleryMemory>();
        unlock.memoryCutscene = entries;
        unlock.memoryLock = locks;
        host.World.EnterScene(root);
        host.Step();

        Assert.Equal(2, unlock.memoryCount);
        Assert.Equal(new[] { true, true, false }, entries.Select(e => e!.interactable));
        Assert.Equal(new[] { false, false, true }, locks.Select(l => l!.ActiveSelf));
    }

    /// <summary>
    /// Both memories start with both flags true. The reset clears isInteracted and leaves
    /// isUnlocked, except that a memory object in the scene with the id "corridor" keeps that
    /// entry's isInteracted true.
    /// </summary>
    [Theory]
    [InlineData(false, "{\"memoryCollections\":[{\"id\":\"ward\",\"isInteracted\":false,\"isUnlocked\":true},{\"id\":\"corridor\",\"isInteracted\":false,\"isUnlocked\":true}]}")]
    [InlineData(true, "{\"memoryCollections\":[{\"id\":\"ward\",\"isInteracted\":false,\"isUnlocked\":true},{\"id\":\"corridor\",\"isInteracted\":true,\"isUnlocked\":true}]}")]
    public void Resetting_the_playthrough_flags_keeps_every_unlock_and_a_scenes_own_memory_stays_collected(bool sceneHasCorridorMemory, string expected)
    {
        using var host = new HeadlessHost();
        string file = Write(host, 
            "{\"memoryCollections\":[{\"id\":\"ward\",\"isInteracted\":true,\"isUnlocked\":true},{\"id\":\"corridor\",\"isInteracted\":true,\"isUnlocked\":true}]}");
        var root = host.World.CreateDetached("Scene");
        var store = root.AddComponent<MemorySaveLoad>();
        if (sceneHasCorridorMemory)
        {
            var memory = host.World.CreateDetached("Memory");
            memory.Transform.SetParent(root.Transform);
            memory.AddComponent<SaveCutsceneMemorry>().id = "corridor";
        }
        host.World.EnterScene(root);
        host.Step();

        store.ResetIsInteractedState();

        // The comparison is exact, so it also fixes the order of the fields and the compact layout
        // of the file.
        Assert.Equal(expected, File.ReadAllText(file));
    }
}
