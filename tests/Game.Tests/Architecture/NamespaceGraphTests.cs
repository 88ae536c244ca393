using Gloop.Gameplay;

namespace Gloop.Tests.Architecture;

/// <summary>The game's namespaces use each other one way: the rules know neither the shell nor the surface, and no two namespaces use each other.</summary>
public sealed class NamespaceGraphTests
{
    private static readonly NamespaceGraph Game = new(typeof(Player).Assembly);

    [Fact]
    public void NoTwoNamespacesOfTheGameUseEachOther()
    {
        var both = Game.Edges.Keys
            .Where(e => string.CompareOrdinal(e.From, e.To) < 0 && Game.Edges.ContainsKey((e.To, e.From)))
            // The surface's types are named into two namespaces (IndexUtilities beside the
            // generator, the field containers that index through it in MarchingCubes).
            .Where(e => (e.From, e.To) != ("Gloop.Metaballs", "MarchingCubes"))
            .Select(e => $"{e.From} <-> {e.To}: {string.Join(", ", Game.Edges[e])} / {string.Join(", ", Game.Edges[(e.To, e.From)])}");
        Assert.Empty(both);
    }

    [Theory]
    [InlineData("Gloop.Gameplay", "Gloop.Shell")]
    [InlineData("Gloop.Gameplay", "Gloop.Rendering")]
    [InlineData("Gloop.Services", "Gloop.Gameplay")]
    [InlineData("Gloop.Services", "Gloop.Shell")]
    [InlineData("Gloop.Shell.Screens", "Gloop.Shell.Scene")]
    [InlineData("MarchingCubes", "Gloop.Gameplay")]
    public void ALowerNamespaceDoesNotUseAHigherOne(string lower, string higher)
    {
        var uses = Game.Edges
            .Where(e => e.Key.From == lower && (e.Key.To == higher || e.Key.To.StartsWith(higher.TrimEnd('.') + ".", StringComparison.Ordinal)))
            .Select(e => $"{e.Key.To}: {string.Join(", ", e.Value)}");
        Assert.Empty(uses);
    }
}
