namespace Gloop.Engine.Meshes;

/// <summary>What a vertex attribute feeds in the shader.</summary>
public enum VertexAttribute
{
    Position,
    Normal,
    Color,
    TexCoord0,
}
