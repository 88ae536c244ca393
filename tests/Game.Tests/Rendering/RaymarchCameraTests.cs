/*
 * Exercises the raymarch camera effect by recording what it draws rather than by comparing pixels.
 * Each test puts a camera and the effect on one object in a fresh world, lets the effect record
 * into a command buffer, and compares the described commands, the material's inputs or the quad's
 * vertices with expected values. OnCamera builds the plain setup, Looking adds shapes at known
 * places, and Step runs the effect between two separate textures. The material is read after Step,
 * because running the effect with a shader is what fills it.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Rendering;

namespace Gloop.Tests.Rendering;

public class RaymarchCameraTests
{
    /// <summary>
    /// The Camera goes on before the RaymarchCamera, so the effect has a camera on its own object
    /// and tests can read it through _camera. Tests that want a full-screen quad centre the sphere
    /// on this same position (1, 2, 3), which puts the camera inside it.
    /// </summary>
    private static RaymarchCamera OnCamera(float fov = 90f, float aspect = 2f)
    {
        var world = new World();
        GameObject obj = world.CreateObject("Camera");
        obj.Transform.Position = new Vector3(1, 2, 3);
        Camera cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Aspect = aspect;
        return obj.AddComponent<RaymarchCamera>();
    }

    /// <summary>
    /// The effect's draw calls land in the command buffer only while the recording scope is open,
    /// so the list is read after the scope closes. The textures carry names because Describe prints
    /// them in the expected command lines.
    /// </summary>
    private static RenderCommandList Step(RaymarchCamera effect, out RenderTexture source, out RenderTexture destination)
    {
        source = new RenderTexture(new RenderTextureDescriptor(16, 16)) { Name = "source" };
        destination = new RenderTexture(new RenderTextureDescriptor(16, 16)) { Name = "destination" };
        var cmd = new CommandBuffer();
        using (Graphics.BeginRecording(cmd))
        {
            effect.OnRenderImage(source, destination);
        }
        return cmd.List;
    }

    [Fact]
    public void FrustumRowsAreTheCornerRaysAtDistanceOne()
    {
        // The half width is t times the aspect, 1 × 2 = 2, which gives x = ±2. The rows are
        // directions in camera space: z is −1 because the camera looks along its −z, and the
        // camera's position (1, 2, 3) does not appear in them.
        Matrix4x4 m = RaymarchCamera.CamFrustum(OnCamera(90f, 2f)._camera!);
        // t = tan(45°) = 1: rows top left, top right, bottom right, bottom left.
        Assert.Equal(new Vector4(-2, 1, -1, 0), Row(m, 0), new Tolerance());
        Assert.Equal(new Vector4(2, 1, -1, 0), Row(m, 1), new Tolerance());
        Assert.Equal(new Vector4(2, -1, -1, 0), Row(m, 2), new Tolerance());
        Assert.Equal(new Vector4(-2, -1, -1, 0), Row(m, 3), new Tolerance());
    }

    [Fact]
    public void WithoutAShaderTheSourceIsCopiedUnchanged()
    {
        RaymarchCamera effect = OnCamera();
        RenderCommandList list = Step(effect, out _, out _);
        // OnCamera assigns no shader, so the effect falls back to a single copy, and the next
        // assert shows that it makes no material on that path.
        Assert.Equal(["Copy source -> destination"], list.Describe());
        Assert.Null(effect._raymarchMaterial);
    }

    [Fact]
    public void WithAShaderTheImageIsCopiedAndOneQuadDrawnOverItWithEveryInputSet()
    {
        RaymarchCamera effect = OnCamera();
        // The scalar inputs set below all differ, so a value sent to the material under the wrong
        // name fails one of the asserts.
        effect._shader = Shader.Declare("raymarch_test", RenderQueue.Overlay, CullMode.Off, BlendMode.Opaque, depthTest: false);
        effect._maxDistance = 50f;
        effect._maxDepthDistance = 30f;
        effect._maxIterations = 120;
        effect._accuracy = 0.01f;
        effect._smooth = 0.5f;
        effect._rotateDegrees = 45f;
        effect._mainColor = new Vector4(1, 0, 1, 1);
        effect._sphere1 = new Vector4(1, 2, 3, 0.5f);
        effect._elipsoidSize = new Vector2(1.5f, 0.6f);

        RenderCommandList list = Step(effect, out RenderTexture source, out _);
        Material m = effect._raymarchMaterial!;

        // The copy has to come first, since the quad may cover only part of the destination and
        // the rest must still show the source. PushMatrix and PopMatrix enclose LoadOrtho so that
        // the screen projection does not leak into later drawing.
        Assert.Equal(["Copy source -> destination", "SetRenderTarget destination", "PushMatrix", "LoadOrtho", "DrawImmediate mode 7 vertices 4 with raymarch_test pass 0", "PopMatrix"], list.Describe());
        Assert.Equal(HideFlags.HideAndDontSave, m.HideFlags);
        Assert.Same(m, effect._raymarchMaterial);
        // No light transform is assigned in this test, so the effect sends straight down, (0, −1,
        // 0), as its fallback direction.
        Assert.Equal(new Vector4(0, -1, 0, 0), m.GetVector("_directionalLight"));
        Assert.Equal(RaymarchCamera.CamFrustum(effect._camera!), m.GetMatrix("_CameraFrustum"));
        Assert.Equal(effect._camera!.CameraToWorldMatrix, m.GetMatrix("_CamToWorld"));
        Assert.Equal(50f, m.GetFloat("_maxRayDistance"));
        Assert.Equal(0.01f, m.GetFloat("_accuracy"));
        Assert.Equal(0.5f, m.GetFloat("_smooth"));
        Assert.Equal(45f, m.GetFloat("_rotateDegrees"));
        Assert.Equal(120, m.GetInt("_maxIterations"));
        Assert.Equal(30f, m.GetFloat("_maxDepthDistance"));
        Assert.Equal(new Vector4(1, 2, 3, 0.5f), m.GetVector("_sphere1"));
        // The two-component size is widened to a vector with zeros in z and w.
        Assert.Equal(new Vector4(1.5f, 0.6f, 0, 0), m.GetVector("_elipsoidParameters"));
        Assert.Equal(new Vector4(1, 0, 1, 1), m.GetVector("_mainColor"));
        Assert.Same(source, m.GetTexture("_MainTex").Texture);

        // The camera sits inside the sphere: the quad covers the whole screen, corners bottom
        // left, bottom right, top right, top left, each with its place on the screen.
        (Vector2 Uv, Vector3 Position)[] expected =
        [
            (new(0, 0), new(0, 0, 0)),
            (new(1, 0), new(1, 0, 0)),
            (new(1, 1), new(1, 1, 0)),
            (new(0, 1), new(0, 1, 0)),
        ];
        Assert.Equal(expected, list.Vertices.ToArray().Select(v => (v.TexCoord, v.Position)));
    }

    [Fact]
    public void HandedTheImageAsBothEndsTheShapesAreDrawnInPlaceWithoutACopy()
    {
        RaymarchCamera effect = OnCamera();
        ICameraImageStep step = effect;
        // Without a shader the effect can only copy, so it must not claim to draw in place; the
        // answer has to change once the shader and the sphere are set.
        Assert.False(step.DrawsOverSource);
        effect._shader = Shader.Declare("raymarch_inplace_test", RenderQueue.Overlay, CullMode.Off, BlendMode.Premultiplied, depthTest: false);
        effect._sphere1 = new Vector4(1, 2, 3, 0.5f);
        // Asked as the renderer asks it, through the interface.
        Assert.True(step.DrawsOverSource);
        var image = new RenderTexture(new RenderTextureDescriptor(16, 16)) { Name = "image" };
        var cmd = new CommandBuffer();
        using (Graphics.BeginRecording(cmd))
        {
            effect.OnRenderImage(image, image);
        }
        // The target already holds the picture, so the list must open with SetRenderTarget and
        // contain no copy.
        Assert.Equal(["SetRenderTarget image", "PushMatrix", "LoadOrtho", "DrawImmediate mode 7 vertices 4 with raymarch_inplace_test pass 0", "PopMatrix"], cmd.List.Describe());
    }

    // Camera 12 units from the shapes, looking at them (identity turn: camera −z is world +z).
    private static RaymarchCamera Looking(float z)
    {
        RaymarchCamera effect = OnCamera(60f, 16f / 9f);
        // The shapes sit near the origin and the camera never turns, so z = −12 puts them ahead of
        // it and z = 12 puts them behind.
        effect.Transform.Position = new Vector3(0f, 1f, z);
        effect._shader = Shader.Declare("raymarch_rect_test", RenderQueue.Overlay, CullMode.Off, BlendMode.Premultiplied, depthTest: false);
        effect._smooth = 0.3f;
        effect._sphere1 = new Vector4(1.2f, 0.4f, 0f, 0.5f);
        effect._elipsoidSize = new Vector2(1.0f, 0.4f);
        return effect;
    }

    /// <summary>
    /// Each point is a shape's edge plus a margin of 0.35, and the floor points add 0.9 more for
    /// the shadow. For the sphere at x = 1.2 with radius 0.5 that gives 2.05, then 2.95 on the
    /// floor; for the ellipsoid of half length 1.0 it gives 1.35, then 2.25.
    /// </summary>
    [Theory]
    // The sphere's far side, top and the ellipsoid's end, and the floor at the shadow's reach.
    [InlineData(1.2f + 0.5f + 0.35f, 0.4f, 0f)]
    [InlineData(1.2f, 0.4f + 0.5f + 0.35f, 0f)]
    [InlineData(-1.35f, 0f, 0f)]
    [InlineData(1.2f + 0.5f + 0.35f + 0.9f, 0f, 0f)]
    [InlineData(0f, 0f, -(1.0f + 0.35f + 0.9f))]
    [InlineData(-(1.0f + 0.35f + 0.9f), 0f, 0f)]
    public void TheQuadCoversEveryPointTheShapesAndTheirShadowReachAndLessThanTheScreen(float x, float y, float z)
    {
        RaymarchCamera effect = Looking(-12f);
        Camera camera = effect._camera!;
        // The rectangle is in viewport units from 0 to 1, with the lower corner in X and Y and the
        // upper corner in Z and W. Width times height is thus the share of the screen covered, and
        // the bound of 0.5 below fails an effect that simply returns the full screen, whose share
        // is 1.
        Assert.True(effect.ScreenRect(camera, out Vector4 rect));
        Vector3 point = camera.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.InRange(point.X, rect.X, rect.Z);
        Assert.InRange(point.Y, rect.Y, rect.W);
        Assert.True((rect.Z - rect.X) * (rect.W - rect.Y) < 0.5f, $"the quad {rect} should be well under the screen");

        // The quad drawn is that rectangle, its texture coordinates its place on the screen.
        RenderCommandList list = Step(effect, out _, out _);
        Vector2[] corners = list.Vertices.ToArray().Select(v => v.TexCoord).ToArray();
        Assert.Equal([new(rect.X, rect.Y), new(rect.Z, rect.Y), new(rect.Z, rect.W), new(rect.X, rect.W)], corners);
        // Under the orthographic projection positions run from 0 to 1 like the texture
        // coordinates, so the two must agree or the image would be sampled in the wrong place.
        Assert.All(list.Vertices.ToArray(), v => Assert.Equal(new Vector2(v.Position.X, v.Position.Y), v.TexCoord));
    }

    [Fact]
    public void ShapesBehindTheCameraAreNotDrawnAndTheImageIsStillCopied()
    {
        RaymarchCamera effect = Looking(12f);
        // A false result means there is nothing to draw. The destination is a separate texture, so
        // the copy must still happen or the picture would be lost.
        Assert.False(effect.ScreenRect(effect._camera!, out _));
        RenderCommandList list = Step(effect, out _, out _);
        Assert.Equal(["Copy source -> destination"], list.Describe());
    }

    [Fact]
    public void TheLightTransformsForwardIsTheLightDirection()
    {
        RaymarchCamera effect = OnCamera();
        effect._shader = Shader.Find("raymarch_light_test");
        GameObject sun = effect.World.CreateObject("Sun");
        // The quarter turn gives Forward a value an unturned transform would not have, so ignoring
        // the light's rotation fails the test.
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        effect._directionalLight = sun.Transform;
        Step(effect, out _, out _);
        Assert.Equal(new Vector4(sun.Transform.Forward, 0f), effect._raymarchMaterial!.GetVector("_directionalLight"));
    }

    /// <summary>
    /// Matrix4x4 is read here through its named fields, so the row is picked by hand; an index
    /// other than 0, 1 or 2 gives the fourth row.
    /// </summary>
    private static Vector4 Row(Matrix4x4 m, int row) => row switch
    {
        0 => new(m.M11, m.M12, m.M13, m.M14),
        1 => new(m.M21, m.M22, m.M23, m.M24),
        2 => new(m.M31, m.M32, m.M33, m.M34),
        _ => new(m.M41, m.M42, m.M43, m.M44),
    };

    /// <summary>
    /// Vectors less than 1e-5 apart count as equal, which absorbs the float rounding of the
    /// tangent. The hash is constant because nearly equal vectors must not get different hashes.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-5f;

        public int GetHashCode(Vector4 v) => 0;
    }
}
