using System.Numerics;
using Gloop.Engine.Jobs;

namespace Gloop.Rendering;

/// <summary>
/// Places vertices of the shown surface on the balls' smooth shape (<see cref="JellyShape"/>),
/// one vertex per item (worker threads). A seed is a point near the shape and how to bring it
/// there (w of the seed): <see cref="Free"/> moves along the field's gradient onto the shape (a
/// few Newton steps), <see cref="Floor"/> (the mesh's underside) comes down onto the floor,
/// <see cref="Contact"/> (where the underside meets a wall) goes sideways onto the footprint's
/// edge on the floor, where the blob stands upright on it. Each vertex gets the shape's outward
/// normal, the balls' colours blended by their share of the field (RGB; so colours melt across a
/// join), and its gloss (colour w): full on the dome of the ball that makes most of the field
/// there, none towards the joins, so each ball carries one highlight. Its uv is that ball's
/// centre (x, z). Balls are found through a square grid of cells at least a dome wide.
/// </summary>
internal unsafe struct SurfaceShadingJob : IJobParallelFor
{
    /// <summary>Seed class: onto the shape along the field's gradient.</summary>
    public const float Free = 0f;

    /// <summary>Seed class: the underside away from the walls, down onto the floor.</summary>
    public const float Floor = 1f;

    /// <summary>Seed class: onto the footprint's edge on the floor.</summary>
    public const float Contact = 2f;

    /// <summary>Flag: the vertex lies on the floor inside the footprint (the hidden underside).</summary>
    public const byte OnFloor = 1;

    /// <summary>Flag: the vertex lies on the footprint's edge on the floor, where the blob meets it.</summary>
    public const byte OnContact = 2;

    /// <summary>Flag: no ball reaches the vertex (a blob gone since the mesh was made): its triangles are left out.</summary>
    public const byte Lost = 4;

    /// <summary>Flag: the vertex is near the outline seen from <see cref="Eye"/> (its normal nearly across the view).</summary>
    public const byte NearOutline = 8;

    /// <summary>Points to place (x, y, z, class).</summary>
    public Vector4* Seeds;

    /// <summary>Output vertices, one per seed.</summary>
    public ShadedVertex* Output;

    /// <summary>Flags of each output vertex.</summary>
    public byte* Flags;

    /// <summary>Ball centres (x, 0, z) and radii.</summary>
    public Vector4* Balls;

    /// <summary>Ball colours (RGB).</summary>
    public Vector4* Colors;

    /// <summary>For each grid cell, the first entry in <see cref="CellBalls"/>; one more entry ends the last cell.</summary>
    public int* CellStart;

    /// <summary>Ball indices sorted by cell.</summary>
    public int* CellBalls;

    /// <summary>x and z of the grid's first cell corner.</summary>
    public Vector2 GridOrigin;

    /// <summary>Cells per row and rows.</summary>
    public int GridWidth, GridHeight;

    /// <summary>Width of a cell: at least the widest dome.</summary>
    public float CellSize;

    /// <summary>The shape.</summary>
    public JellyShape Shape;

    /// <summary>Spacing of the surface's grid, world units: how far a vertex may move in one step.</summary>
    public float MeshCell;

    /// <summary>The camera's position, for the outline flag.</summary>
    public Vector3 Eye;

    /// <summary>Vertices whose normal is within this cosine of square to the view are near the outline.</summary>
    public float OutlineBand;

    /// <inheritdoc />
    public void Execute(int index)
    {
        Vector4 seed = Seeds[index];
        var p = new Vector3(seed.X, seed.Y, seed.Z);
        byte flags = 0;
        bool placed;
        if (seed.W == Free)
        {
            placed = OntoShape(ref p);
        }
        else if (seed.W == Contact)
        {
            p.Y = 0f;
            placed = OntoEdge(ref p);
            flags = OnContact;
        }
        else
        {
            // The underside away from the walls: hidden on the floor under the blob.
            p.Y = 0f;
            placed = true;
            flags = OnFloor;
        }
        ShadedVertex* o = Output + index;
        int owner = Sample(p, out _, out Vector3 gradient, out Vector3 color, out _);
        if (!placed || gradient.LengthSquared() < 1e-12f)
        {
            o->Position = p;
            o->Normal = Vector3.UnitY;
            o->Color = new Vector4(0.8f, 0.8f, 0.8f, 0f);
            o->Uv = Vector2.Zero;
            Flags[index] = Lost;
            return;
        }
        Vector3 normal = (flags & OnFloor) != 0 ? -Vector3.UnitY : Vector3.Normalize(-gradient);
        // Gloss: full on the dome of the ball that makes most of the field here, fading out from
        // 0.4 to 0.72 of the way to its rim, so the joins between balls carry no highlight.
        Vector4 centre = Balls[Math.Max(owner, 0)];
        float across = new Vector2(p.X - centre.X, p.Z - centre.Z).Length() / MathF.Max(centre.W, 1e-4f);
        float t = Math.Clamp((across - 0.4f) / 0.32f, 0f, 1f);
        o->Position = p;
        o->Normal = normal;
        o->Color = new Vector4(color, (flags & OnFloor) != 0 ? 0f : 1f - t * t * (3f - 2f * t));
        o->Uv = new Vector2(centre.X, centre.Z);
        Vector3 view = Eye - p;
        float facing = Vector3.Dot(normal, view) / MathF.Max(view.Length(), 1e-6f);
        if ((flags & OnFloor) == 0 && MathF.Abs(facing) < OutlineBand)
        {
            flags |= NearOutline;
        }
        Flags[index] = flags;
    }

    // Newton steps along the field's gradient onto the shape, each at most a grid cell and a half
    // long; false when no ball reaches the point or it would move more than three cells. A point
    // past every dome's reach (a mesh taller or wider than the shape, as the surface demo's) first
    // goes onto the lone dome of the nearest ball, straight towards its centre.
    private readonly bool OntoShape(ref Vector3 p)
    {
        Vector3 start = p;
        float most = 1.5f * MeshCell, allowed = 16f * MeshCell * MeshCell;
        _ = Sample(p, out float g0, out _, out _, out _);
        if (g0 <= 0f)
        {
            if (!OntoNearestDome(ref p))
            {
                return false;
            }
            allowed = float.MaxValue;
        }
        for (int i = 0; i < 5; i++)
        {
            _ = Sample(p, out float g, out Vector3 gradient, out _, out _);
            float length2 = gradient.LengthSquared();
            if (g <= 0f || length2 < 1e-12f)
            {
                return false;
            }
            Vector3 step = gradient * ((Shape.Iso - g) / length2);
            float length = step.Length();
            if (length > most)
            {
                step *= most / length;
            }
            p += step;
            p.Y = MathF.Max(p.Y, 0f);
            if (length < 1e-5f)
            {
                break;
            }
        }
        return Vector3.DistanceSquared(p, start) <= allowed;
    }

    // Onto the lone dome of the nearest ball in the 3 × 3 cells around p (its field alone at the
    // iso level, a little inside so the summed field reaches p); false when none is that near.
    private readonly bool OntoNearestDome(ref Vector3 p)
    {
        int cx = (int)MathF.Floor((p.X - GridOrigin.X) / CellSize);
        int cz = (int)MathF.Floor((p.Z - GridOrigin.Y) / CellSize);
        float best = float.MaxValue;
        int nearest = -1;
        for (int z = Math.Max(0, cz - 1); z <= Math.Min(GridHeight - 1, cz + 1); z++)
        {
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(GridWidth - 1, cx + 1); x++)
            {
                int cell = z * GridWidth + x;
                for (int k = CellStart[cell]; k < CellStart[cell + 1]; k++)
                {
                    Vector4 ball = Balls[CellBalls[k]];
                    float d = (new Vector2(p.X - ball.X, p.Z - ball.Z).Length() + p.Y / Shape.Squash) / MathF.Max(ball.W, 1e-4f);
                    if (d < best)
                    {
                        best = d;
                        nearest = CellBalls[k];
                    }
                }
            }
        }
        if (nearest < 0)
        {
            return false;
        }
        Vector4 b = Balls[nearest];
        var m = new Vector3(p.X - b.X, p.Y / Shape.Squash, p.Z - b.Z);
        float length = m.Length();
        if (length < 1e-6f)
        {
            return false;
        }
        float radius = 0.98f * Shape.Reach * b.W * MathF.Sqrt(1f - MathF.Cbrt(Shape.Iso));
        m *= radius / length;
        p = new Vector3(b.X + m.X, m.Y * Shape.Squash, b.Z + m.Z);
        return true;
    }

    // On the floor, sideways onto the footprint's edge (at most a cell a step, four cells in all).
    private readonly bool OntoEdge(ref Vector3 p)
    {
        Vector3 start = p;
        for (int i = 0; i < 6; i++)
        {
            _ = Sample(p, out float g, out Vector3 gradient, out _, out _);
            var flat = new Vector3(gradient.X, 0f, gradient.Z);
            float length2 = flat.LengthSquared();
            if (g <= 0f || length2 < 1e-12f)
            {
                return false;
            }
            Vector3 step = flat * ((Shape.Iso - g) / length2);
            float length = step.Length();
            if (length > MeshCell)
            {
                step *= MeshCell / length;
            }
            p += step;
            if (length < 1e-5f)
            {
                break;
            }
        }
        return Vector3.DistanceSquared(p, start) <= 16f * MeshCell * MeshCell;
    }

    // The summed field at p, its gradient, the balls' colour blend and the strongest dome's share
    // of the field; returns the ball of that dome (−1 when none reaches p).
    private readonly int Sample(Vector3 p, out float field, out Vector3 gradient, out Vector3 color, out float share)
    {
        field = 0f;
        gradient = Vector3.Zero;
        color = Vector3.Zero;
        float weight = 0f, strongest = 0f;
        int owner = -1;
        float iy = 1f / Shape.Squash;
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
                    float r = Shape.Reach * ball.W;
                    float inv = 1f / (r * r);
                    float dx = p.X - ball.X, dy = p.Y * iy, dz = p.Z - ball.Z;
                    float q = (dx * dx + dy * dy + dz * dz) * inv;
                    if (q >= 1f)
                    {
                        continue;
                    }
                    float f = 1f - q;
                    float g = f * f * f;
                    field += g;
                    // d/dp of (1 − q)³ = −3 (1 − q)² dq/dp, dq/dp = 2 (dx, dy / squash, dz) / r².
                    gradient -= 6f * f * f * inv * new Vector3(dx, dy * iy, dz);
                    // Colours weigh by the field itself: a blend about a third of a radius wide across a join.
                    float w = g;
                    color += w * Colors[b].AsVector3();
                    weight += w;
                    if (g > strongest)
                    {
                        strongest = g;
                        owner = b;
                    }
                }
            }
        }
        color = weight > 0f ? color / weight : new Vector3(0.8f);
        share = field > 0f ? strongest / field : 0f;
        return owner;
    }
}
