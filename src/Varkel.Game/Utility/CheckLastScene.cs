using Varkel.Engine.Content;

namespace Varkel.Utility;

/// <summary>Remembers, across scene loads, the last stage played and whether the player chose to continue.</summary>
public sealed class CheckLastScene : DataAsset
{
    public bool isContinue;
    public string lastStageName = "";

    /// <summary>For menu buttons.</summary>
    public void SetConinueStatus(bool newStatus) => isContinue = newStatus;
}
