namespace Gloop.Engine.Rendering;

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh with a material, on the object's layer.
/// Enabled renderers register with their world's <see cref="RenderRegistry"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    private MeshFilter? _filter;

    /// <summary>The material the mesh is drawn with (null draws nothing).</summary>
    public Material? Material { get; set; }

    /// <summary>Same as <see cref="Material"/>: materials are shared by reference.</summary>
    public Material? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    /// <summary>Draw both faces of every triangle (back faces lit by their flipped normals).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Rendering layers the renderer is on (all by default); filtering compares them bitwise.</summary>
    public uint RenderingLayerMask { get; set; } = uint.MaxValue;

    /// <summary>Tie-breaker for renderers of one queue; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The mesh filter on the same object, looked up once.</summary>
    public MeshFilter? Filter => _filter ??= GetComponent<MeshFilter>();

    /// <inheritdoc />
    protected override void OnEnable() => World.Rendering.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.Rendering.Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => World.Rendering.Remove(this);
}
