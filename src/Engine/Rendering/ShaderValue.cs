using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// One shader property value, stored without boxing. A texture value names either a texture
/// object or a render target (a temporary target is found by its name id at draw time).
/// </summary>
public readonly struct ShaderValue
{
    private ShaderValue(ShaderPropertyKind kind, Vector4 vector = default, Matrix4x4 matrix = default, RenderTargetIdentifier target = default, Vector4[]? array = null, int count = 0)
    {
        Kind = kind;
        Vector = vector;
        Matrix = matrix;
        Target = target;
        Array = array;
        Count = count;
    }

    /// <summary>What the value holds.</summary>
    public ShaderPropertyKind Kind { get; }

    /// <summary>Vector, colour, or the float / integer in X.</summary>
    public Vector4 Vector { get; }

    /// <summary>Matrix value (row-vector convention: p' = p × M).</summary>
    public Matrix4x4 Matrix { get; }

    /// <summary>Texture value.</summary>
    public RenderTargetIdentifier Target { get; }

    /// <summary>Vector array (read when the draw executes, so the owner keeps it alive).</summary>
    public Vector4[]? Array { get; }

    /// <summary>Number of array entries in use.</summary>
    public int Count { get; }

    /// <summary>The float (or the integer as float).</summary>
    public float Float => Vector.X;

    /// <summary>The integer.</summary>
    public int Int => (int)Vector.X;

    /// <summary>A float value.</summary>
    public static ShaderValue FromFloat(float v) => new(ShaderPropertyKind.Float, new Vector4(v, 0, 0, 0));

    /// <summary>An integer value.</summary>
    public static ShaderValue FromInt(int v) => new(ShaderPropertyKind.Int, new Vector4(v, 0, 0, 0));

    /// <summary>A vector or colour value.</summary>
    public static ShaderValue FromVector(Vector4 v) => new(ShaderPropertyKind.Vector, v);

    /// <summary>A matrix value.</summary>
    public static ShaderValue FromMatrix(Matrix4x4 m) => new(ShaderPropertyKind.Matrix, matrix: m);

    /// <summary>A texture value.</summary>
    public static ShaderValue FromTexture(RenderTargetIdentifier t) => new(ShaderPropertyKind.Texture, target: t);

    /// <summary>A vector array value of the first <paramref name="count"/> entries.</summary>
    public static ShaderValue FromArray(Vector4[] values, int count) => new(ShaderPropertyKind.VectorArray, array: values, count: Math.Min(count, values.Length));

    /// <inheritdoc />
    public override string ToString() => Kind switch
    {
        ShaderPropertyKind.Float => Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ShaderPropertyKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ShaderPropertyKind.Vector => Vector.ToString(),
        ShaderPropertyKind.Matrix => Matrix.ToString(),
        ShaderPropertyKind.Texture => Target.ToString(),
        _ => $"[{Count}]",
    };
}
