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

    /// <summary>What the camera clears before it draws (colour and depth by default).</summary>
    public CameraClearFlags ClearFlags { get; set; }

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
        IReadOnlyList<Camera> cameras = world.Rendering.Cameras;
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

    /// <summary>Whether the world's camera shake moves this camera's view (on by default).</summary>
    public bool ReceivesShake { get; set; } = true;

    /// <summary>The rotation the camera draws with: its transform's, turned by the current shake.</summary>
    public Quaternion ViewRotation
    {
        get
        {
            Quaternion rotation = Transform.Rotation;
            if (ReceivesShake && World.Services.CameraShake is { ActiveCount: > 0 } shake)
            {
                rotation *= Mathematics.MathUtil.FromEulerDegrees(shake.RotationOffset);
            }
            return rotation;
        }
    }

    /// <summary>The position the camera draws from: its transform's, moved by the current shake in its own space.</summary>
    public Vector3 ViewPosition
    {
        get
        {
            Vector3 position = Transform.Position;
            if (ReceivesShake && World.Services.CameraShake is { ActiveCount: > 0 } shake)
            {
                position += Vector3.Transform(shake.PositionOffset, Transform.Rotation);
            }
            return position;
        }
    }

    /// <summary>Camera space to world space (no scale; camera −z is the object's forward), shake included.</summary>
    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateFromQuaternion(ViewRotation) * Matrix4x4.CreateTranslation(ViewPosition);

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
    protected override void OnEnable() => World.Rendering.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.Rendering.Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => World.Rendering.Remove(this);
}
