using System.Numerics;

namespace Gloop.DebugTools;

/// <summary>
/// A solid standing on the floor (y ≥ 0) whose outline a render is compared with: a point test
/// and spheres that hold all of it, so rays that miss every sphere need no test.
/// </summary>
public interface IOutlineSolid
{
    /// <summary>Whether the point lies inside the solid.</summary>
    bool Inside(Vector3 p);

    /// <summary>Spheres (centre, radius) that hold every inside point.</summary>
    IReadOnlyList<Vector4> Bounds { get; }
}

/// <summary>How far a drawn outline lies from the analytic one, in pixels, over every point of the outline.</summary>
/// <param name="Samples">Outline points compared.</param>
/// <param name="Mean">Mean distance between the drawn and the analytic outline.</param>
/// <param name="Max">Largest distance (a notch, a stair-step or a missing piece).</param>
/// <param name="Ripple">Root mean square of the distance less its mean over the outline within 6 pixels: wobble the analytic curve has not.</param>
/// <param name="Bias">Mean signed distance, positive where the drawing reaches past the analytic outline.</param>
public readonly record struct OutlineFigures(int Samples, float Mean, float Max, float Ripple, float Bias);

/// <summary>
/// Compares the outline of a drawn coverage image with the exact projection of a solid: the
/// solid's coverage of each pixel near its outline is the share of 8 × 8 rays through the pixel
/// that hit it (rays stepped 0.01 world units through the solid's bounding spheres), and at every
/// point where that coverage crosses one half, the drawn coverage's crossing is looked for along
/// the outline's normal. Images are row-major from the top-left pixel, coverage 0..1.
/// </summary>
public static class OutlineCheck
{
    private const float Step = 0.01f;
    private const float Search = 8f;

    /// <summary>
    /// The solid's coverage of every pixel for a camera (its world-to-clip matrix and position):
    /// exact to 1/64 near the outline, 0 or 1 elsewhere.
    /// </summary>
    public static float[] Coverage(IOutlineSolid solid, Matrix4x4 viewProjection, Vector3 eye, int width, int height)
    {
        Matrix4x4.Invert(viewProjection, out Matrix4x4 inverse);
        var centre = new float[width * height];
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                centre[y * width + x] = Hits(solid, inverse, eye, width, height, x + 0.5f, y + 0.5f) ? 1f : 0f;
            }
        });
        var coverage = (float[])centre.Clone();
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                if (!NearOutline(centre, width, height, x, y))
                {
                    continue;
                }
                int hits = 0;
                for (int j = 0; j < 8; j++)
                {
                    for (int i = 0; i < 8; i++)
                    {
                        hits += Hits(solid, inverse, eye, width, height, x + (i + 0.5f) / 8f, y + (j + 0.5f) / 8f) ? 1 : 0;
                    }
                }
                coverage[y * width + x] = hits / 64f;
            }
        });
        return coverage;
    }

    /// <summary>
    /// The distances between the drawn outline (<paramref name="drawn"/>) and the analytic one
    /// (<paramref name="analytic"/>) at every point where the analytic coverage crosses one half
    /// between two neighbouring pixels, and only where <paramref name="region"/> (when given)
    /// holds that point's pixel.
    /// </summary>
    public static OutlineFigures Compare(float[] drawn, float[] analytic, int width, int height, Func<int, int, bool>? region = null)
    {
        var points = new List<(Vector2 At, float Deviation)>();
        for (int y = 1; y < height - 2; y++)
        {
            for (int x = 1; x < width - 2; x++)
            {
                if (region is not null && !region(x, y))
                {
                    continue;
                }
                float a = analytic[y * width + x];
                TryCrossing(drawn, analytic, width, height, x, y, a, analytic[y * width + x + 1], new Vector2(1f, 0f), points);
                TryCrossing(drawn, analytic, width, height, x, y, a, analytic[(y + 1) * width + x], new Vector2(0f, 1f), points);
            }
        }
        if (points.Count == 0)
        {
            return default;
        }
        double sum = 0, signed = 0, ripple = 0;
        float max = 0f;
        var cells = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < points.Count; i++)
        {
            (Vector2 p, float d) = points[i];
            sum += MathF.Abs(d);
            signed += d;
            max = MathF.Max(max, MathF.Abs(d));
            (int, int) key = ((int)MathF.Floor(p.X / 6f), (int)MathF.Floor(p.Y / 6f));
            if (!cells.TryGetValue(key, out List<int>? list))
            {
                cells[key] = list = [];
            }
            list.Add(i);
        }
        for (int i = 0; i < points.Count; i++)
        {
            (Vector2 p, float d) = points[i];
            double near = 0;
            int n = 0;
            int cx = (int)MathF.Floor(p.X / 6f), cy = (int)MathF.Floor(p.Y / 6f);
            for (int oy = -1; oy <= 1; oy++)
            {
                for (int ox = -1; ox <= 1; ox++)
                {
                    if (!cells.TryGetValue((cx + ox, cy + oy), out List<int>? list))
                    {
                        continue;
                    }
                    foreach (int k in list)
                    {
                        if (Vector2.DistanceSquared(points[k].At, p) <= 36f)
                        {
                            near += points[k].Deviation;
                            n++;
                        }
                    }
                }
            }
            double off = d - near / n;
            ripple += off * off;
        }
        return new OutlineFigures(points.Count, (float)(sum / points.Count), max, (float)Math.Sqrt(ripple / points.Count), (float)(signed / points.Count));
    }

    /// <summary>Coverage 0..1 of each pixel of an RGBA image: its red channel (a white shape drawn on black).</summary>
    public static float[] FromRed(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var c = new float[width * height];
        for (int i = 0; i < c.Length; i++)
        {
            c[i] = rgba[i * 4] / 255f;
        }
        return c;
    }

    // A crossing of one half between the pixel and its neighbour along `axis`: the point, the
    // analytic outline's normal there (towards more coverage), and where the drawn coverage
    // crosses one half along that normal.
    private static void TryCrossing(float[] drawn, float[] analytic, int width, int height, int x, int y, float a, float b, Vector2 axis, List<(Vector2, float)> points)
    {
        if ((a < 0.5f) == (b < 0.5f))
        {
            return;
        }
        float t = (0.5f - a) / (b - a);
        Vector2 p = new Vector2(x, y) + axis * t;
        var gradient = new Vector2(
            Sample(analytic, width, height, p + new Vector2(1f, 0f)) - Sample(analytic, width, height, p - new Vector2(1f, 0f)),
            Sample(analytic, width, height, p + new Vector2(0f, 1f)) - Sample(analytic, width, height, p - new Vector2(0f, 1f)));
        if (gradient.LengthSquared() < 1e-6f)
        {
            return;
        }
        Vector2 inward = Vector2.Normalize(gradient);
        // The drawn crossing nearest to p along the normal; none within reach counts as the reach.
        float best = Search;
        float previous = Sample(drawn, width, height, p - inward * Search) - 0.5f;
        for (float s = -Search + 0.125f; s <= Search + 1e-4f; s += 0.125f)
        {
            float value = Sample(drawn, width, height, p + inward * s) - 0.5f;
            if ((previous < 0f) != (value < 0f))
            {
                float at = s - 0.125f + 0.125f * previous / (previous - value);
                if (MathF.Abs(at) < MathF.Abs(best))
                {
                    best = at;
                }
            }
            previous = value;
        }
        // The drawn outline inward of the analytic one (a positive step along the inward normal) is a shortfall.
        points.Add((p, -best));
    }

    // Bilinear read of an image whose samples sit at integer pixel coordinates; outside it reads the nearest edge.
    private static float Sample(float[] image, int width, int height, Vector2 p)
    {
        float fx = Math.Clamp(p.X, 0f, width - 1.001f), fy = Math.Clamp(p.Y, 0f, height - 1.001f);
        int x = (int)fx, y = (int)fy;
        float u = fx - x, v = fy - y;
        float top = image[y * width + x] * (1f - u) + image[y * width + x + 1] * u;
        float bottom = image[(y + 1) * width + x] * (1f - u) + image[(y + 1) * width + x + 1] * u;
        return top * (1f - v) + bottom * v;
    }

    private static bool NearOutline(float[] mask, int width, int height, int x, int y)
    {
        float own = mask[y * width + x];
        for (int oy = -2; oy <= 2; oy++)
        {
            for (int ox = -2; ox <= 2; ox++)
            {
                int nx = x + ox, ny = y + oy;
                if (nx >= 0 && ny >= 0 && nx < width && ny < height && mask[ny * width + nx] != own)
                {
                    return true;
                }
            }
        }
        return false;
    }

    // Whether the ray through the pixel point (pixels from the top left) hits the solid above the floor.
    private static bool Hits(IOutlineSolid solid, Matrix4x4 inverse, Vector3 eye, int width, int height, float px, float py)
    {
        var ndc = new Vector2(px / width * 2f - 1f, 1f - py / height * 2f);
        Vector4 far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverse);
        Vector3 direction = Vector3.Normalize(new Vector3(far.X, far.Y, far.Z) / far.W - eye);
        float floor = direction.Y < -1e-6f ? -eye.Y / direction.Y : float.MaxValue;
        foreach (Vector4 s in solid.Bounds)
        {
            var c = new Vector3(s.X, s.Y, s.Z);
            Vector3 oc = eye - c;
            float b = Vector3.Dot(oc, direction), q = oc.LengthSquared() - s.W * s.W;
            float disc = b * b - q;
            if (disc <= 0f)
            {
                continue;
            }
            float root = MathF.Sqrt(disc);
            float t0 = MathF.Max(-b - root, 0f), t1 = MathF.Min(-b + root, floor);
            for (float t = t0; t < t1 + Step; t += Step)
            {
                Vector3 p = eye + direction * MathF.Min(t, t1);
                if (p.Y >= -1e-5f && solid.Inside(p with { Y = MathF.Max(p.Y, 0f) }))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
