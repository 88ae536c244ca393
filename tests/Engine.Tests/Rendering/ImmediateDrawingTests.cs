/*
 * Checks that GL and Graphics calls turn into commands on whichever CommandBuffer is being
 * recorded. Graphics.BeginRecording opens a scope that sets the static Graphics.Recorder, and
 * disposing it clears the recorder again. Calls made with no recorder only raise the static
 * DroppedCalls counter.
 */
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Rendering;

public class ImmediateDrawingTests
{
    [Fact]
    public void QuadsRecordTheirVerticesWithTheCurrentPassInsideARecordingScope()
    {
        var cmd = new CommandBuffer();
        var material = new Material("immediate_test");
        var target = new RenderTexture(new RenderTextureDescriptor(8, 8)) { Name = "dest" };
        // The state calls and the draw must all fall inside this scope; the first assertion lists
        // them in call order.
        using (Graphics.BeginRecording(cmd))
        {
            RenderTexture.Active = target;
            GL.PushMatrix();
            GL.LoadOrtho();
            // SetPass adds no command of its own; its material and index show up in the
            // DrawImmediate entry.
            material.SetPass(0);
            GL.Begin(GL.QUADS);
            // The texture coordinate is set before the vertex that takes it, so swapping these
            // calls would shift the coordinates by one vertex.
            GL.MultiTexCoord2(0, 0f, 0f);
            GL.Vertex3(0f, 0f, 3f);
            GL.MultiTexCoord2(0, 1f, 1f);
            GL.Vertex3(1f, 1f, 1f);
            GL.End();
            GL.PopMatrix();
        }

        Assert.Equal(["SetRenderTarget dest", "PushMatrix", "LoadOrtho", "DrawImmediate mode 7 vertices 2 with immediate_test pass 0", "PopMatrix"], cmd.List.Describe());
        Assert.Equal(new System.Numerics.Vector3(0, 0, 3), cmd.List.Vertices[0].Position);
        Assert.Equal(new System.Numerics.Vector2(1, 1), cmd.List.Vertices[1].TexCoord);
        Assert.Null(Graphics.Recorder);
    }

    [Fact]
    public void AppendingMovesRangesOntoTheTargetListsItems()
    {
        var first = new CommandBuffer();
        var second = new CommandBuffer();
        using (Graphics.BeginRecording(first))
        {
            GL.Begin(GL.TRIANGLES);
            GL.Vertex3(1, 0, 0);
            GL.Vertex3(2, 0, 0);
            GL.Vertex3(3, 0, 0);
            GL.End();
        }
        using (Graphics.BeginRecording(second))
        {
            GL.Begin(GL.TRIANGLES);
            GL.Vertex3(4, 0, 0);
            GL.Vertex3(5, 0, 0);
            GL.Vertex3(6, 0, 0);
            GL.End();
        }
        var all = new RenderCommandList();
        all.Append(first.List);
        all.Append(second.List);

        RenderCommand last = all.Commands[1];
        // The second triangle follows three vertices already in the list, so its start moves to 3.
        // Left at 0 it would read X = 1 from the first triangle.
        Assert.Equal(3, last.Start);
        Assert.Equal(4f, all.Vertices[last.Start].Position.X);
    }

    [Fact]
    public void DrawingOutsideAScopeIsDroppedAndCounted()
    {
        // The counter is static and may already be above zero, so only the difference is tested.
        int before = Graphics.DroppedCalls;
        Graphics.Blit(new RenderTexture(new RenderTextureDescriptor(4, 4)), null);
        GL.Begin(GL.QUADS);
        GL.Vertex3(0, 0, 0);
        GL.End();
        // The blit counts once and the whole Begin to End block once, not once per GL call.
        Assert.Equal(before + 2, Graphics.DroppedCalls);
        Assert.Null(Graphics.Recorder);
    }
}
