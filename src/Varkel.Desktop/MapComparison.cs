/*
 * Asks the engine's own MapComparison for the first difference between two maps and turns the
 * answer into console output and an exit code: 0 when none is found, 1 for a difference or a
 * ContentException.
 */
using Varkel.Engine.Content;

namespace Varkel.Desktop;

/// <summary>The "compare-maps" command: a committed map and the editor's export of its source must read alike.</summary>
internal static class MapComparison
{
    public static int Run(ContentLibrary library, string committed, string export)
    {
        string? difference;
        try
        {
            // Written with its full namespace because the bare name would mean this class.
            difference = Varkel.Engine.Content.Maps.MapComparison.FirstDifference(library, committed, export);
        }
        catch (ContentException ex)
        {
            Console.Error.WriteLine("Varkel: " + ex.Message);
            return 1;
        }
        if (difference is not null)
        {
            Console.Error.WriteLine($"{Path.GetFileName(committed)}: {difference}");
            return 1;
        }
        Console.WriteLine($"{Path.GetFileName(committed)}: the export reads to the same objects");
        return 0;
    }
}
