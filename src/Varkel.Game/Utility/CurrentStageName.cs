using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Utility;

/// <summary>A development label naming the scene that is running.</summary>
public sealed class CurrentStageName : Component
{
    public Text? sceneText;

    protected override void Start()
    {
        sceneText = GetComponent<Text>();
        if (sceneText is not null)
            sceneText.text = "Internal Test - " + World.Scenes.ActiveSceneName;
    }
}
