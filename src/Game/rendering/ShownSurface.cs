using System.Numerics;
using Gloop.Engine.Jobs;
using MarchingCubes;

namespace Gloop.Rendering;

/// <summary>
/// Turns one round of the generator's mesh into the surface as it is drawn: every vertex on the
/// balls' smooth shape (<see cref="SurfaceShadingJob"/>), the underside on the floor and left
/// out with the triangles turned away from the eye, and every edge with an end near the outline or lying along the floor's contact line
/// whose middle lies more than <see cref="Tolerance"/> pixels off the shape cut in two at the
/// shape (twice over), so the outline follows the curve at any size. Allocates only while its
/// arrays grow. One thread at a time: the main thread (the vertex work then runs as parallel
/// jobs) or a worker (all of it there).
/// </summary>
internal sealed unsafe class ShownSurface
{
    // Cutting passes: each quarters what a chord of the outline is off the curve; the tolerance
    // decides which edges are cut, so at the game's distance the second pass finds few.
    private const int Passes = 2;

    private readonly EdgeTable _edges = new();
    private Vector4[] _seeds = new Vector4[1024];
    private ShadedVertex[] _vertices = new ShadedVertex[1024];
    private ShadedVertex[] _ordered = new ShadedVertex[1024];
    private int[] _renumber = new int[1024];
    private byte[] _flags = new byte[1024];
    private int[] _midOf = new int[1024];
    private ushort[] _triangles = new ushort[3072];
    private ushort[] _next = new ushort[3072];

    /// <summary>Edges with an end whose normal is within this cosine of square to the view are near the outline.</summary>
    public float OutlineBand { get; set; } = 0.3f;

    /// <summary>Largest distance, in pixels, between an outline edge left whole and the shape it stands for.</summary>
    public float Tolerance { get; set; } = 0.4f;

    /// <summary>Vertices of the last build.</summary>
    public ReadOnlySpan<ShadedVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>Triangles of the last build.</summary>
    public ReadOnlySpan<ushort> Triangles => _triangles.AsSpan(0, IndexCount);

    /// <summary>Vertices made.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Indices drawn.</summary>
    public int IndexCount { get; private set; }

    /// <summary>Empties the last build (nothing to draw).</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>
    /// Builds the drawn surface from the mesh's vertices and triangles with the shading job's
    /// balls and grid (its seeds, outputs and eye are filled here), for an eye whose pixels span
    /// <paramref name="pixelAngle"/> radians.
    /// </summary>
    public void Build(ReadOnlySpan<VertexData> source, ReadOnlySpan<ushort> triangles, SurfaceShadingJob job, JobScheduler? jobs, Vector3 eye, float pixelAngle)
    {
        int vertices = source.Length;
        Ensure(ref _seeds, vertices);
        Ensure(ref _vertices, vertices);
        Ensure(ref _flags, vertices);
        Ensure(ref _triangles, triangles.Length);

        // The underside (vertices of triangles that face down) comes onto the floor; where it meets
        // a wall (a vertex of both kinds of triangle) the blob stands on the footprint's edge.
        Array.Clear(_flags, 0, vertices);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Vector3 n = Vector3.Cross(source[b].position - source[a].position, source[c].position - source[a].position);
            byte kind = n.Y < -0.3f * n.Length() ? (byte)1 : (byte)2;
            _flags[a] |= kind;
            _flags[b] |= kind;
            _flags[c] |= kind;
        }
        for (int i = 0; i < vertices; i++)
        {
            float seed = _flags[i] switch { 1 => SurfaceShadingJob.Floor, 3 => SurfaceShadingJob.Contact, _ => SurfaceShadingJob.Free };
            _seeds[i] = new Vector4(source[i].position, seed);
        }
        int count = 0;
        job.Eye = eye;
        job.OutlineBand = OutlineBand;
        Place(job, jobs, 0, vertices);
        VertexCount = vertices;

        // Triangles with a vertex no ball reaches any more, lying wholly on the floor or turned
        // away from the eye go: the software renderer sets up every triangle it is given, seen or
        // not. A sliver past edge-on stays, as the camera moves a little before the next build.
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            byte fa = _flags[a], fb = _flags[b], fc = _flags[c];
            if (((fa | fb | fc) & SurfaceShadingJob.Lost) == 0 && (fa & fb & fc & SurfaceShadingJob.OnFloor) == 0 && Faces(a, b, c, eye))
            {
                _triangles[count++] = (ushort)a;
                _triangles[count++] = (ushort)b;
                _triangles[count++] = (ushort)c;
            }
        }
        // An edge between two vertices that a pass found in place stays in place: each later
        // pass looks only at edges with an end made by the pass before.
        int judged = 0;
        for (int pass = 0; pass < Passes; pass++)
        {
            int made = VertexCount;
            count = Refine(count, job, jobs, eye, pixelAngle, judged);
            judged = made;
        }
        IndexCount = count;
        InOrderOfUse();
    }

    // Numbers the vertices in the order the triangles first use them and drops the unused ones
    // (the underside, the sides turned away, the middles left whole). The software renderer
    // shades the vertices of each run of triangles as one block when their numbers lie close
    // together, and one by one through a small cache otherwise; in this order every run's
    // vertices are close, each is shaded about once, and fewer bytes are uploaded.
    private void InOrderOfUse()
    {
        int vertices = VertexCount;
        Ensure(ref _renumber, vertices);
        Ensure(ref _ordered, vertices);
        Array.Fill(_renumber, -1, 0, vertices);
        int used = 0;
        for (int i = 0; i < IndexCount; i++)
        {
            int v = _triangles[i];
            int to = _renumber[v];
            if (to < 0)
            {
                to = used++;
                _renumber[v] = to;
                _ordered[to] = _vertices[v];
            }
            _triangles[i] = (ushort)to;
        }
        (_vertices, _ordered) = (_ordered, _vertices);
        VertexCount = used;
    }

    // Whether the triangle (wound counter-clockwise seen from outside) faces the eye, or is
    // turned away by less than three degrees.
    private bool Faces(int a, int b, int c, Vector3 eye)
    {
        Vector3 pa = _vertices[a].Position;
        Vector3 n = Vector3.Cross(_vertices[b].Position - pa, _vertices[c].Position - pa);
        Vector3 view = eye - pa;
        float d = Vector3.Dot(n, view);
        return d > 0f || d * d < 0.0025f * n.LengthSquared() * view.LengthSquared();
    }

    private void Place(SurfaceShadingJob job, JobScheduler? jobs, int first, int n)
    {
        if (n <= 0)
        {
            return;
        }
        fixed (Vector4* seeds = _seeds)
        fixed (ShadedVertex* output = _vertices)
        fixed (byte* flags = _flags)
        {
            job.Seeds = seeds + first;
            job.Output = output + first;
            job.Flags = flags + first;
            if (jobs is null)
            {
                for (int i = 0; i < n; i++)
                {
                    job.Execute(i);
                }
            }
            else
            {
                job.Schedule(jobs, n, 128).Complete();
            }
        }
    }

    // One pass of cutting: the edges near the outline (either end) or along the contact line
    // (both ends) get their middle placed on the shape; those whose middle moved more than the
    // tolerance are cut there, the rest stay whole. Both triangles of an edge see the same
    // decision, so no crack opens; edges whose ends are both below the vertex number judged
    // were looked at by the pass before and stay as they are. Returns the new index count.
    private int Refine(int indices, SurfaceShadingJob job, JobScheduler? jobs, Vector3 eye, float pixelAngle, int judged)
    {
        int room = ushort.MaxValue - VertexCount;
        if (room <= 0)
        {
            return indices;
        }
        _edges.Clear(indices);
        int candidates = 0, first = VertexCount;
        Ensure(ref _seeds, first + Math.Min(room, indices));
        Ensure(ref _vertices, first + Math.Min(room, indices));
        Ensure(ref _flags, first + Math.Min(room, indices));
        for (int t = 0; t < indices && candidates < room; t += 3)
        {
            for (int e = 0; e < 3 && candidates < room; e++)
            {
                int u = _triangles[t + e], v = _triangles[t + (e + 1) % 3];
                if (u < judged && v < judged)
                {
                    continue;
                }
                byte any = (byte)(_flags[u] | _flags[v]), both = (byte)(_flags[u] & _flags[v]);
                bool outline = (any & SurfaceShadingJob.NearOutline) != 0 || (both & SurfaceShadingJob.OnContact) != 0;
                if (!outline)
                {
                    continue;
                }
                int lo = Math.Min(u, v), hi = Math.Max(u, v);
                if (_edges.Find(lo, hi) >= 0)
                {
                    continue;
                }
                _edges.Add(lo, hi, candidates);
                Vector3 half = (_vertices[lo].Position + _vertices[hi].Position) * 0.5f;
                _seeds[first + candidates] = new Vector4(half, (both & SurfaceShadingJob.OnContact) != 0 ? SurfaceShadingJob.Contact : SurfaceShadingJob.Free);
                candidates++;
            }
        }
        if (candidates == 0)
        {
            return indices;
        }
        Place(job, jobs, first, candidates);
        // Keep the middles that matter, packed after the vertices made so far.
        Ensure(ref _midOf, candidates);
        int next = first;
        for (int k = 0; k < candidates; k++)
        {
            int slot = first + k;
            Vector3 half = new(_seeds[slot].X, _seeds[slot].Y, _seeds[slot].Z);
            Vector3 p = _vertices[slot].Position;
            float allowed = Tolerance * pixelAngle * Vector3.Distance(eye, half);
            if ((_flags[slot] & SurfaceShadingJob.Lost) != 0 || Vector3.DistanceSquared(p, half) <= allowed * allowed)
            {
                _midOf[k] = -1;
                continue;
            }
            _vertices[next] = _vertices[slot];
            _flags[next] = _flags[slot];
            _midOf[k] = next++;
        }
        VertexCount = next;
        return Emit(indices);
    }

    // The triangles with their cut edges, each cut into two, three or four with the winding kept.
    private int Emit(int indices)
    {
        Ensure(ref _next, indices * 4);
        int n = 0;
        for (int t = 0; t < indices; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Only an edge with an end near the outline or on the contact line can have been cut.
            if (((_flags[a] | _flags[b] | _flags[c]) & (SurfaceShadingJob.NearOutline | SurfaceShadingJob.OnContact)) == 0)
            {
                Add(ref n, a, b, c);
                continue;
            }
            int m0 = Middle(a, b), m1 = Middle(b, c), m2 = Middle(c, a);
            int cuts = (m0 >= 0 ? 1 : 0) + (m1 >= 0 ? 1 : 0) + (m2 >= 0 ? 1 : 0);
            if (cuts == 0)
            {
                Add(ref n, a, b, c);
            }
            else if (cuts == 3)
            {
                Add(ref n, a, m0, m2);
                Add(ref n, m0, b, m1);
                Add(ref n, m2, m1, c);
                Add(ref n, m0, m1, m2);
            }
            else
            {
                // Turn the triangle so its first edge (a, b) is cut, and (c, a) too when two are.
                while (m0 < 0 || (cuts == 2 && m2 < 0))
                {
                    (a, b, c) = (b, c, a);
                    (m0, m1, m2) = (m1, m2, m0);
                }
                if (cuts == 1)
                {
                    Add(ref n, a, m0, c);
                    Add(ref n, m0, b, c);
                }
                else
                {
                    Add(ref n, a, m0, m2);
                    Add(ref n, m0, b, c);
                    Add(ref n, m0, c, m2);
                }
            }
        }
        (_triangles, _next) = (_next, _triangles);
        return n;
    }

    private int Middle(int u, int v)
    {
        int k = _edges.Find(Math.Min(u, v), Math.Max(u, v));
        return k < 0 ? -1 : _midOf[k];
    }

    private void Add(ref int n, int a, int b, int c)
    {
        _next[n++] = (ushort)a;
        _next[n++] = (ushort)b;
        _next[n++] = (ushort)c;
    }

    private static void Ensure<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
        }
    }
}
