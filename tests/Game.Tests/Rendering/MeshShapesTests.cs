using System.Numerics;
using Gloop.Engine.Meshes;
using Gloop.Rendering;

namespace Gloop.Tests.Rendering;

public class MeshShapesTests
{
    [Fact]
    public void BoxFacesWindSoTheirNormalsPointOutward()
    {
        Mesh box = MeshShapes.Box(new Vector3(2, 1, 4), Vector4.One);
        ReadOnlySpan<ushort> idx = box.Indices;
        Assert.Equal(36, idx.Length);
        Vector3 center = new(0, 0.5f, 0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = box.GetPosition(idx[t]), b = box.GetPosition(idx[t + 1]), c = box.GetPosition(idx[t + 2]);
            Vector3 n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - center) > 0f, $"triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(n, box.GetNormal(idx[t])) > 0f, $"triangle {t / 3} disagrees with its normal");
        }
        Assert.Equal(new Vector3(-1, 0, -2), box.Bounds.Min);
        Assert.Equal(new Vector3(1, 1, 2), box.Bounds.Max);
    }
}
