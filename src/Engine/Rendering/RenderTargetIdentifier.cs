namespace Gloop.Engine.Rendering;

/// <summary>
/// Names a render target or texture in recorded commands: the camera target, a temporary target
/// by its shader property id, or a texture object.
/// </summary>
public readonly record struct RenderTargetIdentifier
{
    private RenderTargetIdentifier(RenderTargetKind kind, int nameId, Texture? texture)
    {
        Kind = kind;
        NameId = nameId;
        Texture = texture;
    }

    /// <summary>Identifies nothing.</summary>
    public static RenderTargetIdentifier None => default;

    /// <summary>The current camera's colour target.</summary>
    public static RenderTargetIdentifier CameraTarget => new(RenderTargetKind.CameraTarget, -1, null);

    /// <summary>The window's back buffer (written by the pipeline's final copy only).</summary>
    public static RenderTargetIdentifier Screen => new(RenderTargetKind.Screen, -1, null);

    /// <summary>What is identified.</summary>
    public RenderTargetKind Kind { get; }

    /// <summary>Shader property id for <see cref="RenderTargetKind.PropertyName"/>, else −1.</summary>
    public int NameId { get; }

    /// <summary>The texture for <see cref="RenderTargetKind.Texture"/>.</summary>
    public Texture? Texture { get; }

    /// <summary>The temporary target or global texture of the property id.</summary>
    public static RenderTargetIdentifier FromNameId(int nameId) => new(RenderTargetKind.PropertyName, nameId, null);

    /// <summary>The temporary target or global texture of the property name.</summary>
    public static RenderTargetIdentifier FromName(string name) => FromNameId(Shader.PropertyToID(name));

    /// <summary>A texture object (null identifies nothing).</summary>
    public static RenderTargetIdentifier FromTexture(Texture? texture) => texture is null ? None : new(RenderTargetKind.Texture, -1, texture);

    /// <summary>A property id as a target.</summary>
    public static implicit operator RenderTargetIdentifier(int nameId) => FromNameId(nameId);

    /// <summary>A texture as a target.</summary>
    public static implicit operator RenderTargetIdentifier(Texture? texture) => FromTexture(texture);

    /// <inheritdoc />
    public override string ToString() => Kind switch
    {
        RenderTargetKind.CameraTarget => "CameraTarget",
        RenderTargetKind.PropertyName => Shader.PropertyName(NameId),
        RenderTargetKind.Texture => Texture!.Name.Length > 0 ? Texture.Name : "Texture",
        RenderTargetKind.Screen => "Screen",
        _ => "None",
    };
}
