using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Engine.Rendering;

/// <summary>A renderer that a camera can see this frame, with its mesh and world matrix.</summary>
public readonly record struct VisibleRenderer(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 LocalToWorld, Vector3 Center, int Layer);
