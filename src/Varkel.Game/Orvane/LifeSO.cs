using Varkel.Engine.Content;

namespace Varkel.Orvane;

/// <summary>What the demo's scenes share while it runs: the stage chosen in its stage list.</summary>
public sealed class LifeSO : DataAsset
{
    /// <summary>Kept with the asset; the count in play is the preferences store's.</summary>
    public int life;

    /// <summary>The scene name of the stage chosen in the demo's stage list.</summary>
    public string stage = "";
}
