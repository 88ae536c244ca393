/*
 * Checks the sphere overlap and raycast queries against small worlds built with PhysicsKit, then
 * the layer names and masks used to filter them. No world is stepped here, so the queries must
 * answer from objects as they stand right after creation or hiding. The layer test needs no world:
 * it goes through static calls on Layers, and its later assertions depend on the name defined
 * earlier in the same test.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Physics;
using static Gloop.Tests.Physics.PhysicsKit;
using Queries = Gloop.Engine.Physics.Physics;

namespace Gloop.Tests.Physics;

public class SceneQueryTests
{
    [Fact]
    public void OverlapSphereListsTouchedCollidersInJoinOrderFilteredByLayerAndTriggerChoice()
    {
        var world = new World();
        var journal = new List<string>();
        Body(world, "far", new Vector3(10f, 0f, 0f), journal);
        Body(world, "second", new Vector3(-3f, 0f, 0f), journal);   // edge at 2.5: touches a radius-2.5 probe
        // Its near face is at z = 1.5, inside the 2.5 probe. It is the one solid collider here, so
        // it alone remains when triggers are left out.
        Wall(world, new Vector3(0f, 0f, 2f), new Vector3(1f), layer: 8, name: "wallOn8");
        Body(world, "first", new Vector3(1f, 0f, 0f), journal);
        GameObject hidden = Body(world, "hidden", Vector3.Zero, journal);
        // It sits at the probe's centre, so its absence from the lists can only come from being
        // inactive.
        hidden.SetActive(false);

        string[] Names(Collider[] cs) => cs.Select(c => c.GameObject.Name).ToArray();

        // Creation order decides, not distance: "second" touches at 2.5 yet precedes "first",
        // whose edge is at 0.5.
        Assert.Equal(["second", "wallOn8", "first"], Names(Queries.OverlapSphere(world, Vector3.Zero, 2.5f)));
        Assert.Equal(["wallOn8"], Names(Queries.OverlapSphere(world, Vector3.Zero, 2.5f, LayerMask.FromLayer(8))));
        Assert.Equal(["wallOn8"], Names(Queries.OverlapSphere(world, Vector3.Zero, 2.5f, includeTriggers: false)));
        Assert.Equal(["second", "first"], Names(Queries.OverlapSphere(world, Vector3.Zero, 2.5f, ~LayerMask.FromLayer(8).Value)));
        Assert.Empty(Queries.OverlapSphere(world, new Vector3(50f, 0f, 0f), 1f));
    }

    [Fact]
    public void RaycastReportsTheNearestHitOnTheMaskWithPointNormalAndDistance()
    {
        var world = new World();
        var journal = new List<string>();
        Wall(world, new Vector3(10f, 0f, 0f), new Vector3(1f, 4f, 20f), layer: 8, name: "farWall");
        Wall(world, new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 20f), layer: 9, name: "nearWall");
        Body(world, "blob", new Vector3(2f, 0f, 0f), journal);
        GameObject box = Wall(world, new Vector3(0f, 0f, 0f), new Vector3(2f), name: "around origin");

        // The layer 8 mask makes the ray pass nearWall (layer 9) and stop at farWall's face, 10 -
        // 0.5 = 9.5.
        Assert.True(Queries.Raycast(world, Vector3.Zero, Vector3.UnitX, 100f, LayerMask.FromLayer(8), out RaycastHit hit));
        Assert.Equal("farWall", hit.Collider.GameObject.Name);
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(9.5f, 0f, 0f), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);

        // Every layer: the blob's trigger comes first; the box holding the origin is not hit.
        Assert.True(Queries.Raycast(world, Vector3.Zero, new Vector3(3f, 0f, 0f), 100f, Queries.AllLayers, out hit));
        Assert.Equal("blob", hit.Collider.GameObject.Name);
        // The direction had length 3, yet the distance is in world units: 2 - 0.5 = 1.5.
        Assert.Equal(1.5f, hit.Distance, 4);
        Assert.True(Queries.Raycast(world, Vector3.Zero, Vector3.UnitX, 100f, Queries.AllLayers, out hit, includeTriggers: false));
        Assert.Equal("nearWall", hit.Collider.GameObject.Name);

        // nearWall's face is at 4.5, past the 4 unit limit.
        Assert.False(Queries.Raycast(world, Vector3.Zero, Vector3.UnitX, 4f, LayerMask.FromLayer(9), out _));
        Assert.False(Queries.Raycast(world, Vector3.Zero, -Vector3.UnitX, 100f, Queries.AllLayers, out _));
        // A zero direction is a miss, not an exception.
        Assert.False(Queries.Raycast(world, Vector3.Zero, Vector3.Zero, 100f, Queries.AllLayers, out _));
        // This ray starts outside every shape and runs through them all, so only the mask can make
        // it miss.
        Assert.False(Queries.Raycast(world, new Vector3(-5f, 0f, 0f), Vector3.UnitX, 100f, LayerMask.FromLayer(4), out _));
        _ = box;
    }

    [Fact]
    public void LayersAreFoundByNameAndMasksBuiltFromNames()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("No Such Layer"));
        Assert.True(Layers.Define(21, "QueryTestLayer"));
        Assert.Equal(21, Layers.NameToLayer("QueryTestLayer"));
        Assert.Equal("QueryTestLayer", Layers.LayerToName(21));
        // An unknown name adds no bit. Shifting by its -1 would set bit 31 instead.
        Assert.Equal((1 << 21) | 1, LayerMask.GetMask("QueryTestLayer", "Default", "No Such Layer").Value);
        using var log = new Gloop.Engine.Diagnostics.LogCapture();
        Assert.False(Layers.Define(22, "QueryTestLayer"));
        // An int mask has no bit for layer 40: 1 << 40 wraps round to 1 << 8.
        Assert.False(Layers.Define(40, "Whatever"));
        Assert.True(log.Contains(Gloop.Engine.Diagnostics.LogLevel.Error, "already layer 21"));
    }
}
