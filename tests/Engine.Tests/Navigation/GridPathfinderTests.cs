/*
 * Tests grid navigation in three stages: finding a path over cells, smoothing it into straight
 * legs, and the line checks that smoothing and movement need. The pathfinder is compared with a
 * plain Dijkstra search written here, on random grids with fixed seeds. Distances and the check of
 * each walked step both use Step, so the two agree on which moves are legal. Cells are numbered
 * row by row, as x + z * width.
 */
using System.Numerics;
using Gloop.Engine.Navigation;

namespace Gloop.Tests.Navigation;

public class GridPathfinderTests
{
    private static NavGrid RandomGrid(int seed, int w, int h, double blocked)
    {
        var random = new Random(seed);
        var walkable = new bool[w * h];
        for (int i = 0; i < walkable.Length; i++)
        {
            // NextDouble lies in [0, 1), so a cell is blocked with a probability of about the
            // given share: 0.2 blocks roughly one in five.
            walkable[i] = random.NextDouble() >= blocked;
        }
        return new NavGrid(Vector2.Zero, 1f, w, h, walkable);
    }

    /// <summary>Dijkstra over the same moves as the pathfinder: 8 neighbours, no corner cutting.</summary>
    private static float[] Distances(NavGrid g, int start)
    {
        var dist = new float[g.CellCount];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out int c, out float d))
        {
            // A cell is queued again whenever a shorter way to it is found, and its older entries
            // stay in the queue. Those carry a larger distance than the one recorded and are
            // skipped.
            if (d > dist[c])
            {
                continue;
            }
            int x = c % g.Width, z = c / g.Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !Step(g, x, z, dx, dz))
                    {
                        continue;
                    }
                    int n = x + dx + (z + dz) * g.Width;
                    float nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                    if (nd < dist[n])
                    {
                        dist[n] = nd;
                        queue.Enqueue(n, nd);
                    }
                }
            }
        }
        return dist;
    }

    /// <summary>
    /// A diagonal move needs both cells beside it open as well. The search also asks about
    /// neighbours beyond the edge and relies on IsWalkable refusing them; otherwise x = -1 would
    /// turn into the last cell of the row before.
    /// </summary>
    private static bool Step(NavGrid g, int x, int z, int dx, int dz) =>
        g.IsWalkable(x + dx, z + dz) && (dx == 0 || dz == 0 || (g.IsWalkable(x + dx, z) && g.IsWalkable(x, z + dz)));

    [Theory]
    [InlineData(1, 0.2)]
    [InlineData(2, 0.35)]
    [InlineData(3, 0.45)]
    [InlineData(4, 0.1)]
    public void FindsShortestValidPathsAndRefusesExactlyTheUnreachableGoals(int seed, double blocked)
    {
        NavGrid grid = RandomGrid(seed, 40, 30, blocked);
        var finder = new GridPathfinder(grid);
        var random = new Random(seed * 100);
        var path = new List<int>();
        var turns = new List<int>();
        int reachable = 0, unreachable = 0;
        for (int trial = 0; trial < 200; trial++)
        {
            int start = random.Next(grid.CellCount), goal = random.Next(grid.CellCount);
            if (!grid.IsWalkable(start) || !grid.IsWalkable(goal))
            {
                // The list is reused for all trials, so it must also come back empty when a search
                // fails, with nothing left from the path before.
                Assert.Equal(-1f, finder.FindPath(start, goal, turns));
                Assert.Empty(turns);
                continue;
            }
            float expected = Distances(grid, start)[goal];
            float found = finder.FindPath(start, goal, turns);
            // FindPath reports only part of the cells, so the path is expanded to one entry per
            // cell; the checks below need neighbours that are a single step apart.
            GridPathfinder.Expand(turns, grid.Width, path);
            if (float.IsPositiveInfinity(expected))
            {
                unreachable++;
                Assert.Equal(-1f, found);
                Assert.Empty(turns);
                continue;
            }
            reachable++;
            // Compared to three decimals, because the two searches may add the same steps in a
            // different order and round differently.
            Assert.Equal(expected, found, 3);
            Assert.Equal(start, path[0]);
            Assert.Equal(goal, path[^1]);
            float walked = 0f;
            for (int i = 1; i < path.Count; i++)
            {
                int ax = path[i - 1] % grid.Width, az = path[i - 1] / grid.Width;
                int dx = path[i] % grid.Width - ax, dz = path[i] / grid.Width - az;
                Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && Step(grid, ax, az, dx, dz), $"bad step {path[i - 1]} -> {path[i]}");
                walked += dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f;
            }
            // The length is added up again from the steps, so a correct number returned with a
            // longer path would still fail.
            Assert.Equal(expected, walked, 3);
        }
        Assert.True(reachable > 0);
        // Only the case with 0.45 has to produce unreachable goals; sparser grids may happen to
        // have none.
        if (blocked >= 0.45)
        {
            Assert.True(unreachable > 0, "the densest grid should split into regions");
        }
    }

    [Fact]
    public void SmoothedPathsKeepEveryLegInSightAndAreNeverLongerThanTheCellPath()
    {
        for (int seed = 10; seed < 16; seed++)
        {
            NavGrid grid = RandomGrid(seed, 50, 50, 0.25);
            var finder = new GridPathfinder(grid);
            var random = new Random(seed);
            var cells = new List<int>();
            var corners = new List<Vector2>();
            for (int trial = 0; trial < 30; trial++)
            {
                int start = random.Next(grid.CellCount), goal = random.Next(grid.CellCount);
                float cellLength = finder.FindPath(start, goal, cells);
                // A negative length covers blocked ends as well as unreachable goals; neither
                // leaves a path to smooth.
                if (cellLength < 0f)
                {
                    continue;
                }
                // Off-centre ends inside their cells, as agents and targets are.
                Vector2 from = grid.CellCenter(start) + new Vector2(0.3f, -0.2f);
                // Cells are 1 wide and both offsets stay below 0.5 on each axis, so the points
                // remain in their cells.
                Vector2 to = grid.CellCenter(goal) + new Vector2(-0.1f, 0.4f);
                PathSmoother.Smooth(grid, from, to, cells, corners);
                Assert.Equal(to, corners[^1]);
                // Legs are measured from the real starting point, so the first one is checked for
                // blocked cells too.
                Vector2 prev = from;
                float smoothLength = 0f;
                foreach (Vector2 c in corners)
                {
                    Assert.True(GridLine.Clear(grid, prev, c), $"leg {prev} -> {c} crosses a blocked cell");
                    smoothLength += Vector2.Distance(prev, c);
                    prev = c;
                }
                // The cell path runs from centre to centre, while the smoothed one starts and ends
                // off centre, by about 0.36 and 0.41. The allowance of 1.5 covers both.
                Assert.True(smoothLength <= cellLength + 1.5f, $"smoothed {smoothLength} vs cells {cellLength}");
            }
        }
    }

    [Fact]
    public void LineOfSightRefusesDiagonalSlipsBetweenBlockedCellsAndTheGridEdge()
    {
        // . #
        // # .   (z grows downward here): the two open cells touch only at a corner.
        var grid = new NavGrid(Vector2.Zero, 1f, 2, 2, [true, false, false, true]);
        Assert.False(GridLine.Clear(grid, new Vector2(0.5f, 0.5f), new Vector2(1.5f, 1.5f)));
        // Both points lie in the first cell, so the blocked neighbours don't matter.
        Assert.True(GridLine.Clear(grid, new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.9f)));
        Assert.False(GridLine.Clear(grid, new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f)));
        // A move through that corner stops at it, still in the first cell.
        Vector2 clamped = GridLine.ClampMove(grid, new Vector2(0.5f, 0.5f), new Vector2(1.5f, 1.5f));
        // The move must get close to the corner at (1, 1) but stay below 1 on both axes, as 1
        // already belongs to the next cell.
        Assert.True(clamped.X < 1f && clamped.Y < 1f && clamped.X > 0.9f, $"clamped to {clamped}");
        // Blocked straight ahead, a move slides along the free axis.
        var corridor = new NavGrid(Vector2.Zero, 1f, 3, 2, [true, true, true, false, false, false]);
        // The row at z = 0 is open and the one at z = 1 blocked: X gets its full way to 2.5, while
        // Y asks for 1.5 and is held at the border.
        Vector2 slid = GridLine.ClampMove(corridor, new Vector2(0.5f, 0.5f), new Vector2(2.5f, 1.5f));
        Assert.Equal(2.5f, slid.X, 3);
        Assert.True(slid.Y <= 1f);
    }
}
