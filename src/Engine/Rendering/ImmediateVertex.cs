using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>One vertex given to immediate-mode drawing.</summary>
public readonly record struct ImmediateVertex(Vector3 Position, Vector2 TexCoord, Vector4 Color);
