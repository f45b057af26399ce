using Varkel.Engine.Content;

namespace Varkel.UI;

/// <summary>The lines of one dialogue, in the order they are shown; shared by every box that shows them.</summary>
public sealed class Dialogue : DataAsset
{
    public string[] dialogues = Array.Empty<string>();

    // Every typed prefix of each line, made when the asset loads so typing builds no strings in play.
    private readonly Dictionary<string, string[]> typedPrefixes = new(StringComparer.Ordinal);

    protected override void OnLoaded()
    {
        foreach (string line in dialogues)
            PrefixesOf(line);
    }

    /// <summary>
    /// The first 1, 2, … n characters of a line. A line the asset did not hold at load (lines set in
    /// code) is cut the first time it is asked for.
    /// </summary>
    public string[] PrefixesOf(string line)
    {
        if (!typedPrefixes.TryGetValue(line, out var prefixes))
        {
            prefixes = new string[line.Length];
            for (int i = 0; i < prefixes.Length; i++)
                prefixes[i] = line.Substring(0, i + 1);
            typedPrefixes[line] = prefixes;
        }
        return prefixes;
    }
}
