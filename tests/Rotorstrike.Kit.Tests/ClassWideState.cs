namespace Rotorstrike.Kit.Tests;

/// <summary>Tests that read or write the kit's class-wide fields run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideState
{
    public const string Name = "class-wide kit state";
}
