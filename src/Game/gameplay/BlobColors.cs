using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.Gameplay;

/// <summary>Designer record of the three blob colours (RGBA) and the surface material.</summary>
internal sealed class BlobColors
{
    /// <summary>Designer colour of yellow.</summary>
    public Vector4 yellowColor = new(1f, 0.85f, 0.1f, 1f);

    /// <summary>Designer colour of blue.</summary>
    public Vector4 blueColor = new(0.1f, 0.45f, 1f, 1f);

    /// <summary>Designer colour of the third colour (purple on screen).</summary>
    public Vector4 redColor = new(0.6f, 0.15f, 0.9f, 1f);

    /// <summary>Material of the metaball surface.</summary>
    public Material? material;
}
