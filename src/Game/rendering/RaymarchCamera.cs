using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>
/// A camera image effect that draws ray-marched shapes: after its camera has rendered, it
/// copies the camera image into the destination, hands a ray-marching shader the camera's
/// frustum rays, camera-to-world matrix, light direction, shape and marching values, and draws
/// one quad with it over the destination (the shader blends), over the part of the screen the
/// shapes and their shadow can reach. Needs a
/// <see cref="Camera"/> on the same object.
/// </summary>
public sealed class RaymarchCamera : SceneViewFilter, ICameraImageStep
{
    /// <summary>The ray-marching shader.</summary>
    [DesignerField] public Shader? _shader;

    /// <summary>Longest ray, world units.</summary>
    [DesignerField] public float _maxDistance;

    /// <summary>Depth limit handed to the shader, world units.</summary>
    [DesignerField] public float _maxDepthDistance;

    /// <summary>March steps (designer range 1 to 300).</summary>
    [DesignerField] public int _maxIterations;

    /// <summary>Marching accuracy (designer range 0.001 to 0.1).</summary>
    [DesignerField] public float _accuracy;

    /// <summary>Smoothing of the union of the two shapes.</summary>
    [DesignerField] public float _smooth;

    /// <summary>Turn of the ellipsoid in degrees.</summary>
    [DesignerField] public float _rotateDegrees;

    /// <summary>Surface colour (r, g, b, a).</summary>
    [DesignerField] public Vector4 _mainColor;

    /// <summary>The sphere: centre and radius, handed over unchanged.</summary>
    [DesignerField] public Vector4 _sphere1;

    /// <summary>The ellipsoid's parameters.</summary>
    [DesignerField] public Vector2 _elipsoidSize;

    /// <summary>Its forward is the light direction; may be unset.</summary>
    [DesignerField] public Transform? _directionalLight;

    private Material? _raymarchMat;
    private Camera? _cam;

    /// <summary>The material made from <see cref="_shader"/> on first use (hidden, never saved); null without a shader.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The ray-march tool's own property names.")]
    internal Material? _raymarchMaterial
    {
        get
        {
            if (_raymarchMat is null && _shader is not null)
            {
                _raymarchMat = new Material(_shader) { HideFlags = HideFlags.HideAndDontSave };
            }
            return _raymarchMat;
        }
    }

    /// <summary>The camera of the same object, fetched on first use.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The ray-march tool's own property names.")]
    internal Camera? _camera => _cam ??= GetComponent<Camera>();

    /// <summary>
    /// The frustum-corner matrix: rows are camera-space rays to the image plane's corners at
    /// distance 1 (top left, top right, bottom right, bottom left), w = 0.
    /// </summary>
    internal static Matrix4x4 CamFrustum(Camera cam)
    {
        Matrix4x4 frustum = Matrix4x4.Identity;
        float t = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        Vector3 up = Vector3.UnitY * t;
        Vector3 right = Vector3.UnitX * t * cam.Aspect;
        Vector3 f = Vector3.UnitZ;
        Vector3 topLeft = -f - right + up;
        Vector3 topRight = -f + right + up;
        Vector3 bottomRight = -f + right - up;
        Vector3 bottomLeft = -f - right - up;
        frustum.M11 = topLeft.X; frustum.M12 = topLeft.Y; frustum.M13 = topLeft.Z; frustum.M14 = 0f;
        frustum.M21 = topRight.X; frustum.M22 = topRight.Y; frustum.M23 = topRight.Z; frustum.M24 = 0f;
        frustum.M31 = bottomRight.X; frustum.M32 = bottomRight.Y; frustum.M33 = bottomRight.Z; frustum.M34 = 0f;
        frustum.M41 = bottomLeft.X; frustum.M42 = bottomLeft.Y; frustum.M43 = bottomLeft.Z; frustum.M44 = 0f;
        return frustum;
    }

    /// <summary>
    /// With a shader the shapes only blend over the image (the shader never reads it), so the
    /// renderer may draw them in place. Public, so it is the interface's member the renderer
    /// asks: an internal one would leave the interface's default (false) in force and cost a
    /// full-screen copy a frame.
    /// </summary>
    public bool DrawsOverSource => _shader is not null;

    /// <summary>Draws the ray-marched shapes from the rendered image into the destination.</summary>
    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        Material? material = _raymarchMaterial;
        Camera? camera = _camera;
        if (material is null || camera is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        Vector3 light = _directionalLight is not null ? _directionalLight.Forward : new Vector3(0f, -1f, 0f);
        material.SetVector("_directionalLight", new Vector4(light, 0f));
        material.SetMatrix("_CameraFrustum", CamFrustum(camera));
        material.SetMatrix("_CamToWorld", camera.CameraToWorldMatrix);
        material.SetFloat("_maxRayDistance", _maxDistance);
        material.SetFloat("_accuracy", _accuracy);
        material.SetFloat("_smooth", _smooth);
        material.SetFloat("_rotateDegrees", _rotateDegrees);
        material.SetInt("_maxIterations", _maxIterations);
        material.SetFloat("_maxDepthDistance", _maxDepthDistance);
        material.SetVector("_sphere1", _sphere1);
        material.SetVector("_elipsoidParameters", new Vector4(_elipsoidSize.X, _elipsoidSize.Y, 0f, 0f));
        material.SetColor("_mainColor", _mainColor);

        // The camera image first (unless the renderer hands the image itself, see
        // DrawsOverSource); the shapes and their shadow then blend over it. The shader discards
        // the pixels they do not reach, which on the software renderer is what spares those
        // pixels the marching code (an untaken branch costs as much as a taken one).
        if (source != destination)
        {
            Graphics.Blit(source, destination);
        }
        if (!ScreenRect(camera, out Vector4 rect))
        {
            return;
        }
        RenderTexture.Active = destination;
        material.SetTexture("_MainTex", source);
        GL.PushMatrix();
        GL.LoadOrtho();
        material.SetPass(0);
        GL.Begin(GL.QUADS);

        // The quad covers only the screen rectangle the shapes and their shadow can reach; its
        // texture coordinates are its place on the screen, from which the shader interpolates
        // each pixel's ray between the frustum's corner rays.
        GL.MultiTexCoord2(0, rect.X, rect.Y);
        GL.Vertex3(rect.X, rect.Y, 0f);

        GL.MultiTexCoord2(0, rect.Z, rect.Y);
        GL.Vertex3(rect.Z, rect.Y, 0f);

        GL.MultiTexCoord2(0, rect.Z, rect.W);
        GL.Vertex3(rect.Z, rect.W, 0f);

        GL.MultiTexCoord2(0, rect.X, rect.W);
        GL.Vertex3(rect.X, rect.W, 0f);

        GL.End();
        GL.PopMatrix();
    }

    // How far past a shape's bounding sphere the floor under it still shows its shadow (the
    // shader's reach), and a margin in pixels for the anti-aliased edge.
    private const float ShadowReach = 0.9f;
    private const float EdgePixels = 2f;

    /// <summary>
    /// The part of the screen (viewport 0..1: left, bottom, right, top) where the shader can draw
    /// anything: the projection of a box around both shapes' bounding spheres and the floor
    /// their shadow reaches. The whole screen when a corner of that box is not in front of the
    /// camera; false when the box lies wholly behind the camera or off the screen.
    /// </summary>
    internal bool ScreenRect(Camera camera, out Vector4 rect)
    {
        rect = new Vector4(0f, 0f, 1f, 1f);
        float grow = MathF.Max(_smooth, 0f) + 0.05f;
        float sphere = _sphere1.W + grow;
        float ellipsoid = MathF.Max(MathF.Max(_elipsoidSize.X, _elipsoidSize.Y), 1e-3f) + grow;
        Vector3 centre = new(_sphere1.X, _sphere1.Y, _sphere1.Z);
        Vector3 shadow = new(ShadowReach, 0f, ShadowReach);
        Vector3 min = Vector3.Min(Vector3.Min(centre - new Vector3(sphere), new Vector3(-ellipsoid)), Vector3.Min(centre - new Vector3(sphere, 0f, sphere) - shadow, -new Vector3(ellipsoid, 0f, ellipsoid) - shadow));
        Vector3 max = Vector3.Max(Vector3.Max(centre + new Vector3(sphere), new Vector3(ellipsoid)), Vector3.Max(centre + new Vector3(sphere, 0f, sphere) + shadow, new Vector3(ellipsoid, 0f, ellipsoid) + shadow));
        min.Y = MathF.Min(min.Y, 0f);
        max.Y = MathF.Max(max.Y, 0f);
        Matrix4x4 toCamera = camera.WorldToCameraMatrix;
        Matrix4x4 projection = camera.ProjectionMatrix;
        float near = MathF.Max(camera.NearClipPlane, 1e-3f);
        Vector2 low = new(float.MaxValue), high = new(float.MinValue);
        int behind = 0;
        for (int corner = 0; corner < 8; corner++)
        {
            Vector3 world = new((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            Vector3 view = Vector3.Transform(world, toCamera);
            if (-view.Z < near)
            {
                behind++;
                continue;
            }
            Vector4 clip = Vector4.Transform(new Vector4(view, 1f), projection);
            Vector2 point = new(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f);
            low = Vector2.Min(low, point);
            high = Vector2.Max(high, point);
        }
        if (behind > 0)
        {
            // Wholly behind the camera nothing shows; partly, the projection is unbounded.
            return behind < 8;
        }
        Vector2 margin = new(EdgePixels / Math.Max(1, camera.PixelWidth), EdgePixels / Math.Max(1, camera.PixelHeight));
        low = Vector2.Clamp(low - margin, Vector2.Zero, Vector2.One);
        high = Vector2.Clamp(high + margin, Vector2.Zero, Vector2.One);
        rect = new Vector4(low.X, low.Y, high.X, high.Y);
        return high.X > low.X && high.Y > low.Y;
    }
}
