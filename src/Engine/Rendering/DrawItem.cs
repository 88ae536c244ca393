using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Engine.Rendering;

/// <summary>One renderer chosen by a renderer-drawing command, with the material pass it is drawn with.</summary>
public readonly record struct DrawItem(
    MeshRenderer Renderer,
    Mesh Mesh,
    Matrix4x4 LocalToWorld,
    Material Material,
    int Pass,
    int RenderQueue,
    float Distance,
    int Sequence,
    RenderStateBlock State);
