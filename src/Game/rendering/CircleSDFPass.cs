using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>
/// Draws the feature's circles over the camera's colour target. The material describes them
/// ("_Balls": viewport x, y and radius in pixels; "_BallColors": RGB; "_BallCount"; "_Smooth":
/// how far in pixels circles melt together). First every circle adds its share of the smooth
/// union, e^(−d / smooth) and that times its colour, into "MetaballRT" (half the camera's size,
/// 16-bit float) on a quad around it, drawn with <see cref="SumsMaterial"/> (additive; it gets
/// the blit material's values); then the blit material turns the sums into the shaded shape on
/// quads over the screen tiles within reach of a circle, blending over the camera image where
/// it stands (premultiplied). Each pixel's work is the circles that reach it, not every circle,
/// and the camera image is never copied out and back.
/// </summary>
internal sealed class CircleSDFPass : ScriptableRenderPass
{
    /// <summary>Name of the command buffer.</summary>
    public const string PROFILER_TAG = "CirlceSDFPass";

    /// <summary>Name of the temporary target holding the circles' sums.</summary>
    public const string METABALL_RT_NAME = "MetaballRT";

    /// <summary>A circle reaches this many melting distances past its edge (e^−6: under 0.3 %).</summary>
    public const float Reach = 6f;

    private static readonly int BallsId = Shader.PropertyToID("_Balls");
    private static readonly int BallColorsId = Shader.PropertyToID("_BallColors");
    private static readonly int BallCountId = Shader.PropertyToID("_BallCount");
    private static readonly int SmoothId = Shader.PropertyToID("_Smooth");
    private static readonly int SplatScaleId = Shader.PropertyToID("_SplatScale");

    // Quads of one frame: a row of 80 tiles holds at most 41 runs.
    private readonly (int X0, int Y0, int X1, int Y1)[] _rects = new (int, int, int, int)[4096];
    private readonly ScreenTiles _tiles = new(16);
    private readonly Material? _metaballBlitMaterial;
    private RenderTargetIdentifier _cameraColorTargetIdentifier;
    private RenderTargetIdentifier _metaballRTIdentifier;
    private readonly int _metaballRTID;

    /// <summary>Builds the pass around the blit material.</summary>
    public CircleSDFPass(Material? metaBallBlitMaterialArg)
    {
        _metaballBlitMaterial = metaBallBlitMaterialArg;
        _metaballRTID = Shader.PropertyToID(METABALL_RT_NAME);
    }

    /// <summary>Adds up the circles' shares (additive); without it the pass draws nothing.</summary>
    public Material? SumsMaterial { get; set; }

    /// <summary>The camera colour target stored for this frame.</summary>
    public RenderTargetIdentifier CameraColorTarget => _cameraColorTargetIdentifier;

    /// <summary>Screen tiles shaded in the last frame.</summary>
    public int ShadedTiles { get; private set; }

    /// <summary>Stores the camera's colour target for the coming execution.</summary>
    public void Setup(RenderTargetIdentifier cameraColorTargetIdent) => _cameraColorTargetIdentifier = cameraColorTargetIdent;

    /// <summary>The sums' target for a camera: half its size, 16-bit float, no depth.</summary>
    public static RenderTextureDescriptor SumsDescriptor(RenderTextureDescriptor camera) => camera with
    {
        Width = Math.Max(1, camera.Width / 2),
        Height = Math.Max(1, camera.Height / 2),
        ColorFormat = RenderTextureFormat.ARGBHalf,
        DepthBufferBits = 0,
    };

    /// <summary>
    /// Marks the tiles of a target of the given size that a circle's smooth union can reach:
    /// around each circle its radius, twice the melting distance (where the union of up to
    /// e² circles can reach) and two pixels of edge.
    /// </summary>
    public static void MarkCircles(ScreenTiles tiles, int width, int height, ReadOnlySpan<Vector4> circles, float smooth)
    {
        tiles.Reset(width, height);
        float margin = 2f * MathF.Max(smooth, 1f) + 2f;
        foreach (Vector4 c in circles)
        {
            float x = c.X * width, y = c.Y * height, r = c.Z + margin;
            tiles.MarkPixels(x - r, y - r, x + r, y + r);
        }
    }

    /// <inheritdoc />
    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        cmd.GetTemporaryRT(_metaballRTID, SumsDescriptor(cameraTextureDescriptor));
        _metaballRTIdentifier = RenderTargetIdentifier.FromNameId(_metaballRTID);
    }

    /// <inheritdoc />
    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        Material? material = _metaballBlitMaterial;
        ShadedTiles = 0;
        Material? sums = SumsMaterial;
        if (material is null || sums is null || !material.Properties.TryGet(BallsId, out ShaderValue balls) || balls.Array is null)
        {
            return;
        }
        int count = Math.Clamp((int)material.Properties.GetFloat(BallCountId, 0f), 0, balls.Count);
        ReadOnlySpan<Vector4> circles = balls.Array.AsSpan(0, count);
        float smooth = MathF.Max(material.Properties.GetFloat(SmoothId, 1f), 1f);
        RenderTextureDescriptor camera = renderingData.CameraData.CameraTargetDescriptor;
        MarkCircles(_tiles, camera.Width, camera.Height, circles, smooth);
        int n = _tiles.Rectangles(0, _rects);
        if (n == 0)
        {
            return;
        }
        ShadedTiles = _tiles.MarkedCount;
        sums.Properties.CopyFrom(material.Properties);
        sums.SetFloat(SplatScaleId, (float)camera.Width / SumsDescriptor(camera).Width);
        material.Properties.TryGet(BallColorsId, out ShaderValue colors);

        CommandBuffer cmd = CommandBufferPool.Get(PROFILER_TAG);
        cmd.Clear();
        cmd.BeginSample("FirstBlit");
        cmd.SetRenderTarget(_metaballRTIdentifier);
        cmd.ClearRenderTarget(RTClearFlags.Color, Vector4.Zero, 1f, 0);
        using (Graphics.BeginRecording(cmd))
        {
            GL.PushMatrix();
            GL.LoadOrtho();
            // One quad per circle, as far as it reaches; uv: its centre and radius in camera pixels.
            sums.SetPass(0);
            GL.Begin(GL.QUADS);
            for (int i = 0; i < circles.Length; i++)
            {
                Vector4 c = circles[i];
                float rx = (c.Z + Reach * smooth) / camera.Width, ry = (c.Z + Reach * smooth) / camera.Height;
                Vector4 rgb = colors.Array is { } a && i < colors.Count ? a[i] : Vector4.One;
                GL.Color(new Vector4(rgb.X, rgb.Y, rgb.Z, c.Z));
                GL.TexCoord2(c.X * camera.Width, c.Y * camera.Height);
                GL.Vertex3(c.X - rx, c.Y - ry, 0f);
                GL.Vertex3(c.X + rx, c.Y - ry, 0f);
                GL.Vertex3(c.X + rx, c.Y + ry, 0f);
                GL.Vertex3(c.X - rx, c.Y + ry, 0f);
            }
            GL.End();
            GL.PopMatrix();
        }
        cmd.SetRenderTarget(_cameraColorTargetIdentifier);
        float iw = 1f / camera.Width, ih = 1f / camera.Height;
        using (Graphics.BeginRecording(cmd))
        {
            GL.PushMatrix();
            GL.LoadOrtho();
            material.SetPass(0);
            GL.Begin(GL.QUADS);
            for (int i = 0; i < n; i++)
            {
                (int x0, int y0, int x1, int y1) = _rects[i];
                float u0 = x0 * iw, u1 = x1 * iw, v0 = y0 * ih, v1 = y1 * ih;
                GL.TexCoord2(u0, v0);
                GL.Vertex3(u0, v0, 0f);
                GL.TexCoord2(u1, v0);
                GL.Vertex3(u1, v0, 0f);
                GL.TexCoord2(u1, v1);
                GL.Vertex3(u1, v1, 0f);
                GL.TexCoord2(u0, v1);
                GL.Vertex3(u0, v1, 0f);
            }
            GL.End();
            GL.PopMatrix();
        }
        cmd.EndSample("FirstBlit");
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        CommandBufferPool.Release(cmd);
    }

    /// <inheritdoc />
    public override void OnCameraCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(_metaballRTID);
}
