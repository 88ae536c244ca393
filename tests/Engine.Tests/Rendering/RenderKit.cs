/*
 * Builds the worlds that the render tests draw and reads back what was drawn. Tests import it
 * statically, so Camera, Renderer and Material are called like constructors; DrawnNames then turns
 * a recorded command list into object names for comparison.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Rendering;

/// <summary>Small scenes for render-layer tests: a camera, quads on layers with materials.</summary>
internal static class RenderKit
{
    /// <summary>
    /// With no renderer given, the camera's Renderer is set to null; the pipeline still draws such
    /// a camera, as the clear tests rely on.
    /// </summary>
    public static Camera Camera(World world, Vector3 position, ScriptableRenderer? renderer = null)
    {
        GameObject obj = world.CreateObject("Camera");
        obj.Transform.Position = position;
        Camera cam = obj.AddComponent<Camera>();
        cam.Renderer = renderer;
        return cam;
    }

    public static Mesh Quad(string name = "Quad")
    {
        var mesh = new Mesh(name);
        // A 2 by 2 square in the plane y = 0, wound so that its normal points to +y.
        mesh.SetGeometry([new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1)], [0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    /// <summary>
    /// Call order matters to callers: an unsorted draw lists renderers in the order they were
    /// enabled.
    /// </summary>
    public static MeshRenderer Renderer(World world, string name, Vector3 position, Material material, int layer = 0, Mesh? mesh = null)
    {
        GameObject obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh ?? Quad(name);
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.Material = material;
        return r;
    }

    /// <summary>
    /// The tags become the shader's pass tags, which DrawingSettings matches against. Culling and
    /// blending are fixed here, so a blended material must be changed after the call.
    /// </summary>
    public static Material Material(string shaderName, int queue, params string[] tags)
    {
        Shader shader = Shader.Declare(shaderName, queue, CullMode.Back, BlendMode.Opaque, tags);
        return new Material(shader) { Name = shaderName };
    }

    /// <summary>Names of the objects drawn by every DrawRenderers command, in order.</summary>
    public static List<string> DrawnNames(RenderCommandList list)
    {
        var names = new List<string>();
        foreach (RenderCommand c in list.Commands)
        {
            if (c.Type == RenderCommandType.DrawRenderers)
            {
                // Start and Count select a slice of the shared DrawItems: start 2 with count 3
                // reads items 2, 3 and 4.
                for (int i = c.Start; i < c.Start + c.Count; i++)
                {
                    names.Add(list.DrawItems[i].Renderer.GameObject.Name);
                }
            }
        }
        return names;
    }
}
