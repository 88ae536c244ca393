namespace Gloop.Tests;

/// <summary>
/// Tests that run the game in a window take turns: each one is a game process drawing with
/// software OpenGL on every core, and two at once would only slow each other down.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Game window";
}
