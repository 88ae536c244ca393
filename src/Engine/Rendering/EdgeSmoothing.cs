using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Anti-aliases the edges of the static scene after the camera image reached the screen, from
/// the geometry itself: every feature edge (<see cref="MeshEdges"/>) of a visible opaque renderer
/// with a static mesh that has a face turned towards the camera becomes a thin quad along its
/// screen line, and the material (edge_smooth) gives each pixel the line crosses the mix of
/// its own colour and its neighbour's across the line that the line's exact position calls for,
/// read from the finished camera image. The quads touch only pixels along edges, a few thousand
/// where a full-screen pass would shade every pixel. Records into a command buffer; allocates
/// nothing once every mesh's edges are known. Main thread only.
/// </summary>
public sealed class EdgeSmoothing
{
    /// <summary>Most edges drawn in a frame (four immediate vertices each).</summary>
    public const int MaxEdges = 16000;

    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    // Folds past 50 degrees: box edges, not the facets of round props.
    private readonly MeshEdges _edges = new() { CreaseDegrees = 50f };

    /// <summary>Smooths the edges of the static scene with the given material (the edge_smooth shader).</summary>
    public EdgeSmoothing(Material material) => Material = material;

    /// <summary>The material the edge quads are drawn with.</summary>
    public Material Material { get; }

    /// <summary>Edges drawn in the last frame.</summary>
    public int DrawnEdges { get; private set; }

    /// <summary>
    /// Records the quads of the visible edges of <paramref name="culling"/>'s opaque static
    /// renderers on <paramref name="layerMask"/>, drawn onto the screen from <paramref name="image"/>
    /// (the camera's finished image, <paramref name="width"/> × <paramref name="height"/> like the screen).
    /// </summary>
    public void Record(CommandBuffer cmd, Camera camera, CullingResults culling, int layerMask, RenderTargetIdentifier image, int width, int height)
    {
        DrawnEdges = 0;
        Matrix4x4 viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        Vector3 eye = camera.ViewPosition;
        Material.SetTexture(MainTexId, image);
        cmd.SetRenderTarget(RenderTargetIdentifier.Screen);
        using (Graphics.BeginRecording(cmd))
        {
            GL.PushMatrix();
            GL.LoadOrtho();
            Material.SetPass(0);
            GL.Begin(GL.QUADS);
            foreach (VisibleRenderer v in culling.Visible)
            {
                if ((layerMask & (1 << v.Layer)) == 0 || v.Mesh.IsDynamic || v.Renderer.Material is not { RenderQueue: <= RenderQueue.GeometryLast } material || material.Blend != BlendMode.Opaque)
                {
                    continue;
                }
                Matrix4x4 toWorld = v.LocalToWorld;
                foreach (FeatureEdge e in _edges.Of(v.Mesh))
                {
                    if (DrawnEdges == MaxEdges)
                    {
                        break;
                    }
                    Vector3 a = Vector3.Transform(e.A, toWorld), b = Vector3.Transform(e.B, toWorld);
                    // An edge whose faces both turn away is hidden behind its own mesh.
                    Vector3 toEye = eye - (a + b) * 0.5f;
                    bool seen = Vector3.Dot(Vector3.TransformNormal(e.NormalA, toWorld), toEye) > 0f
                        || (!e.IsBoundary && Vector3.Dot(Vector3.TransformNormal(e.NormalB, toWorld), toEye) > 0f);
                    if (seen && Project(a, b, viewProjection, width, height, out Vector2 p0, out Vector2 p1))
                    {
                        AddQuad(p0, p1, width, height);
                    }
                }
            }
            GL.End();
            GL.PopMatrix();
        }
    }

    /// <summary>
    /// The screen points (pixels from the bottom-left corner) of a world segment, cut at the
    /// near plane; false when it lies wholly behind it or is shorter than a pixel.
    /// </summary>
    public static bool Project(Vector3 a, Vector3 b, Matrix4x4 viewProjection, int width, int height, out Vector2 p0, out Vector2 p1)
    {
        Vector4 ca = Vector4.Transform(new Vector4(a, 1f), viewProjection), cb = Vector4.Transform(new Vector4(b, 1f), viewProjection);
        p0 = p1 = default;
        // Clip space depth runs −w..w; keep the part in front of the near plane (z ≥ −w).
        float da = ca.Z + ca.W, db = cb.Z + cb.W;
        if (da < 0f && db < 0f)
        {
            return false;
        }
        if (da < 0f)
        {
            ca = Vector4.Lerp(ca, cb, da / (da - db));
        }
        else if (db < 0f)
        {
            cb = Vector4.Lerp(cb, ca, db / (db - da));
        }
        if (ca.W <= 1e-6f || cb.W <= 1e-6f)
        {
            return false;
        }
        p0 = new Vector2((ca.X / ca.W * 0.5f + 0.5f) * width, (ca.Y / ca.W * 0.5f + 0.5f) * height);
        p1 = new Vector2((cb.X / cb.W * 0.5f + 0.5f) * width, (cb.Y / cb.W * 0.5f + 0.5f) * height);
        return Vector2.DistanceSquared(p0, p1) >= 1f;
    }

    // A quad 3 pixels wide along p0 → p1 (a pixel longer at both ends); each vertex carries the
    // line as (normal x, normal y, offset): normal · pixel + offset is the distance in pixels.
    private void AddQuad(Vector2 p0, Vector2 p1, int width, int height)
    {
        Vector2 along = Vector2.Normalize(p1 - p0);
        var normal = new Vector2(-along.Y, along.X);
        var line = new Vector4(normal.X, normal.Y, -Vector2.Dot(normal, p0), 0f);
        Vector2 s = along, w = normal * 1.5f;
        GL.Color(line);
        Corner(p0 - s - w, width, height);
        Corner(p1 + s - w, width, height);
        Corner(p1 + s + w, width, height);
        Corner(p0 - s + w, width, height);
        DrawnEdges++;
    }

    private static void Corner(Vector2 p, int width, int height) => GL.Vertex3(p.X / width, p.Y / height, 0f);
}
