using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Metaballs;
using MarchingCubes;

namespace Gloop.Rendering;

/// <summary>
/// The object that carries a metaball surface: its meshes, a mesh filter, a double-sided
/// renderer with the vertex-colour material, and the generator over the balls under a parent.
/// The level and every sample scene with a surface make it here.
/// </summary>
public static class SurfaceObject
{
    /// <summary>
    /// Creates "Surface" on <paramref name="layer"/>, its generator reading the balls under
    /// <paramref name="balls"/>; <paramref name="values"/> sets the generator's grid and values
    /// while the object is made, before any of its components wakes.
    /// </summary>
    public static MetaballMeshGenerator Create(World world, int layer, Transform balls, Action<MetaballMeshGenerator> values)
    {
        MetaballMeshGenerator generator = null!;
        world.CreateObject("Surface", obj =>
        {
            obj.Layer = layer;
            MetaballMeshes meshes = obj.AddComponent<MetaballMeshes>();
            obj.AddComponent<MeshFilter>();
            MeshRenderer surfaceRenderer = obj.AddComponent<MeshRenderer>();
            surfaceRenderer.Material = new Material(GameShaders.VertexColor) { Name = "Surface" };
            surfaceRenderer.DoubleSided = true;
            generator = obj.AddComponent<MetaballMeshGenerator>();
            generator._metaballMeshes = meshes;
            generator._distanceGridParams.MetaballsParent = balls;
            values(generator);
        });
        return generator;
    }

    /// <summary>A surface with the level's values on a square grid of <paramref name="resolution"/> points a side over <paramref name="size"/> world units.</summary>
    public static MetaballMeshGenerator Create(World world, int layer, Transform balls, int resolution, float size) =>
        Create(world, layer, balls, generator =>
        {
            generator._distanceGridParams.GridResolution = resolution;
            generator._distanceGridParams.GridSize = size;
            generator.ApplyPreset(SurfacePresets.Level);
        });
}
