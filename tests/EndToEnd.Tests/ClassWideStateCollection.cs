namespace Gloop.Tests;

/// <summary>Tests that touch the game's class-wide state (the colour table) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideStateCollection
{
    public const string Name = "Class-wide state";
}
