using Varkel.Engine.Core;

namespace Varkel.Engine.Content;

/// <summary>
/// A shared record that several scenes reference. One instance per path, loaded from the level data
/// the first time it is asked for; its values live in memory and are never written back.
/// </summary>
[SharedContent]
public abstract class DataAsset
{
    /// <summary>The resource path it was loaded from, such as "assets/CheckLastScene".</summary>
    public string ResourcePath { get; internal set; } = "";

    /// <summary>
    /// Called once its fields are read from the level data, before any scene sees it: the place to
    /// make, at load, what play would otherwise make the first time it is used.
    /// </summary>
    protected internal virtual void OnLoaded() { }
}
