namespace Gloop.Engine.Rendering;

/// <summary>How a material's output combines with the target.</summary>
public enum BlendMode
{
    /// <summary>Overwrite the target.</summary>
    Opaque,

    /// <summary>Straight alpha: rgb × a + target × (1 − a); coverage adds up in alpha.</summary>
    Alpha,

    /// <summary>Premultiplied colour: rgb + target × (1 − a).</summary>
    Premultiplied,

    /// <summary>rgb + target.</summary>
    Additive,
}
