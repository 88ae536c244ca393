namespace Gloop.Engine.Rendering;

/// <summary>What a shader property holds.</summary>
public enum ShaderPropertyKind
{
    /// <summary>One float.</summary>
    Float,

    /// <summary>One integer.</summary>
    Int,

    /// <summary>Four floats (vectors and colours).</summary>
    Vector,

    /// <summary>A 4×4 matrix.</summary>
    Matrix,

    /// <summary>A texture object or a render target.</summary>
    Texture,

    /// <summary>An array of four-float vectors.</summary>
    VectorArray,
}
