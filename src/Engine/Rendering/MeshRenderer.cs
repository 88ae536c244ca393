namespace Gloop.Engine.Rendering;

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh with a material, on the object's layer.
/// Enabled renderers register themselves so cameras find them without searching the scene.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> s_registered = [];
    private MeshFilter? _filter;

    /// <summary>Every enabled renderer of every world, in the order they were enabled (main thread).</summary>
    public static IReadOnlyList<MeshRenderer> Registered => s_registered;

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
    protected override void OnEnable()
    {
        if (!s_registered.Contains(this))
        {
            s_registered.Add(this);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => s_registered.Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => s_registered.Remove(this);
}
