namespace Gloop.Engine.Meshes;

/// <summary>Component type of a vertex attribute.</summary>
public enum VertexAttributeFormat
{
    Float32,
}
