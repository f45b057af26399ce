namespace Varkel.Engine.Tests;

/// <summary>
/// Tests that count the bytes a frame allocates run alone: a library pool shared between worlds can
/// grow on behalf of a test running at the same time, and that growth would be counted here.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counting";
}
