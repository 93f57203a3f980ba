namespace DuskHouse.Tests.Shared;

/// <summary>
/// The tests that count a thread's allocated bytes run on their own, after the rest: a test running beside them
/// on another thread could leave a first-time cost of the runtime's to theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
