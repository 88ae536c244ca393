namespace Gloop.Engine.Meshes;

/// <summary>A range of the index buffer drawn as a triangle list.</summary>
public readonly record struct SubMeshDescriptor(int IndexStart, int IndexCount);
