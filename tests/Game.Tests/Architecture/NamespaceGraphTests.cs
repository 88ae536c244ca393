using Gloop.Gameplay;

namespace Gloop.Tests.Architecture;

/// <summary>The game's namespaces are layers that use only the layers below them (docs/ARCHITECTURE.md draws the same list).</summary>
public sealed class NamespaceGraphTests
{
    // Top to bottom. The surface's two namespaces share a layer: the design names IndexUtilities
    // beside the generator, and the field containers of MarchingCubes index through it.
    private static readonly string[][] Layers =
    [
        ["Gloop.Editor"],
        ["Gloop.Shell.Scene"],
        ["Gloop.Shell.Screens"],
        ["Gloop.Shell"],
        ["Gloop.Shell.Texts"],
        ["Gloop.Shell.Sounds"],
        ["Gloop.DebugTools"],
        ["Gloop.Rendering"],
        ["Gloop.Metaballs.Export"],
        ["Gloop.Metaballs", "MarchingCubes"],
        ["Gloop.Gameplay.LevelData"],
        ["Gloop.Gameplay"],
        ["Gloop.Services"],
    ];

    private static readonly NamespaceGraph Game = new(typeof(Player).Assembly);

    [Fact]
    public void EveryNamespaceOfTheGameHasItsLayer()
    {
        var listed = Layers.SelectMany(l => l).ToHashSet();
        string[] unlisted = [.. Game.Edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().Where(n => !listed.Contains(n))];
        Assert.Empty(unlisted);
    }

    [Fact]
    public void ANamespaceUsesOnlyTheLayersBelowIt()
    {
        int LayerOf(string ns) => Array.FindIndex(Layers, l => l.Contains(ns));
        var upward = Game.Edges
            .Where(e => LayerOf(e.Key.From) >= 0 && LayerOf(e.Key.To) >= 0 && LayerOf(e.Key.From) > LayerOf(e.Key.To))
            .Select(e => $"{e.Key.From} uses {e.Key.To}: {string.Join(", ", e.Value)}");
        Assert.Empty(upward);
    }

    [Fact]
    public void OnlyTheSurfacesTwoNamespacesUseEachOther()
    {
        var both = Game.Edges.Keys
            .Where(e => string.CompareOrdinal(e.From, e.To) < 0 && Game.Edges.ContainsKey((e.To, e.From)))
            .Select(e => $"{e.From} <-> {e.To}");
        Assert.Equal(["Gloop.Metaballs <-> MarchingCubes"], both);
    }
}
