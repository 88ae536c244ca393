using System.Numerics;
using Gloop.DebugTools;
using Gloop.Metaballs;
using MarchingCubes;

namespace Gloop.Rendering;

/// <summary>
/// The shown surface as the shading makes it, without the grid: the footprint where the distance
/// job's summed coverage gives a value of at least 0, standing on the floor up to the field's
/// inside band's top over each point.
/// </summary>
internal sealed class FootprintSlab : IOutlineSolid
{
    private readonly Vector4[] _balls;
    private readonly DistanceGridParams _grid;
    private readonly ScalarFieldParams _field;

    public FootprintSlab(MetaballMeshGenerator generator, IReadOnlyList<Vector4> balls)
    {
        _balls = [.. balls];
        _grid = generator._distanceGridParams;
        _field = generator._scalarFieldParams;
        var bounds = new List<Vector4>();
        foreach (Vector4 b in balls)
        {
            bounds.Add(new Vector4(b.X, 0f, b.Z, b.W * 1.8f));
        }
        Bounds = bounds;
    }

    public IReadOnlyList<Vector4> Bounds { get; }

    public bool Inside(Vector3 p)
    {
        float c = 0f;
        foreach (Vector4 b in _balls)
        {
            float d = new Vector2(p.X - b.X, p.Z - b.Z).Length();
            if (d <= b.W)
            {
                c += (b.W - d) / b.W;
            }
        }
        float v = Value(c);
        if (v < 0f)
        {
            return false;
        }
        float layers = _field.HeightLayersCount;
        float top = _field.CellHeight * (layers / _field.Amplitude * (v / 2f - _field.HeightOffset + _field.IsoLevel / 255f) - 1f);
        return p.Y <= top;
    }

    private float Value(float c)
    {
        static float EaseOut(float x) => 1f - (1f - x) * (1f - x);
        float t = _grid.Threshold;
        if (c >= t)
        {
            float u = t >= 1f ? 0f : Math.Clamp((c - t) / (1f - t), 0f, 1f);
            return _grid.MinimalValue + (_grid.UsualValue - _grid.MinimalValue) * Math.Clamp(EaseOut(u), 0f, 1f);
        }
        float w = t <= 0f ? 0f : Math.Clamp(c / t, 0f, 1f);
        return -0.1f + (_grid.MinimalValue + 0.1f) * Math.Clamp(EaseOut(w), 0f, 1f);
    }
}
