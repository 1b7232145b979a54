namespace CleanAndCook.Tests;

/// <summary>
/// The tests that count allocations through <see cref="Shared.ThreadAllocations"/>: they run one at a time, after the others,
/// so that while a measure counts nothing else in the process allocates much, and a small no-collection region holds.
/// A class of them carries <c>[Collection(AllocationMeasures.Name)]</c> and
/// <c>[Trait(AllocationMeasures.Trait, AllocationMeasures.Name)]</c>, by which a run picks them out
/// (<c>--filter Measure=AllocationMeasures</c>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasures
{
    public const string Name = "AllocationMeasures";

    public const string Trait = "Measure";
}
