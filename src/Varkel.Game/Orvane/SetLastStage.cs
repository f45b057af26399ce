using System.Collections;
using Varkel.Engine.Core;
using Varkel.Engine.Sequences;

namespace Varkel.Orvane;

/// <summary>
/// Stores the scene's name as the demo's last scene a moment after it starts, so a stage reloaded after a
/// death knows it was not entered from the demo's menu.
/// </summary>
public sealed class SetLastStage : Component
{
    private const float StoreDelay = 0.3f;

    protected override void Start() => StartSequence(StoreSequence());

    private IEnumerator StoreSequence()
    {
        yield return Wait.Seconds(StoreDelay);
        World.Prefs?.SetString(Life.LastSceneKey, World.Scenes.ActiveSceneName);
    }
}
