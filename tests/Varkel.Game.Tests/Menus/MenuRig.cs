/*
 * Gives the menu tests a world of known shape that needs no shipped content. The constructor only
 * starts a headless host and registers scene builders; the menu itself exists once Load has run
 * the builder for "MainMenu". Build then fills the properties that tests read, while Step moves
 * the world on and WriteProgress or WriteData put save files in the host's data folder. LastScene
 * belongs to the rig rather than to a scene, so each menu built is given the same object.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.UI;
using Varkel.Menus;
using Varkel.Utility;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Menus;

/// <summary>
/// A headless world whose main menu is built in code: the managers named "MainMenu", the two button groups,
/// the new-game question and a stage list of <c>entries</c> entries, each a slot holding a locked button
/// whose child 0 is its overlay. The build is the menu followed by <c>scenesAfterMenu</c> empty stage scenes
/// "Stage1", "Stage2", ... so that records up to that number are stages this build can have.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public MenuRig(int entries = 6, int scenesAfterMenu = 9)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        // Registering runs nothing yet: Build is called with the captured entry count when the
        // scene is loaded.
        World.Scenes.RegisterCodeScene("MainMenu", w => Build(w, entries));
        // Counting from 1 makes the names match the slots' stage names. With the defaults, Stage1
        // to Stage6 have both a scene and an entry, and Stage7 to Stage9 a scene only.
        for (int i = 1; i <= scenesAfterMenu; i++)
            World.Scenes.RegisterCodeScene("Stage" + i, w => new List<GameObject> { w.CreateDetached("Nothing") });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public CheckLastScene LastScene { get; } = new();

    /// <summary>
    /// Looked up on each read, so it follows the scene now loaded; before Load there is no menu to
    /// find.
    /// </summary>
    public MainMenu Menu => World.FindObjectOfType<MainMenu>()!;

    public MainMenuProgress Progress => World.FindObjectOfType<MainMenuProgress>()!;

    /// <summary>
    /// Kept from the build because the stage list starts inactive, and a search by type does not
    /// find components on inactive objects.
    /// </summary>
    public StageSelection Selection { get; private set; } = null!;

    public StageSelectConfirmationUI StageConfirmation { get; private set; } = null!;

    public GameObject StageList { get; private set; } = null!;

    public GameObject MenuWithContinue { get; private set; } = null!;

    public GameObject MenuNormal { get; private set; } = null!;

    public GameObject NewGamePanel { get; private set; } = null!;

    public Scrollbar Scrollbar { get; private set; } = null!;

    /// <summary>
    /// Zero-based, in list order: index 0 is the button for Stage1.
    /// </summary>
    public List<Button> StageButtons { get; } = new();

    public GameObject? Selected => EventSystem.For(World).CurrentSelectedGameObject;

    public string Scene => World.Scenes.ActiveSceneName;

    /// <summary>
    /// The save names may begin with a slash, and Path.Combine would take such a name as rooted and
    /// drop the data folder.
    /// </summary>
    public string DataFile(string name) => Path.Combine(Host.DataFolder, name.TrimStart('/'));

    /// <summary>
    /// The doubled braces are literal ones: WriteProgress(3, 2) writes
    /// {"farthestStageNumber":3,"currentStageNumber":2}. The numbers are not checked against the
    /// build, so a test can record a stage beyond it.
    /// </summary>
    public void WriteProgress(int farthest, int current) =>
        WriteData(SaveManager.saveCurrentStageNumber, $"{{\"farthestStageNumber\":{farthest},\"currentStageNumber\":{current}}}");

    public void WriteData(string name, string text)
    {
        // Does nothing if the folder exists; without the folder the write below would throw.
        Directory.CreateDirectory(Host.DataFolder);
        File.WriteAllText(DataFile(name), text);
    }

    public void Load() => Assert.True(World.Scenes.LoadScene("MainMenu"), "the menu did not load");

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Opens the stage list as its button does.</summary>
    public void OpenStageList() => StageList.SetActive(true);

    /// <summary>
    /// Needs both signs of a lock, so false also covers a half-locked button, such as one that is
    /// not interactable but has its overlay hidden.
    /// </summary>
    public bool Locked(int entry) =>
        !StageButtons[entry].interactable && StageButtons[entry].Transform.GetChild(0).GameObject.ActiveSelf;

    private List<GameObject> Build(World w, int entries)
    {
        // The list outlives the scene. Without the clear, a second load would append its buttons
        // and index 0 would still be a button of the earlier menu.
        StageButtons.Clear();
        var roots = new List<GameObject>();

        var managers = w.CreateDetached("Managers");
        var gm = managers.AddComponent<GameManager>();
        gm.stageName = "MainMenu";
        gm.isLoadNormal = true;
        var save = managers.AddComponent<SaveManager>();
        save.checkLastScene = LastScene;
        roots.Add(managers);

        var canvas = w.CreateDetached("Menu Canvas");
        canvas.AddComponent<Canvas>();
        roots.Add(canvas);

        var menuObject = Child(w, canvas, "Main Menu");
        var menu = menuObject.AddComponent<MainMenu>();
        MenuWithContinue = Child(w, menuObject, "Menu With Continue");
        MenuNormal = Child(w, menuObject, "Menu Normal");
        NewGamePanel = Child(w, menuObject, "New Game Confirmation");
        NewGamePanel.SetActive(false);
        menu.menuWithContinue = MenuWithContinue;
        menu.menuNormal = MenuNormal;
        menu.newGameConfirmationPanel = NewGamePanel;

        StageList = Child(w, canvas, "Stage Select");
        StageList.SetActive(false);
        Selection = StageList.AddComponent<StageSelection>();
        Selection.saveManager = save;
        var bar = Child(w, StageList, "Scrollbar");
        Scrollbar = bar.AddComponent<Scrollbar>();
        Selection.scrollbar = Scrollbar;
        var content = Child(w, StageList, "Content");
        Selection.contentTransform = content.AddComponent<RectTransform>();

        var stages = new GameObject[entries];
        var slots = new StageSlot[entries];
        for (int i = 0; i < entries; i++)
        {
            var slotObject = Child(w, content, "Stage " + (i + 1));
            var slot = slotObject.AddComponent<StageSlot>();
            slot.stageName = "Stage" + (i + 1);
            var buttonObject = Child(w, slotObject, "Button");
            var button = buttonObject.AddComponent<Button>();
            // Together with the overlay, which is created active, this makes an entry count as
            // locked until something unlocks it.
            button.interactable = false;
            button.onClick.AddListener(slot.OnButtonClick);
            // Must come before "Name", since Locked reads the overlay as child 0.
            Child(w, buttonObject, "Lock");
            Child(w, buttonObject, "Name");
            // Both arrays share one index: for i = 2, the button and the slot are those of Stage3.
            stages[i] = buttonObject;
            slots[i] = slot;
            StageButtons.Add(button);
        }
        Selection.stages = stages;
        Selection.contents = slots;

        var confirmObject = Child(w, canvas, "Stage Confirmation");
        StageConfirmation = confirmObject.AddComponent<StageSelectConfirmationUI>();
        var panel = Child(w, confirmObject, "Panel");
        panel.SetActive(false);
        StageConfirmation.panelConfirmation = panel;

        var progress = menuObject.AddComponent<MainMenuProgress>();
        progress.stageSelection = Selection;
        // The same object the SaveManager was given, so a change made by either is seen by the
        // other.
        progress.checkLastScene = LastScene;
        // Only the managers and the canvas are roots; the rest of the menu hangs below the canvas.
        return roots;
    }

    private static GameObject Child(World w, GameObject parent, string name)
    {
        var go = w.CreateDetached(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    public void Dispose() => Host.Dispose();
}
