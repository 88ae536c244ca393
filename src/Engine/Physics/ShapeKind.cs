namespace Gloop.Engine.Physics;

/// <summary>The primitive a collider resolves to in the world.</summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}
