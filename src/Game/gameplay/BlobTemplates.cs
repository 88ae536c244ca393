using Gloop.Engine;

namespace Gloop.Gameplay;

/// <summary>Designer record of the templates the player creates: eyes, the bonus blob and the arrow.</summary>
internal sealed class BlobTemplates
{
    /// <summary>The eyes that follow the player.</summary>
    public ObjectTemplate? blobEyes;

    /// <summary>One collectible blob, used for the bonus-blob reward.</summary>
    public ObjectTemplate? blobTemplate;

    /// <summary>Height at which the eyes are placed, world units.</summary>
    public float blobEyes_Y_position = 0.2f;

    /// <summary>The arrow guide.</summary>
    public ObjectTemplate? arrow;

    /// <summary>Height at which the arrow is placed, world units.</summary>
    public float arrow_Y_position = 1.2f;
}
