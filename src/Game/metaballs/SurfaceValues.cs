namespace MarchingCubes;

/// <summary>One choice of the field values that shape the surface's vertical profile.</summary>
/// <param name="HeightLayersCount">Layers of the field.</param>
/// <param name="CellHeight">Height of one layer, world units.</param>
/// <param name="HeightOffset">Constant added to every sample before the absolute value.</param>
/// <param name="Amplitude">Weight of the normalised layer height.</param>
/// <param name="IsoLevel">A sample below it is inside.</param>
/// <param name="MaxVerticesCount">Vertex capacity of the mesh buffers.</param>
public readonly record struct SurfaceValues(int HeightLayersCount, float CellHeight, float HeightOffset, float Amplitude, byte IsoLevel, int MaxVerticesCount);
