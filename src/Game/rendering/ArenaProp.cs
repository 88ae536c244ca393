using System.Numerics;

namespace Gloop.Rendering;

/// <summary>
/// A box-shaped thing standing on the arena floor (a wall, a crate): its name, the centre of its
/// foot, its size and its turn about the vertical in degrees.
/// </summary>
public readonly record struct ArenaProp(string Name, Vector3 Position, Vector3 Size, float Rotation = 0f);
