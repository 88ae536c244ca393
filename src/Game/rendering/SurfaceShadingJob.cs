using System.Numerics;
using Gloop.Engine.Jobs;

namespace Gloop.Rendering;

/// <summary>
/// Shades the vertices of the metaball mesh from the balls it was made of, one vertex per item
/// (worker threads): each ball is a dome <see cref="Reach"/> radii across and <see cref="Height"/>
/// radii high with a (1 − q)³ falloff; the normal is the outward gradient of their sum, so it
/// rounds over every ball, sweeps through the necks between balls and turns sideways at the rim
/// whatever facets and layer steps the mesh has; the colour is their RGB blend. Walls (mesh
/// normal near horizontal) within about a grid cell of the footprint's edge, where the distance
/// job's summed coverage Σ (r − d) / r equals <see cref="FootprintCoverage"/>, move sideways onto
/// it, so the outline follows smooth curves instead of the grid; the underside comes down to
/// <see cref="FloorY"/>. A vertex no ball reaches keeps its place, its normal and its own colour.
/// Balls are found through a square grid of cells <see cref="CellSize"/> wide.
/// </summary>
internal unsafe struct SurfaceShadingJob : IJobParallelFor
{
    /// <summary>First byte of the source vertices.</summary>
    public byte* Source;

    /// <summary>Bytes per source vertex and offsets of its attributes (colour −1 when absent).</summary>
    public int Stride, PositionOffset, NormalOffset, ColorOffset, TexCoordOffset;

    /// <summary>Output vertices, one per source vertex.</summary>
    public ShadedVertex* Output;

    /// <summary>Per vertex, 1 when it was brought down onto the floor (the hidden underside), else 0.</summary>
    public byte* Underside;

    /// <summary>Ball centres (object space) and radii.</summary>
    public Vector4* Balls;

    /// <summary>Ball colours (RGB).</summary>
    public Vector4* Colors;

    /// <summary>For each grid cell, the first entry in <see cref="CellBalls"/>; one more entry ends the last cell.</summary>
    public int* CellStart;

    /// <summary>Ball indices sorted by cell.</summary>
    public int* CellBalls;

    /// <summary>Object-space x and z of the grid's first cell corner.</summary>
    public Vector2 GridOrigin;

    /// <summary>Cells per row and rows.</summary>
    public int GridWidth, GridHeight;

    /// <summary>Width of a cell: at least the widest reach of a ball.</summary>
    public float CellSize;

    /// <summary>Dome width in ball radii.</summary>
    public float Reach;

    /// <summary>Dome height in ball radii.</summary>
    public float Height;

    /// <summary>The coverage at the edge of the footprint (0 or less: walls stay where they are).</summary>
    public float FootprintCoverage;

    /// <summary>Spacing of the surface's grid, world units.</summary>
    public float MeshCell;

    /// <summary>Height the underside comes down to.</summary>
    public float FloorY;

    /// <inheritdoc />
    public void Execute(int index)
    {
        byte* v = Source + (long)index * Stride;
        Vector3 p = *(Vector3*)(v + PositionOffset);
        Vector3 meshNormal = NormalOffset >= 0 ? *(Vector3*)(v + NormalOffset) : Vector3.UnitY;
        Vector2 uv = TexCoordOffset >= 0 ? *(Vector2*)(v + TexCoordOffset) : Vector2.Zero;

        Vector3 gradient = Vector3.Zero;
        Vector3 color = Vector3.Zero;
        float weight = 0f, coverage = 0f;
        Vector2 slope = Vector2.Zero;
        float invHeight = 1f / Height;
        int cx = (int)MathF.Floor((p.X - GridOrigin.X) / CellSize);
        int cz = (int)MathF.Floor((p.Z - GridOrigin.Y) / CellSize);
        for (int z = Math.Max(0, cz - 1); z <= Math.Min(GridHeight - 1, cz + 1); z++)
        {
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(GridWidth - 1, cx + 1); x++)
            {
                int cell = z * GridWidth + x;
                for (int k = CellStart[cell]; k < CellStart[cell + 1]; k++)
                {
                    int b = CellBalls[k];
                    Vector4 ball = Balls[b];
                    float dx = p.X - ball.X, dy = (p.Y - ball.Y) * invHeight, dz = p.Z - ball.Z;
                    float across = MathF.Sqrt(dx * dx + dz * dz);
                    float radius = ball.W;
                    if (across < radius)
                    {
                        coverage += 1f - across / radius;
                        float s = 1f / (MathF.Max(across, 1e-5f) * radius);
                        slope -= new Vector2(dx * s, dz * s);
                    }
                    float r = radius * Reach;
                    float q = (dx * dx + dy * dy + dz * dz) / (r * r);
                    if (q >= 1f)
                    {
                        continue;
                    }
                    float f = 1f - q;
                    // The falloff's gradient points away from the dome's centre, steeper near its edge.
                    gradient += f * f / (r * r) * new Vector3(dx, dy * invHeight, dz);
                    float w = f * f * f;
                    w *= w;
                    color += w * Colors[b].AsVector3();
                    weight += w;
                }
            }
        }

        ShadedVertex* o = Output + index;
        o->Uv = uv;
        Underside[index] = 0;
        if (weight <= 1e-6f || gradient.LengthSquared() <= 1e-12f)
        {
            o->Position = p;
            o->Normal = meshNormal;
            o->Color = OwnColor(v);
            return;
        }
        o->Normal = gradient;
        o->Color = new Vector4(color / weight, 0f);
        float s2 = slope.LengthSquared();
        if (FootprintCoverage > 0f && coverage > 0f && s2 > 1e-8f)
        {
            // The mesh's normals face out of the body: its triangles wind counter-clockwise
            // seen from outside, and the generator recomputes the normals from them.
            Vector3 outward = meshNormal;
            float ny = MathF.Abs(outward.Y) / MathF.Max(outward.Length(), 1e-6f);
            // Walls: one Newton step onto the footprint's edge, for vertices within about a cell of it.
            Vector2 shift = slope * ((FootprintCoverage - coverage) / s2);
            float along = shift.Length();
            float w = (1f - SmoothStep(1.1f * MeshCell, 1.6f * MeshCell, along)) * (1f - SmoothStep(0.6f, 0.85f, ny));
            shift *= w * MathF.Min(1f, 1.25f * MeshCell / MathF.Max(along, 1e-6f));
            p.X += shift.X;
            p.Z += shift.Y;
            // The underside, lifted off the floor in layer steps, comes down onto it: the lower
            // outline is the footprint itself and the blob sits on the ground.
            if (outward.Y < -0.3f * outward.Length())
            {
                p.Y = FloorY;
                Underside[index] = 1;
            }
        }
        o->Position = p;
    }

    // The mesh's colour is a hue, saturation, value triple.
    private readonly Vector4 OwnColor(byte* v)
    {
        Vector3 hsv = ColorOffset >= 0 ? *(Vector3*)(v + ColorOffset) : Vector3.Zero;
        Vector3 rgb = hsv.Z > 0.004f ? Gameplay.ColorUtilities.HSV2RGB(Vector3.Clamp(hsv, Vector3.Zero, Vector3.One)) : new Vector3(0.8f);
        return new Vector4(rgb, 0f);
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
