using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// A camera: a perspective view from its object's transform. Camera space looks along −z with
/// +y up and +x right, so the world keeps +z forward and +x to the right on screen. Matrices are
/// in System.Numerics' row-vector convention (p' = p × M); the projection maps depth to −1..1.
/// Enabled cameras register with their world's <see cref="RenderRegistry"/>.
/// </summary>
public sealed class Camera : Component
{
    private float _aspect;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Width over height; follows the target size unless set to a positive value.</summary>
    public float Aspect
    {
        get => _aspect > 0f ? _aspect : PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 16f / 9f;
        set => _aspect = value;
    }

    /// <summary>Near clip distance in world units.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Far clip distance in world units.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Colour the camera target is cleared to (r, g, b, a in [0, 1]).</summary>
    public Vector4 BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Layers whose renderers this camera can see (bit n = layer n).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>The renderer that draws this camera; null uses the pipeline's default renderer.</summary>
    public ScriptableRenderer? Renderer { get; set; }

    /// <summary>Width of the camera's target in pixels (set by the pipeline each frame).</summary>
    public int PixelWidth { get; set; } = 1280;

    /// <summary>Height of the camera's target in pixels (set by the pipeline each frame).</summary>
    public int PixelHeight { get; set; } = 720;

    /// <summary>The camera of the world that draws first, or null.</summary>
    public static Camera? MainOf(World world)
    {
        Camera? best = null;
        IReadOnlyList<Camera> cameras = RenderRegistry.Of(world).Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (c.IsActiveAndEnabled && (best is null || c.Depth < best.Depth))
            {
                best = c;
            }
        }
        return best;
    }

    /// <summary>Camera space to world space (no scale; camera −z is the object's forward).</summary>
    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World space to camera space.</summary>
    public Matrix4x4 WorldToCameraMatrix => Matrix4x4.Invert(CameraToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    /// <summary>Camera space to clip space, OpenGL depth range.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>A perspective projection (vertical field of view in degrees), camera looking along −z, clip depth −1..1.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// A world point in viewport coordinates: x, y in 0..1 from the bottom-left corner, z the
    /// distance in front of the camera in world units.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world, WorldToCameraMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f)
        {
            return new Vector3(0.5f, 0.5f, -view.Z);
        }
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, -view.Z);
    }

    /// <summary>A world point in pixels from the bottom-left corner (z as in <see cref="WorldToViewportPoint"/>).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => RenderRegistry.Of(World).Remove(this);
}
