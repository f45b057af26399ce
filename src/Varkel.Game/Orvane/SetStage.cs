using Varkel.Engine.Core;
using Varkel.Engine.UI;
using Varkel.Trigger;

namespace Varkel.Orvane;

/// <summary>
/// Carries the demo's chosen stage: the stage buttons write it into the shared asset, and a scene that
/// starts with this component points its exit at it.
/// </summary>
public sealed class SetStage : Component
{
    public TriggerNextScene? triggerNextScene;
    public LifeSO? lifeData;
    public Text? testStage;

    protected override void Start()
    {
        if (lifeData is null)
            return;
        if (triggerNextScene is not null)
            triggerNextScene.specificScene = lifeData.stage;
        UpdateText();
    }

    // ---- operations for buttons --------------------------------------------------------------

    public void SetLifeDataStage(string newStage)
    {
        if (lifeData is not null)
            lifeData.stage = newStage;
    }

    public void UpdateText()
    {
        if (testStage is not null && lifeData is not null)
            testStage.text = lifeData.stage;
    }
}
