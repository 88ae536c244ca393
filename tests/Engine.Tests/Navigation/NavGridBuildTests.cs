/*
 * Checks the walkable grid that navigation runs on, from the bare builder up to the surface
 * component. The first test hands random footprints straight to NavGridBuilder and measures the
 * resulting cells against them. The other two go through a world, where NavMeshSurface gathers the
 * geometry itself. No frame is stepped: BuildNavMesh does its work within the call, so Data,
 * HasData and the log are read right after it.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Navigation;
using Gloop.Engine.Physics;
using Gloop.Tests.Physics;

namespace Gloop.Tests.Navigation;

public class NavGridBuildTests
{
    [Fact]
    public void WalkableCellsKeepTheRadiusFromEveryObstacleAndOpenGroundStaysWalkable()
    {
        // The fixed seed gives the same obstacles on each run, so a failing cell can be found
        // again.
        var random = new Random(5);
        var obstacles = new List<Footprint>();
        for (int i = 0; i < 12; i++)
        {
            var c = new Vector2((float)random.NextDouble() * 20f - 10f, (float)random.NextDouble() * 20f - 10f);
            float angle = (float)(random.NextDouble() * Math.PI);
            // Every third obstacle is a circle: i = 0, 3, 6 and 9, against eight rectangles.
            // Cosine and sine make a unit-length axis, and half a turn of angles covers each way a
            // rectangle can lie.
            obstacles.Add(i % 3 == 0
                ? Footprint.Circle(c, 0.3f + (float)random.NextDouble(), 0f, 2f)
                : Footprint.Rect(c, new Vector2(MathF.Cos(angle), MathF.Sin(angle)), new Vector2(0.1f + 2f * (float)random.NextDouble(), 0.05f + (float)random.NextDouble()), 0f, 2f));
        }
        const float radius = 0.45f, cell = 0.2f;
        NavGrid grid = NavGridBuilder.Build(obstacles.ToArray(), new Vector2(-12f), new Vector2(12f), cell, radius, "test")!;

        float Nearest(Vector2 p) => obstacles.Min(o => o.SignedDistance(p));
        int open = 0;
        for (int cellIndex = 0; cellIndex < grid.CellCount; cellIndex++)
        {
            Vector2 centre = grid.CellCenter(cellIndex);
            // Both branches bound the grid, so it can be neither too generous nor too strict. A
            // cell's corner is 0.2 × 0.7072 = 0.141 from its centre, so a blocked cell's centre
            // must be nearer than about 0.45 + 0.141 = 0.591 to an obstacle.
            if (grid.IsWalkable(cellIndex))
            {
                open++;
                // Corners and centre of a walkable cell all keep the clearance.
                for (int k = 0; k < 5; k++)
                {
                    // The two low bits of k pick the signs of the corner offset: k = 1 gives
                    // (+0.1, -0.1), k = 2 gives (-0.1, +0.1). k = 4 is the centre.
                    Vector2 p = k == 4 ? centre : centre + new Vector2((k & 1) == 0 ? -cell : cell, (k & 2) == 0 ? -cell : cell) * 0.5f;
                    Assert.True(Nearest(p) >= radius - 1e-4f, $"walkable cell {cellIndex} has a point {p} too near a wall");
                }
            }
            else
            {
                // Blocked cells are blocked for a reason: some point of them is too near.
                Assert.True(Nearest(centre) < radius + cell * 0.7072f + 1e-4f, $"cell {cellIndex} at {centre} blocked without a wall nearby");
            }
        }
        // Keeps the corner checks from passing on a grid with hardly any open cells.
        Assert.True(open > grid.CellCount / 2);
    }

    [Fact]
    public void ASurfaceCollectsStaticSolidsInItsHeightBandAndLayersOnly()
    {
        World world = NavKit.Arena(5f, out _);
        PhysicsKit.Wall(world, new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f), name: "pillar");
        PhysicsKit.Wall(world, new Vector3(3f, 0.1f, 3f), new Vector3(1f, 0.2f, 1f), name: "kerb");          // under the climb height
        PhysicsKit.Wall(world, new Vector3(-3f, 3f, 3f), new Vector3(1f, 1f, 1f), name: "overhead");        // above the agents
        PhysicsKit.Volume(world, "zone", new Vector3(3f, 1f, -3f), new Vector3(1f, 2f, 1f), []);          // trigger
        PhysicsKit.Wall(world, new Vector3(-3f, 1f, -3f), new Vector3(1f, 2f, 1f), layer: 14, name: "ignored");
        NavMeshSurface surface = world.CreateObject("surface", go =>
        {
            NavMeshSurface s = go.AddComponent<NavMeshSurface>();
            // Inverting the single-layer mask collects from each layer but 14. It has to be set
            // before the build reads it.
            s.CollectLayers = ~LayerMask.FromLayer(14).Value;
        }).GetComponent<NavMeshSurface>()!;
        surface.BuildNavMesh();
        NavGrid grid = surface.Data!.Grid;

        bool Walkable(float x, float z) => grid.IsWalkablePoint(new Vector2(x, z));
        // The pillar's face is at x = 0.5, so the points at 0.9 and 1.1 lie 0.4 and 0.6 from it,
        // on either side of the clearance.
        Assert.False(Walkable(0f, 0f));
        Assert.False(Walkable(0.9f, 0f));   // within the pillar's face plus the radius
        Assert.True(Walkable(1.1f, 0f));
        // These four points are the centres of objects that must leave no hole: the kerb (top at
        // 0.2), the overhead block (bottom at 2.5), the trigger and the wall on the layer left
        // out.
        Assert.True(Walkable(3f, 3f));
        Assert.True(Walkable(-3f, 3f));
        Assert.True(Walkable(3f, -3f));
        Assert.True(Walkable(-3f, -3f));
        Assert.False(Walkable(4.6f, 0f));   // the border wall's clearance
    }

    [Fact]
    public void BadSurfacesLogWhatIsWrongAndBuildNothing()
    {
        var world = new World();
        using var log = new LogCapture();
        NavMeshSurface empty = world.CreateObject("empty level", go => go.AddComponent<NavMeshSurface>()).GetComponent<NavMeshSurface>()!;
        empty.BuildNavMesh();
        Assert.False(empty.HasData);
        Assert.True(log.Contains(LogLevel.Error, "Navigation surface 'empty level': no static geometry"));

        // The world still has no geometry. Setting Size gives the surface an area of its own, and
        // its zero depth is then what the error reports.
        NavMeshSurface flat = world.CreateObject("flat", go => go.AddComponent<NavMeshSurface>().Size = new Vector3(10f, 1f, 0f)).GetComponent<NavMeshSurface>()!;
        flat.BuildNavMesh();
        Assert.False(flat.HasData);
        Assert.True(log.Contains(LogLevel.Error, "Navigation surface 'flat': the area to build is empty"));

        NavMeshSurface fine = world.CreateObject("too fine", go =>
        {
            NavMeshSurface s = go.AddComponent<NavMeshSurface>();
            // 1000 / 0.01 is 100,000 cells a side, or ten billion in all. Unlike the two cases
            // above, this one still yields a grid, held to MaxCells, with a warning in place of an
            // error.
            s.Size = new Vector3(1000f, 1f, 1000f);
            s.CellSize = 0.01f;
        }).GetComponent<NavMeshSurface>()!;
        fine.BuildNavMesh();
        Assert.True(fine.HasData);
        Assert.True(log.Contains(LogLevel.Warning, "Navigation surface 'too fine'"));
        Assert.True(fine.Data!.Grid.CellCount <= NavGridBuilder.MaxCells);
    }
}
