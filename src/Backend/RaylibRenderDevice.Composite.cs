/*
 * Builds the geometry that lets Blit shade only part of the destination: the rectangles of a
 * source's ScreenTiles become quads in one dynamic mesh, which Blit then uploads to _tileQuadsGpu.
 * The mesh and its arrays are reused, so a result is valid only until the next TileQuads call.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Mesh = Gloop.Engine.Meshes.Mesh;

namespace Gloop.Backend;

public sealed partial class RaylibRenderDevice
{
    // Quads of one tile-limited composite: a row of about 160 tiles holds at most 81 runs.
    private const int MaxTileQuads = 8192;

    private readonly Mesh _tileQuads = CreateDynamic("TileQuads");
    private readonly (int X0, int Y0, int X1, int Y1)[] _tileRects = new (int, int, int, int)[MaxTileQuads];
    private Vector3[] _tilePositions = new Vector3[256];
    private Vector2[] _tileUvs = new Vector2[256];
    private Vector3[] _tileNormals = new Vector3[256];
    /// <summary>
    /// Six indices for every four vertices: 256 / 4 * 6 = 384.
    /// </summary>
    private ushort[] _tileIndices = new ushort[384];
    private GpuMesh? _tileQuadsGpu;

    private static Mesh CreateDynamic(string name)
    {
        var mesh = new Mesh(name);
        mesh.MarkDynamic();
        return mesh;
    }

    // One quad per run of marked tiles (grown by the margin, in source pixels), in clip space
    // with the source's texture coordinates: a full-screen blit cut down to where the source holds anything.
    private Mesh TileQuads(ScreenTiles tiles, int marginPixels)
    {
        int n = tiles.Rectangles(marginPixels, _tileRects);
        // Checking the positions is enough because all four arrays grow together. For example, 100
        // rectangles need 400 vertices, so 256 becomes 512 and the indices 768.
        if (n * 4 > _tilePositions.Length)
        {
            int size = Math.Max(n * 4, _tilePositions.Length * 2);
            Array.Resize(ref _tilePositions, size);
            Array.Resize(ref _tileUvs, size);
            Array.Resize(ref _tileNormals, size);
            Array.Resize(ref _tileIndices, size / 4 * 6);
        }
        float iw = 1f / tiles.Width, ih = 1f / tiles.Height;
        for (int i = 0; i < n; i++)
        {
            (int x0, int y0, int x1, int y1) = _tileRects[i];
            float u0 = x0 * iw, u1 = x1 * iw, v0 = y0 * ih, v1 = y1 * ih;
            int v = i * 4;
            _tileUvs[v] = new Vector2(u0, v0);
            _tileUvs[v + 1] = new Vector2(u1, v0);
            _tileUvs[v + 2] = new Vector2(u1, v1);
            _tileUvs[v + 3] = new Vector2(u0, v1);
            for (int k = 0; k < 4; k++)
            {
                Vector2 uv = _tileUvs[v + k];
                // Maps 0..1 to clip space's -1..1, so a u of 0.25 lands at x = -0.5.
                _tilePositions[v + k] = new Vector3(uv.X * 2f - 1f, uv.Y * 2f - 1f, 0f);
                _tileNormals[v + k] = Vector3.UnitZ;
            }
            int t = i * 6;
            // With MaxTileQuads quads the highest index is 8192 * 4 - 1 = 32767, which fits a
            // ushort.
            _tileIndices[t] = (ushort)v;
            _tileIndices[t + 1] = (ushort)(v + 1);
            _tileIndices[t + 2] = (ushort)(v + 2);
            _tileIndices[t + 3] = (ushort)v;
            _tileIndices[t + 4] = (ushort)(v + 2);
            _tileIndices[t + 5] = (ushort)(v + 3);
        }
        // Only the filled part is passed on, as the arrays may still hold quads of a larger
        // earlier call.
        _tileQuads.SetGeometry(_tilePositions.AsSpan(0, n * 4), _tileIndices.AsSpan(0, n * 6), _tileNormals.AsSpan(0, n * 4), default, _tileUvs.AsSpan(0, n * 4));
        return _tileQuads;
    }
}
