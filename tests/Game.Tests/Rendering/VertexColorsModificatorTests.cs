/*
 * Checks the tool that paints a radial colour gradient into a mesh's vertex colours. Tool builds
 * an object with a mesh, with or without a colour channel, and sets a radius of 2 running from
 * opaque red to transparent blue. The tests call EditVertexColors and compare the colours, which
 * mesh was changed, and the log. IsSharedMesh must be set before that call, as it decides between
 * editing in place and giving the object its own mesh.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;
using Gloop.Rendering;

namespace Gloop.Tests.Rendering;

public class VertexColorsModificatorTests
{
    /// <summary>
    /// Up to 1 the weights follow 3d² - 2d³: 0.25 gives 0.1875 - 0.03125 = 5/32. Beyond 1 they
    /// follow 1 - (d - 1)², so 1.5 gives 0.75 and 3 gives 1 - 4 = -3. The result is not clamped,
    /// and these rows pin that down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 5f / 32f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.75f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, -3f)]
    public void EaseInOutWeights(float d, float weight) => Assert.Equal(weight, VertexColorsModificator.EaseInOut(d), 5);

    private static (VertexColorsModificator Tool, MeshFilter Filter, Mesh Shared) Tool(Vector3[] positions, bool withColors)
    {
        var world = new World();
        GameObject obj = world.CreateObject("Painted");
        var shared = new Mesh("shared");
        if (withColors)
        {
            // The indices name three vertices, so callers asking for colours must pass at least
            // three positions.
            shared.SetGeometry(positions, [0, 1, 2]);
        }
        else
        {
            // Declares a layout with positions alone, which leaves the tool no colour channel to
            // write to.
            shared.SetVertexBufferParams(positions.Length, [new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3)]);
            shared.SetVertexBufferData<Vector3>(positions, 0, 0, positions.Length);
        }
        MeshFilter filter = obj.AddComponent<MeshFilter>();
        filter.SharedMesh = shared;
        VertexColorsModificator tool = obj.AddComponent<VertexColorsModificator>();
        tool._radius = 2f;
        tool._centerColor = new Vector4(1, 0, 0, 1);
        tool._outerColor = new Vector4(0, 0, 1, 0);
        return (tool, filter, shared);
    }

    [Fact]
    public void TheGradientRunsFromTheAxisToTheRadiusIgnoringHeight()
    {
        (VertexColorsModificator tool, _, Mesh shared) = Tool([new(0, 5, 0), new(2, -1, 0), new(0, 0, 1)], withColors: true);
        // With the flag set, the tool edits the shared mesh and returns that same object.
        tool.IsSharedMesh = true;
        using var log = new LogCapture();
        Mesh edited = tool.EditVertexColors()!;

        Assert.Same(shared, edited);
        Assert.True(log.Contains(LogLevel.Info, "AAA"));
        Vector4[] c = edited.GetColors();
        // Distance is measured in x and z: the vertex at height 5 lies on the axis and stays pure
        // red, while (2, -1, 0) is a full radius away and turns blue.
        Assert.Equal(new Vector4(1, 0, 0, 1), c[0]);
        Assert.Equal(new Vector3(0, 0, 1), new Vector3(c[1].X, c[1].Y, c[1].Z));
        // d = 0.5 gives weight 0.5: halfway between red and blue.
        Assert.Equal(0.5f, c[2].X, 5);
        Assert.Equal(0.5f, c[2].Z, 5);
    }

    [Fact]
    public void WithoutTheSharedFlagTheObjectGetsItsOwnMeshAndTheAssetStaysUntouched()
    {
        (VertexColorsModificator tool, MeshFilter filter, Mesh shared) = Tool([new(0, 0, 0), new(2, 0, 0), new(0, 0, 2)], withColors: true);
        Vector4[] before = shared.GetColors();
        Mesh edited = tool.EditVertexColors()!;
        Assert.NotSame(shared, edited);
        // The filter must now point at the new mesh, or the object would go on showing the
        // unpainted one.
        Assert.Same(edited, filter.SharedMesh);
        Assert.Equal(before, shared.GetColors());
        Assert.Equal(new Vector4(1, 0, 0, 1), edited.GetColors()[0]);
    }

    [Fact]
    public void RewritingAMeshWithoutColoursLogsAnIndexErrorAndWritesNothing()
    {
        (VertexColorsModificator tool, _, Mesh shared) = Tool([new(0, 0, 0), new(1, 0, 0)], withColors: false);
        // Makes the shared mesh the target of the edit, so that its unchanged version below proves
        // that no write took place.
        tool.IsSharedMesh = true;
        int version = shared.Version;
        using var log = new LogCapture();
        tool.EditVertexColors();
        Assert.True(log.Contains(LogLevel.Error, "nothing was written"));
        Assert.Equal(version, shared.Version);
    }
}
