using Varkel.Engine.Content;

namespace Varkel.UI;

/// <summary>The lines of one dialogue, in the order they are shown; shared by every box that shows them.</summary>
public sealed class Dialogue : DataAsset
{
    public string[] dialogues = Array.Empty<string>();
}
