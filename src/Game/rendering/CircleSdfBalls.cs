using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Metaballs;

namespace Gloop.Rendering;

/// <summary>
/// Feeds the circle look: projects every ball of the surface through the camera and writes
/// viewport position, radius in pixels and RGB colour into the circle material, late in the frame.
/// </summary>
internal sealed class CircleSdfBalls : Component
{
    private readonly Vector4[] _balls = new Vector4[64];
    private readonly Vector4[] _colors = new Vector4[64];

    /// <summary>The surface whose balls are drawn.</summary>
    public MetaballMeshGenerator? Generator;

    /// <summary>The camera the circles are seen from.</summary>
    public Camera? Camera;

    /// <summary>The circle material.</summary>
    public Material? Material;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Generator is null || Camera is null || Material is null)
        {
            return;
        }
        float focal = Camera.PixelHeight * 0.5f / MathF.Tan(Camera.FieldOfView * MathF.PI / 360f);
        int n = 0;
        IReadOnlyList<Metaball?> metaballs = Generator.Metaballs;
        for (int i = 0; i < metaballs.Count; i++)
        {
            Metaball? ball = metaballs[i];
            if (ball is null || !ball.GameObject.ActiveInHierarchy || n == _balls.Length)
            {
                continue;
            }
            Vector3 v = Camera.WorldToViewportPoint(ball.Transform.Position);
            if (v.Z <= 0f)
            {
                continue;
            }
            _balls[n] = new Vector4(v.X, v.Y, ball.GetRadius() * focal / v.Z, 0f);
            _colors[n] = ColorUtilities.HSV2RGBA(MetaballColorConverter.ConvertEnumToFloat3(ball.GetMetaballColor()));
            n++;
        }
        Material.SetFloat("_BallCount", n);
        Material.SetVectorArray("_Balls", _balls, _balls.Length);
        Material.SetVectorArray("_BallColors", _colors, _colors.Length);
        Material.SetFloat("_Smooth", 0.35f * focal / MathF.Max(1f, Camera.Transform.Position.Length()));
    }
}
