namespace Gloop.Engine.Rendering;

/// <summary>
/// Names a shader pass family ("StandardForward", "DefaultUnlit"); a renderer is drawn by a
/// renderer-drawing command when one pass of its material's shader carries one of the command's tags.
/// </summary>
public readonly record struct ShaderTagId(string Name)
{
    /// <summary>The tag of shader passes that declare none.</summary>
    public static ShaderTagId DefaultUnlit => new("DefaultUnlit");

    /// <inheritdoc />
    public override string ToString() => Name;
}
