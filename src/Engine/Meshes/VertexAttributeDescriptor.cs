namespace Gloop.Engine.Meshes;

/// <summary>One attribute of an interleaved vertex layout: its role, component type, dimension and stream.</summary>
public readonly record struct VertexAttributeDescriptor(
    VertexAttribute Attribute,
    VertexAttributeFormat Format,
    int Dimension,
    int Stream = 0)
{
    /// <summary>Size of the attribute in bytes.</summary>
    public int SizeInBytes => Dimension * 4;
}
