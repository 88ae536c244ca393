using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;
using Gloop.Rendering;

namespace Gloop.Tests.Rendering;

public class ArenaTests
{
    private static readonly ArenaProp[] Corner =
    [
        new("Wall N", new Vector3(0, 0, 5.2f), new Vector3(10.8f, 0.6f, 0.4f)),
        new("Wall E", new Vector3(5.2f, 0, 0), new Vector3(0.4f, 0.6f, 10f)),
    ];

    [Fact]
    public void TheGroundIsShadedAtTheFootOfWallsAndMostInTheirCorner()
    {
        float open = Arena.Shade(Vector3.Zero, Corner);
        float byWall = Arena.Shade(new Vector3(0, 0, 4.9f), Corner);
        float inCorner = Arena.Shade(new Vector3(4.9f, 0, 4.9f), Corner);
        Assert.Equal(1f, open);
        Assert.InRange(byWall, 0.6f, 0.9f);
        Assert.True(inCorner < byWall, $"corner {inCorner} is not darker than along the wall ({byWall})");
        // The shade fades out within a unit or so of a wall this low.
        Assert.Equal(1f, Arena.Shade(new Vector3(0, 0, 3.6f), Corner));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(45f)]
    public void TurnedBoxesShadeAroundTheirOwnFootprint(float degrees)
    {
        // A long low box turned about the vertical: its shade follows its length.
        ArenaProp box = new("Wall", Vector3.Zero, new Vector3(4f, 0.5f, 0.2f), degrees);
        float a = degrees * MathF.PI / 180f;
        // Along the box's length in its turned frame (yaw turns +x towards −z).
        var along = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
        var across = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        Assert.True(Arena.Shade(along * 1.8f + across * 0.2f, [box]) < 0.9f);
        Assert.Equal(1f, Arena.Shade(across * 1.8f, [box]));
    }

    [Fact]
    public void TheArenaHasAGroundRingAroundItsFloorAndNoPlaneUnderIt()
    {
        var world = new World();
        Arena.Build(world, 10f, 0.5f, [new("Crate", new Vector3(2, 0, 2), Vector3.One)]);
        Mesh floor = world.Find("Floor")!.GetComponent<MeshFilter>()!.SharedMesh!;
        Mesh ground = world.Find("Ground")!.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(new Vector3(-5, 0, -5), floor.Bounds.Min);
        // The ground starts at the walls' outer edge: nothing of it lies under the floor.
        for (int i = 0; i < ground.VertexCount; i++)
        {
            Vector3 p = ground.GetPosition(i);
            Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) >= 5.4f - 1e-4f);
        }
        // Next to the crate the floor is darker than in the open.
        float Near(Vector3 q)
        {
            int best = 0;
            for (int i = 1; i < floor.VertexCount; i++)
            {
                if (Vector3.Distance(floor.GetPosition(i), q) < Vector3.Distance(floor.GetPosition(best), q))
                {
                    best = i;
                }
            }
            return floor.GetColor(best).X;
        }
        Assert.True(Near(new Vector3(2, 0, 1.4f)) < Near(new Vector3(-2, 0, -2)));
        Assert.NotNull(world.Find("Crate"));
    }
}
