using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Orvane;

/// <summary>
/// Shows the demo's chosen stage by its title rather than its scene name: a player reads "Stage 2: The
/// Ward", not "Orvane_Stage02". A stage missing from the table shows its scene name.
/// </summary>
public sealed class ChosenStageTitle : Component
{
    public LifeSO? lifeData;
    public Text? label;
    public string[] scenes = Array.Empty<string>();
    public string[] titles = Array.Empty<string>();

    protected override void Start() => Refresh();

    /// <summary>Writes the chosen stage's title (for the stage buttons, after they choose).</summary>
    public void Refresh()
    {
        if (label is null || lifeData is null)
            return;
        string stage = lifeData.stage ?? "";
        int i = Array.IndexOf(scenes, stage);
        label.text = i >= 0 && i < titles.Length ? titles[i] : stage;
    }
}
