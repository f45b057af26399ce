/*
 * Plays the shipped stages and menu in a headless host to check how a stage's memory is picked up,
 * saved, hidden on a later visit and shown in the gallery. A test builds a Run, which makes its
 * own data folder, may seed it with a memory file and opens a scene. The test then drives the game
 * by replay file, by held keys or by button clicks, stepping frames in between. Results are read
 * from the live scene objects and from the exact text of the memory file on disk. Disposing the
 * Run shuts down the host and removes the folder.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Engine.Video;
using Varkel.Player;
using Varkel.Utility;
using Varkel.Utility.Memory;

namespace Varkel.Game.Tests.Memory;

public class ShippedMemoryTests
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    /// <summary>
    /// One game session with its own data folder. The fresh Guid in the folder's name keeps
    /// sessions from sharing saves, even when tests run side by side.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public Run(string scene, string? memoryFile = null)
        {
            Data = Path.Combine(Path.GetTempPath(), "varkel-memories-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Data);
            // The files go in before the host is built on this folder, so a seeded memory is there
            // from the scene's first load. With null no file is made, which is a playthrough that
            // has collected nothing.
            if (memoryFile is not null)
                File.WriteAllText(FilePath, memoryFile);
            // The first-start question about flashing would hold the menu's focus; these runs have answered it.
            File.WriteAllText(Path.Combine(Data, Varkel.Engine.Storage.PrefsStore.FileName), "{\"PhotosensitiveAsked\":{\"int\":1}}");
            Library = GameContent.Open(Root);
            Host = new HeadlessHost(new HeadlessOptions { Content = Library, FrameStep = 1f / 60f, DataFolder = Data });
            // Set before LoadScene, so the scene starts without a request to continue and without
            // a previous scene's name, whatever the asset holds.
            var last = Library.LoadAsset<CheckLastScene>(Host.World, "assets/CheckLastScene");
            last.isContinue = false;
            last.lastStageName = "";
            Assert.True(Host.LoadScene(scene), string.Join("\n", Host.LogLines.Entries));
        }

        public string Data { get; }
        public ContentLibrary Library { get; }
        public HeadlessHost Host { get; }
        /// <summary>
        /// Path.Combine would take a name with a leading slash as a rooted path and drop Data, so
        /// the slash is trimmed first.
        /// </summary>
        public string FilePath => Path.Combine(Data, MemorySaveLoad.saveName.TrimStart('/'));
        /// <summary>
        /// Read from disk on each access, so it shows what is saved at that moment; null means
        /// nothing has been written.
        /// </summary>
        public string? File_ => File.Exists(FilePath) ? File.ReadAllText(FilePath) : null;

        // Found through the store: a collected memory's object is inactive, out of reach of a search by name.
        public TriggerMemory? Memory => MemorySaveLoad.InstanceIn(Host.World)?.targetMemory as TriggerMemory;

        /// <summary>
        /// Runs for exactly the frames asked, whether or not the script has ended: 400 frames at
        /// 1/60 s are about 6.7 s of play. The script stays the host's input afterwards, so later
        /// plain steps still run under it.
        /// </summary>
        public void Replay(string name, int frames)
        {
            Host.Input = InputScript.Load(Path.Combine(Root, "replays", name));
            Host.Step(frames);
        }

        public void Dispose()
        {
            // The host goes first, so it is no longer using the folder when that is deleted.
            Host.Dispose();
            Directory.Delete(Data, recursive: true);
        }
    }

    [Fact]
    public void The_memory_replay_collects_stage_ones_memory_through_the_whole_pick_up_and_the_stage_entered_again_hides_it()
    {
        using var run = new Run("Stage01");
        var state = run.Host.World.FindObjectOfType<PlayerBaseState>()!;
        var memory = run.Memory!;
        Assert.True(memory.GameObject.ActiveSelf);

        run.Replay("Stage01_memory.json", 400);
        // Checked while the player is still locked: the pick-up is saved as it starts, not once
        // the video and closing lines are over.
        Assert.Equal("{\"memoryCollections\":[{\"id\":\"memory_stage01\",\"isInteracted\":true,\"isUnlocked\":true}]}", run.File_);
        Assert.True(memory.lightEffect!.ActiveSelf);
        Assert.True(state.isPlayerLock);
        run.Host.Step(160);
        var video = run.Host.World.Find("Video Panel")!.GetComponent<VideoPlayer>()!;
        Assert.True(video.isPlaying);
        Assert.Equal("videos/stage01_memory.avi", video.clip!.Path);
        // The closing lines are read past at the end; the player is free and turns and walks again.
        run.Host.Step(340);
        Assert.False(state.isPlayerLock);
        Assert.True(state.canMovement);
        Assert.True(state.canFlip);
        Assert.False(memory.memory!.ActiveSelf);
        Assert.Equal(0, run.Host.LogLines.Count(LogLevel.Error));

        // Same host and same save file, new load of the stage. The memory is asked for again
        // because the local variable still points at the object of the first load.
        Assert.True(run.Host.LoadScene("Stage01"));
        run.Host.Step();
        Assert.False(run.Memory!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Stage01", "memory_stage01")]
    [InlineData("Stage02", "memory_stage02")]
    [InlineData("Stage03", "memory_stage03")]
    public void Each_stage_shows_its_memory_until_it_is_collected_in_this_playthrough(string stage, string id)
    {
        // Only isInteracted differs between the two cases while isUnlocked stays true, so the flag
        // that hides the memory is isInteracted.
        foreach (var (interacted, shown) in new[] { (true, false), (false, true) })
        {
            // The booleans are spelled out because C# would format them as True and False, which
            // JSON does not accept.
            string file = $"{{\"memoryCollections\":[{{\"id\":\"{id}\",\"isInteracted\":{(interacted ? "true" : "false")},\"isUnlocked\":true}}]}}";
            using var run = new Run(stage, file);
            run.Host.Step();
            var memory = run.Memory;
            Assert.NotNull(memory);
            Assert.Equal(id, memory.id);
            Assert.Equal(shown, memory.GameObject.ActiveSelf);
            // The saved entry and the stage's own memory share an id and must count as one, not
            // two.
            Assert.Equal(1, MemorySaveLoad.InstanceIn(run.Host.World)!.MemoryCount);
        }
    }

    [Theory]
    [InlineData("Stage02", "memory_stage02")]
    [InlineData("Stage03", "memory_stage03")]
    public void Each_stages_memory_can_be_walked_into_and_played_through_to_its_closing_lines(string stage, string id)
    {
        using var run = new Run(stage);
        var world = run.Host.World;
        var devices = InputSystem.For(world).Devices;
        var state = world.FindObjectOfType<PlayerBaseState>()!;
        var memory = run.Memory!;
        run.Host.Step(80);
        // Just right of the memory, running back left into it.
        state.Transform.Position = memory.Transform.Position + new System.Numerics.Vector3(1.6f, 0.05f, 0f);
        devices.SetKey(Key.A, true);
        // The lock on the player is the sign that the memory was touched; 120 frames give the run
        // two seconds to get there.
        Assert.True(run.Host.StepUntil(() => state.isPlayerLock, 120), "never reached the memory");
        devices.SetKey(Key.A, false);
        Assert.Contains($"\"id\":\"{id}\"", run.File_);

        var box = memory.handler!;
        // Up to 900 frames, or 15 s, for the whole sequence to reach its closing text, which shows
        // as a tempState that is no longer null.
        Assert.True(run.Host.StepUntil(() => box.tempState is not null, 900), "the closing lines never opened");
        Assert.True(memory.lightEffect is { ActiveSelf: false });
        Assert.False(memory.memory!.ActiveSelf);
        // One frame down and two up makes each round a new press of E. The loop ends as soon as
        // the player is free, or after 120 rounds (360 frames); the assertion after it tells the
        // two endings apart.
        for (int i = 0; i < 120 && state.isPlayerLock; i++)
        {
            devices.SetKey(Key.E, true);
            run.Host.Step();
            devices.SetKey(Key.E, false);
            run.Host.Step(2);
        }
        Assert.False(state.isPlayerLock);
        Assert.False(state.isDead);
        Assert.Equal(0, run.Host.LogLines.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData("Stage01_full.json", 1960)]
    [InlineData("Stage02_full.json", 3000)]
    [InlineData("Stage03_full.json", 3000)]
    public void The_full_replays_pass_the_stages_without_turning_back_to_their_memories(string replay, int frames)
    {
        // The first seven characters name the stage: "Stage01_full.json" gives "Stage01".
        using var run = new Run(replay[..7]);
        run.Replay(replay, frames);
        // Collecting a memory writes the file, so its absence shows that the replay went through
        // without picking one up.
        Assert.Null(run.File_);
    }

    [Fact]
    public void The_gallery_opens_the_found_memorys_entry_and_its_reset_keeps_it_open_while_the_memory_shows_again()
    {
        using var run = new Run("MainMenu", "{\"memoryCollections\":[{\"id\":\"memory_stage01\",\"isInteracted\":true,\"isUnlocked\":true}]}");
        run.Replay("Menu_Gallery.json", 80);
        var world = run.Host.World;
        Assert.True(world.Find("Gallery")!.ActiveSelf);
        Assert.Equal("Gallery/Back", EventSystem.For(world).CurrentSelectedGameObject?.Path);
        bool[] open = new bool[3];
        for (int i = 0; i < 3; i++)
        {
            var entry = world.Find($"Gallery/Entries/Memory {i + 1}")!;
            open[i] = entry.GetComponent<Button>()!.interactable;
            // The lock picture must be the opposite of the button's state, so an entry can't look
            // locked and still open.
            Assert.Equal(!open[i], entry.Transform.Find("Lock")!.GameObject.ActiveSelf);
        }
        Assert.Equal(new[] { true, false, false }, open);

        // The entry opens its pictures; next pages on, and the clip plays over it with the menu music paused.
        world.Find("Gallery/Entries/Memory 1")!.GetComponent<Button>()!.Click();
        run.Host.Step();
        var pictures = world.Find("Gallery/Viewer 1/Pictures")!.GetComponent<Varkel.Menus.Gallery>()!;
        Assert.Equal("Gallery/Viewer 1/Play", EventSystem.For(world).CurrentSelectedGameObject?.Path);
        world.Find("Gallery/Viewer 1/Next")!.GetComponent<Button>()!.Click();
        run.Host.Step();
        Assert.Equal(1, pictures.GalleryNumb);
        world.Find("Gallery/Viewer 1/Play")!.GetComponent<Button>()!.Click();
        run.Host.Step();
        var player = world.Find("Gallery Video Player")!.GetComponent<Varkel.Menus.PlayVideoGallery>()!;
        Assert.True(player.isPlay);
        Assert.True(world.Find("Gallery Video")!.GetComponent<VideoPlayer>()!.isPlaying);
        // Nothing is pressed here: the clip has to end by itself within 4.2 s and hand the focus
        // back to Play.
        run.Host.StepSeconds(4.2f);
        Assert.False(player.isPlay);
        Assert.Equal("Gallery/Viewer 1/Play", EventSystem.For(world).CurrentSelectedGameObject?.Path);

        world.Find("Gallery/Viewer 1/Back")!.GetComponent<Button>()!.Click();
        world.Find("Gallery/Reset")!.GetComponent<Button>()!.Click();
        run.Host.Step();
        var question = world.Find("Gallery/Reset Confirmation")!;
        // The question opens with No selected, so a repeated confirm press does not reset by
        // accident.
        Assert.Equal("Gallery/Reset Confirmation/Box/No", EventSystem.For(world).CurrentSelectedGameObject?.Path);
        world.Find("Gallery/Reset Confirmation/Box/Yes")!.GetComponent<Button>()!.Click();
        run.Host.Step();

        // Reset clears isInteracted and leaves isUnlocked, so the stage shows its memory again
        // while the gallery entry stays open.
        Assert.Equal("{\"memoryCollections\":[{\"id\":\"memory_stage01\",\"isInteracted\":false,\"isUnlocked\":true}]}", run.File_);
        Assert.False(question.ActiveSelf);
        Assert.Equal("Gallery/Reset", EventSystem.For(world).CurrentSelectedGameObject?.Path);
        Assert.Equal(0, run.Host.LogLines.Count(LogLevel.Error));
    }
}
