using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Gameplay;

namespace Gloop.Tests.Metaballs;

[Collection(nameof(NativeMemoryCount))]
public class MetaballSurfaceDoneTests
{
    [Fact]
    public void FiveFramesWithThreeMovingBallsShowTheSurfaceFromFrameThreeInTheBallsHues()
    {
        long before = NativeMemoryTracker.LiveCount;
        var s = new SurfaceScene(
        [
            (new Vector3(-1.5f, 0f, 0f), MetaballColor.Yellow, 0.5f),
            (new Vector3(0f, 0f, 1.2f), MetaballColor.Blue, 0.5f),
            (new Vector3(1.5f, 0f, 0f), MetaballColor.Red, 0.5f),
        ]);
        s.Generator.SetGridSize(60, 6f);
        Assert.True(NativeMemoryTracker.LiveCount > before);
        for (int frame = 1; frame <= 5; frame++)
        {
            foreach (Metaball b in s.Balls)
            {
                b.Transform.Position += new Vector3(0.02f, 0f, -0.01f);
            }
            s.Step(1);
            var mesh = s.Meshes.GetMesh();
            if (frame == 1)
            {
                Assert.Equal(0, mesh.VertexCount);
                Assert.Equal(0, mesh.IndexCount);
            }
            if (frame >= 3)
            {
                Assert.True(mesh.IndexCount > 0, $"frame {frame} has no surface");
                Vector4[] colors = mesh.GetColors();
                // Hues of each ball; the other two components come from ball 0 (yellow). The
                // table is process-wide, so read it rather than assume its initial values.
                Vector3 first = MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Yellow);
                foreach (MetaballColor c in new[] { MetaballColor.Yellow, MetaballColor.Blue, MetaballColor.Red })
                {
                    float hue = MetaballColorConverter.ConvertEnumToFloat3(c).X;
                    Assert.Contains(colors, v => v.X == hue && v.Y == first.Y && v.Z == first.Z);
                }
                Assert.All(mesh.Indices.ToArray(), i => Assert.True(i < mesh.VertexCount));
                Assert.True(mesh.Bounds.Size.X > 3f);
            }
        }
        s.World.Destroy(s.Generator.GameObject);
        s.Step(1);
        // Tests in this collection run alone, so the count is back where it was before the
        // scene was built (0 unless another test left buffers alive).
        Assert.Equal(before, NativeMemoryTracker.LiveCount);
    }
}
