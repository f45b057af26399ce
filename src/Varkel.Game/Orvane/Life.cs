using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Sequences;

namespace Varkel.Orvane;

/// <summary>
/// The demo's lives in a stage: three when the stage is entered from the demo's menu or stage list, the
/// stored count otherwise, shown as icons. A death costs one; the last one returns to the demo's menu.
/// </summary>
public sealed class Life : Component
{
    public const string LastSceneKey = "LastScene";
    public const string LifeKey = "life";
    public const string MenuScene = "Orvane_MainMenu";
    public const string SelectScene = "Orvane_SelectStage";
    public const int FullLives = 3;

    // Long enough for the death to read before the menu comes back.
    private const float ReturnDelay = 1.5f;

    public string lastScene = "";
    public int life;
    public GameObject?[] lifesUI = Array.Empty<GameObject?>();

    protected override void Start()
    {
        var prefs = World.Prefs;
        lastScene = prefs?.GetString(LastSceneKey) ?? "";
        if (lastScene is SelectScene or MenuScene)
            prefs?.SetInt(LifeKey, FullLives);
        life = prefs?.GetInt(LifeKey) ?? 0;
        // A count stored by some other build may be above the icons this stage has.
        int shown = Math.Min(life, lifesUI.Length);
        for (int i = 0; i < shown; i++)
            lifesUI[i]?.SetActive(true);
    }

    // ---- operations for hooks and buttons ----------------------------------------------------

    /// <summary>A death: one life less, and after the last one the demo's menu.</summary>
    public void EventOnDead()
    {
        life -= 1;
        World.Prefs?.SetInt(LifeKey, life);
        if (life == 0)
            StartSequence(BackToMenuSequence());
    }

    /// <summary>For a menu button: the count in this stage starts full again (not stored).</summary>
    public void EventOnClickMainMenuBtn() => life = FullLives;

    // ---- timed sequences -----------------------------------------------------------------------

    private IEnumerator BackToMenuSequence()
    {
        yield return Wait.Seconds(ReturnDelay);
        World.Scenes.LoadScene(MenuScene);
    }
}
