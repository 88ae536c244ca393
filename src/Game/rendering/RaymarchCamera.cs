using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>
/// A camera image effect that draws ray-marched shapes: after its camera has rendered, it
/// copies the camera image into the destination, hands a ray-marching shader the camera's
/// frustum rays, camera-to-world matrix, light direction, shape and marching values, and draws
/// one full-screen quad with it over the destination (the shader blends). Needs a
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
        RenderTexture.Active = destination;
        material.SetTexture("_MainTex", source);
        GL.PushMatrix();
        GL.LoadOrtho();
        material.SetPass(0);
        GL.Begin(GL.QUADS);

        // z names the corner's row in _CameraFrustum (3 bottom left ... 0 top left), not a depth.
        GL.MultiTexCoord2(0, 0f, 0f);
        GL.Vertex3(0f, 0f, 3f);

        GL.MultiTexCoord2(0, 1f, 0f);
        GL.Vertex3(1f, 0f, 2f);

        GL.MultiTexCoord2(0, 1f, 1f);
        GL.Vertex3(1f, 1f, 1f);

        GL.MultiTexCoord2(0, 0f, 1f);
        GL.Vertex3(0f, 1f, 0f);

        GL.End();
        GL.PopMatrix();
    }
}
