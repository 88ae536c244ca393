namespace Gloop.Engine.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material, on the object's layer.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The material the mesh is drawn with (null draws nothing).</summary>
    public Material? Material { get; set; }

    /// <summary>Draw both faces of every triangle (back faces lit by their flipped normals).</summary>
    public bool DoubleSided { get; set; }
}
