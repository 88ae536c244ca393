using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// The game's renderer: opaque objects, then transparent objects of its layer masks, with the
/// main directional light, up to <see cref="MaxPointLights"/> point lights and an ambient colour
/// handed to every shader as globals, then whatever its features queue; optionally the static
/// scene's edges are anti-aliased once the image is on the screen (<see cref="EdgeSmoothing"/>).
/// </summary>
public sealed class ForwardRenderer : ScriptableRenderer
{
    /// <summary>Point lights handed to shaders per camera; further lights are ignored.</summary>
    public const int MaxPointLights = 8;

    private static readonly int MainLightDirectionId = Shader.PropertyToID("_MainLightDirection");
    private static readonly int MainLightColorId = Shader.PropertyToID("_MainLightColor");
    private static readonly int AmbientColorId = Shader.PropertyToID("_AmbientColor");
    private static readonly int PointLightCountId = Shader.PropertyToID("_PointLightCount");
    private static readonly int PointLightPositionsId = Shader.PropertyToID("_PointLightPositions");
    private static readonly int PointLightColorsId = Shader.PropertyToID("_PointLightColors");
    private static readonly int TimeId = Shader.PropertyToID("_Time");

    private readonly Vector4[] _pointPositions = new Vector4[MaxPointLights];
    private readonly Vector4[] _pointColors = new Vector4[MaxPointLights];

    /// <summary>A renderer drawing every layer.</summary>
    public ForwardRenderer()
    {
        List<ShaderTagId> tags = [new("DefaultUnlit"), new("StandardForward"), new("StandardForwardOnly"), new("LegacyForward")];
        OpaquePass = new DrawObjectsPass("DrawOpaqueObjects", true, RenderPassEvent.BeforeRenderingOpaques, RenderQueueRange.Opaque, -1, tags);
        TransparentPass = new DrawObjectsPass("DrawTransparentObjects", false, RenderPassEvent.BeforeRenderingTransparents, RenderQueueRange.Transparent, -1, tags);
    }

    /// <summary>The built-in opaque pass.</summary>
    public DrawObjectsPass OpaquePass { get; }

    /// <summary>The built-in transparent pass.</summary>
    public DrawObjectsPass TransparentPass { get; }

    /// <summary>Layers the built-in passes draw (a surface drawn only by a feature sits on a layer left out here).</summary>
    public int LayerMask
    {
        get => OpaquePass.LayerMask;
        set
        {
            OpaquePass.LayerMask = value;
            TransparentPass.LayerMask = value;
        }
    }

    /// <summary>When set, the edges of the static scene are anti-aliased on the screen after each camera's image is presented.</summary>
    public EdgeSmoothing? EdgeSmoothing { get; set; }

    /// <summary>Light that reaches everything (r, g, b).</summary>
    public Vector4 AmbientColor { get; set; } = new(0.35f, 0.36f, 0.42f, 1f);

    /// <summary>Game time in seconds handed to shaders as "_Time" (t / 20, t, 2t, 3t).</summary>
    public float Time { get; set; }

    /// <inheritdoc />
    protected override void AddBuiltInPasses(ref RenderingData renderingData)
    {
        EnqueuePass(OpaquePass);
        EnqueuePass(TransparentPass);
    }

    /// <inheritdoc />
    protected override void OnPresented(CommandBuffer cmd, ref RenderingData renderingData, RenderTargetIdentifier image)
    {
        if (EdgeSmoothing is null)
        {
            return;
        }
        RenderTextureDescriptor d = renderingData.CameraData.CameraTargetDescriptor;
        EdgeSmoothing.Record(cmd, renderingData.CameraData.Camera, renderingData.CullingResults, LayerMask, image, d.Width, d.Height);
    }

    /// <inheritdoc />
    protected override void SetupFrame(CommandBuffer cmd, ref RenderingData renderingData)
    {
        World world = renderingData.CameraData.Camera.World;
        Vector4 mainDir = new(0f, -1f, 0f, 0f), mainColor = Vector4.Zero;
        bool haveMain = false;
        int points = 0;
        IReadOnlyList<Light> lights = world.Rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light light = lights[i];
            if (!light.IsActiveAndEnabled)
            {
                continue;
            }
            Vector4 c = light.Color * light.Intensity;
            if (light.Type == LightType.Directional)
            {
                if (!haveMain)
                {
                    haveMain = true;
                    mainDir = new Vector4(light.Transform.Forward, 0f);
                    mainColor = c with { W = 1f };
                }
            }
            else if (points < MaxPointLights)
            {
                _pointPositions[points] = new Vector4(light.Transform.Position, MathF.Max(light.Range, 1e-3f));
                _pointColors[points] = c with { W = 1f };
                points++;
            }
        }
        cmd.SetGlobalVector(MainLightDirectionId, mainDir);
        cmd.SetGlobalVector(MainLightColorId, mainColor);
        cmd.SetGlobalVector(AmbientColorId, AmbientColor);
        cmd.SetGlobalFloat(PointLightCountId, points);
        cmd.SetGlobalVectorArray(PointLightPositionsId, _pointPositions, MaxPointLights);
        cmd.SetGlobalVectorArray(PointLightColorsId, _pointColors, MaxPointLights);
        cmd.SetGlobalVector(TimeId, new Vector4(Time / 20f, Time, Time * 2f, Time * 3f));
    }
}
