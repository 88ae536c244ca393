/*
 * Checks the camera's mapping from world to viewport, its two view matrices and its projection.
 * The first two go through a camera placed on an object in a fresh world, while the projection is
 * tested as a bare matrix. The convention under test is that the object faces +z while camera
 * space looks along −z.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// A 90° field of view makes the half height equal to the depth, and an aspect of 2 doubles
    /// that for the width: at depth 5 the view spans ±10 by ±5.
    /// </summary>
    private static Camera LookingAlongZ(Vector3 position, Quaternion rotation)
    {
        var world = new World();
        GameObject obj = world.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        Camera cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 90f;
        cam.Aspect = 2f;
        cam.PixelWidth = 200;
        cam.PixelHeight = 100;
        return cam;
    }

    /// <summary>
    /// For (5, −2.5, 5), x is 0.5 + 0.5 · 5/10 = 0.75 and y is 0.5 − 0.5 · 2.5/5 = 0.25.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Points => new()
    {
        // Camera at the origin looking along +z: +x is right, +y is up, depth is distance along z.
        { new Vector3(0, 0, 5), new Vector3(0.5f, 0.5f, 5) },
        { new Vector3(10, 0, 5), new Vector3(1f, 0.5f, 5) },
        { new Vector3(-10, 0, 5), new Vector3(0f, 0.5f, 5) },
        { new Vector3(0, 5, 5), new Vector3(0.5f, 1f, 5) },
        { new Vector3(5, -2.5f, 5), new Vector3(0.75f, 0.25f, 5) },
    };

    [Theory]
    [MemberData(nameof(Points), DisableDiscoveryEnumeration = true)]
    public void WorldPointsLandOnTheViewportWithPlusXRightAndPlusYUp(Vector3 world, Vector3 viewport)
    {
        Camera cam = LookingAlongZ(Vector3.Zero, Quaternion.Identity);
        Vector3 v = cam.WorldToViewportPoint(world);
        Assert.Equal(viewport.X, v.X, 4);
        Assert.Equal(viewport.Y, v.Y, 4);
        Assert.Equal(viewport.Z, v.Z, 4);
    }

    [Fact]
    public void CameraToWorldSendsCameraMinusZAlongTheObjectsForward()
    {
        Quaternion down = MathUtil.FromEulerDegrees(new Vector3(60f, 30f, 0f));
        Camera cam = LookingAlongZ(new Vector3(1, 2, 3), down);
        Vector3 forward = Vector3.TransformNormal(-Vector3.UnitZ, cam.CameraToWorldMatrix);
        // The camera-space origin must land on the object's position, and the inverse matrix must
        // bring it back to zero.
        Vector3 origin = Vector3.Transform(Vector3.Zero, cam.CameraToWorldMatrix);
        Vector3 back = Vector3.Transform(origin, cam.WorldToCameraMatrix);
        Assert.True(Vector3.Distance(cam.Transform.Forward, forward) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), origin) < 1e-5f);
        Assert.True(back.Length() < 1e-5f);
    }

    /// <summary>
    /// After the divide by w, the near plane gives −1 and the far plane 1, not a range from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void ProjectionMapsNearAndFarPlanesToTheDepthRange(float distance, float ndc)
    {
        Matrix4x4 p = Camera.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        Vector4 clip = Vector4.Transform(new Vector4(0, 0, -distance, 1), p);
        Assert.Equal(ndc, clip.Z / clip.W, 3);
    }
}
