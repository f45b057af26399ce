/*
 * Runs the demo's life count, stage choice and return to the menu in small scenes built in code,
 * without the shipped content. Two stores carry state from one scene to the next: the LifeSO asset
 * holds the chosen stage and the world's Prefs hold the life count. The nested Demo class
 * registers the scenes and exposes the components of whichever was built last, so a test loads a
 * scene first and reads those properties afterwards. The scene a stage is entered from matters,
 * since the menu and the stage each carry a SetLastStage.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Orvane;
using Varkel.Trigger;
using Varkel.Utility;

namespace Varkel.Game.Tests.Orvane;

public class DemoLivesTests
{
    private const string Stage = "Demo Stage";
    private const string Chosen = "Chosen Stage";

    /// <summary>
    /// The demo's menu and stage list (each storing its name as the last scene), a demo stage with a given
    /// number of life icons and its own SetLastStage, and a plain chosen stage. The chosen-stage asset is shared.
    /// </summary>
    private sealed class Demo : IDisposable
    {
        public Demo(int iconCount = 3)
        {
            Host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 50f });
            var scenes = Host.World.Scenes;
            scenes.RegisterCodeScene(Life.MenuScene, w => Menu(w, Life.MenuScene));
            scenes.RegisterCodeScene(Life.SelectScene, w => Menu(w, Life.SelectScene));
            scenes.RegisterCodeScene(Chosen, w => new List<GameObject> { w.CreateDetached("Nothing") });
            // This builder runs again on each load of the stage, replacing Icons and Life, so
            // after a reload the properties point at the new objects and not the destroyed ones.
            scenes.RegisterCodeScene(Stage, w =>
            {
                var root = w.CreateDetached("Lives");
                root.AddComponent<SetLastStage>();
                var icons = new GameObject?[iconCount];
                for (int i = 0; i < icons.Length; i++)
                {
                    icons[i] = w.CreateDetached($"Life {i}");
                    icons[i]!.Transform.SetParent(root.Transform);
                    // Icons start switched off, so Shown counts only those that Life has switched
                    // on.
                    icons[i]!.SetActive(false);
                }
                Icons = icons;
                Life = root.AddComponent<Life>();
                Life.lifesUI = icons;
                return new List<GameObject> { root };
            });
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public LifeSO Asset { get; } = new();
        public Life Life { get; private set; } = null!;
        public GameObject?[] Icons { get; private set; } = Array.Empty<GameObject?>();
        public SetStage? Chooser { get; private set; }
        public TriggerNextScene? Exit { get; private set; }
        public string Scene => World.Scenes.ActiveSceneName;
        public int Shown => Icons.Count(i => i!.ActiveSelf);

        /// <summary>
        /// Half a second is 25 frames of 0.02 s, time for the new scene's components to start
        /// before a test looks at them.
        /// </summary>
        public void Load(string scene, double seconds = 0.5)
        {
            Assert.True(World.Scenes.LoadScene(scene));
            Host.StepSeconds((float)seconds);
        }

        public void Dispose() => Host.Dispose();

        // The demo's menu carries the way into the chosen stage; the stage list only its chooser.
        private List<GameObject> Menu(World w, string name)
        {
            var root = w.CreateDetached(name);
            root.AddComponent<GameManager>().isLoadNormal = true;
            root.AddComponent<SetLastStage>();
            Exit = root.AddComponent<TriggerNextScene>();
            Chooser = root.AddComponent<SetStage>();
            Chooser.lifeData = Asset;
            // In the stage list the chooser has no exit to set, so a choice made there can reach
            // the menu only through the shared asset.
            if (name == Life.MenuScene)
                Chooser.triggerNextScene = Exit;
            return new List<GameObject> { root };
        }
    }

    [Fact]
    public void From_the_demo_menu_three_lives_show_and_the_third_death_returns_to_the_menu_a_second_and_a_half_later()
    {
        using var demo = new Demo();
        demo.Load(Life.MenuScene);
        demo.Load(Stage);
        Assert.Equal(3, demo.Shown);

        // Each death reloads the stage, which by then is the last scene itself: the count carries on.
        for (int lives = 2; lives >= 1; lives--)
        {
            demo.Life.EventOnDead();
            demo.Load(Stage);
            Assert.Equal(lives, demo.Shown);
            Assert.Equal(lives, demo.World.Prefs!.GetInt(Life.LifeKey));
        }

        demo.Life.EventOnDead();
        double died = demo.World.Time.TimeAsDouble;
        // At 0.02 s a frame, 200 frames are four seconds, well beyond the expected delay, so a
        // return that never comes fails here.
        Assert.True(demo.Host.StepUntil(() => demo.Scene != Stage, 200));
        Assert.Equal(Life.MenuScene, demo.Scene);
        // The scene can change only on a frame, so the delay may run one 0.02 s frame over 1.5 s;
        // 1e-4 allows for rounding.
        Assert.InRange(demo.World.Time.TimeAsDouble - died, 1.5 - 1e-4, 1.5 + 0.02 + 1e-4);
    }

    [Fact]
    public void A_demo_stage_started_without_the_demo_menu_shows_no_lives_and_its_first_death_stores_minus_one_without_returning()
    {
        using var demo = new Demo();
        demo.Load(Stage);
        Assert.Equal(0, demo.Shown);
        Assert.False(demo.World.Prefs!.HasKey(Life.LifeKey));

        demo.Life.EventOnDead();
        // Three seconds is twice the delay of the normal return, so a late return would be caught
        // too.
        demo.Host.StepSeconds(3f);

        Assert.Equal(-1, demo.World.Prefs.GetInt(Life.LifeKey));
        Assert.Equal(Stage, demo.Scene);
    }

    [Fact]
    public void The_stage_chosen_in_the_demo_list_is_the_one_the_demo_menus_exit_loads()
    {
        using var demo = new Demo();
        demo.Load(Life.SelectScene);
        demo.Chooser!.SetLifeDataStage(Chosen);
        // Loading the menu builds a new chooser that reads the asset and hands the name to the
        // exit beside it.
        demo.Load(Life.MenuScene);
        Assert.Equal(Chosen, demo.Exit!.specificScene);

        demo.Exit.NextSpecificScene();
        Assert.True(demo.Host.StepUntil(() => demo.Scene != Life.MenuScene, 300));
        Assert.Equal(Chosen, demo.Scene);
    }

    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(3, 2, 2)]
    [InlineData(2, 3, 2)]
    public void A_stored_count_above_the_icons_there_are_shows_every_icon_and_no_more(int stored, int icons, int shown)
    {
        using var demo = new Demo(icons);
        // The count is stored before the stage loads and no menu is visited, so Life starts from
        // exactly this number.
        demo.World.Prefs!.SetInt(Life.LifeKey, stored);
        demo.Load(Stage);

        Assert.Equal(shown, demo.Shown);
        // Only the display is capped: with 5 stored and three icons, three show but life stays 5.
        Assert.Equal(stored, demo.Life.life);
        Assert.DoesNotContain(demo.Host.LogLines.Entries, e => e.Level == Varkel.Engine.Diagnostics.LogLevel.Error);
    }
}
