/*
 * Checks the transform hierarchy and the rotation helpers against values worked out by hand.
 * Transforms are made through a World, but no frame is stepped, so changes must show as soon as a
 * property is set. Angles are in degrees and forward is +z. Comparisons allow a small tolerance,
 * since the results pass through quaternion arithmetic.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Mathematics;

namespace Gloop.Tests.Scene;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldValuesFollowTheParent()
    {
        var world = new World();
        GameObject parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        GameObject child = world.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about y takes the parent's +z onto world +x.
        Near(new Vector3(11, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Setting the world position must work back to a local one: (10, 5, 0) less the parent's
        // (10, 0, 0) is (0, 5, 0), which a turn about y leaves as it is.
        child.Transform.Position = new Vector3(10, 5, 0);
        Near(new Vector3(0, 5, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void TranslateMovesAlongOwnAxesOrWorldAxes()
    {
        var world = new World();
        Transform t = world.CreateObject("rig").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        t.Translate(new Vector3(0, 0, -0.2f)); // backward along its own axis
        Near(new Vector3(-0.2f, 0, 0), t.Position);
        // In world space the object's rotation is ignored, so z grows by 1 and the earlier x of
        // -0.2 stays.
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(-0.2f, 0, 1), t.Position);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 0, 270)]
    public void EulerAnglesRoundTripInZThenXThenYOrder(float x, float y, float z)
    {
        Quaternion q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        // In a quaternion product the right-hand factor acts first, so this turns about z, then x,
        // then y.
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad);
        // q and -q describe the same rotation, so the sign of the dot product is dropped; a value
        // near 1 means the rotations agree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f);
        // Compares rotations and not angles, because different Euler triples can stand for the
        // same rotation.
        Quaternion back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
        Vector3 e = MathUtil.ToEulerDegrees(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void ReparentingKeepsWorldPoseAndRefusesCycles()
    {
        var world = new World();
        Transform a = world.CreateObject("a").Transform;
        Transform b = world.CreateObject("b").Transform;
        a.Position = new Vector3(3, 0, 0);
        b.Position = new Vector3(1, 2, 3);
        b.SetParent(a);
        Near(new Vector3(1, 2, 3), b.Position);
        // The world position is kept, so the local one becomes (1, 2, 3) - (3, 0, 0) = (-2, 2, 3).
        Near(new Vector3(-2, 2, 3), b.LocalPosition);
        // b already hangs below a, so this would close a loop. The Root check afterwards shows
        // that the refused call left the hierarchy as it was.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(a, b.Root);
    }

    [Fact]
    public void LookRotationPointsForwardAlongTheDirection()
    {
        // The direction is not of unit length, so the expected value is normalized. It is level,
        // at right angles to the up vector, which is why up comes out unchanged.
        Quaternion q = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }
}
