namespace Quorvel.Tests;

/// <summary>Tests that need the process to themselves; they run after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "Whole process";
}
