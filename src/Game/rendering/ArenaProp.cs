using System.Numerics;

namespace Gloop.Rendering;

/// <summary>A box-shaped prop standing on the arena floor (a crate): its name, the centre of its foot and its size.</summary>
public readonly record struct ArenaProp(string Name, Vector3 Position, Vector3 Size);
