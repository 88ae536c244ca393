using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Effects;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;

namespace Gloop.Rendering;

/// <summary>
/// The game's particle effects as object templates: a puff (a soft ring of discs bursting
/// outwards) and drops (small blobs flung up that fall back), each in a blob colour. Instances
/// destroy themselves when played out.
/// </summary>
public static class EffectTemplates
{
    private static Material? s_material;

    /// <summary>The shared particle material.</summary>
    public static Material ParticleMaterial => s_material ??= new Material(GameShaders.Particles) { Name = "Particles" };

    /// <summary>A puff of the colour.</summary>
    public static ObjectTemplate Puff(MetaballColor color) => new($"{color}Puff", obj => Configure(obj, color, puff: true));

    /// <summary>Drops of the colour.</summary>
    public static ObjectTemplate Drops(MetaballColor color) => new($"{color}Drops", obj => Configure(obj, color, puff: false));

    /// <summary>The designer record of the six effects, filled with these templates.</summary>
    public static Effects CreateEffects() => new()
    {
        RedDrops = Drops(MetaballColor.Yellow),
        GreenDrops = Drops(MetaballColor.Blue),
        BlueDrops = Drops(MetaballColor.Red),
        YellowPuffEffect = Puff(MetaballColor.Yellow),
        BluePuffEffect = Puff(MetaballColor.Blue),
        RedPuffEffect = Puff(MetaballColor.Red),
    };

    private static void Configure(GameObject obj, MetaballColor color, bool puff)
    {
        Vector4 rgba = ColorUtilities.HSV2RGBA(MetaballColorConverter.ConvertEnumToFloat3(color));
        ParticleSystem ps = obj.AddComponent<ParticleSystem>();
        // A hash of the name that is the same in every process (string.GetHashCode is not), so a
        // replay of a run shows the same particles.
        ps.Seed = StableHash(obj.Name) ^ (int)color;
        if (puff)
        {
            ps.BurstCount = 14;
            ps.Lifetime = 0.55f;
            ps.StartSpeed = 2.6f;
            ps.Spread = 1f;
            ps.Direction = Vector3.UnitY;
            ps.Drag = 3f;
            ps.StartSize = 0.42f;
            ps.EndSize = 0.12f;
            ps.StartColor = Vector4.Lerp(rgba, Vector4.One, 0.45f) with { W = 0.85f };
            ps.EndColor = Vector4.Lerp(rgba, Vector4.One, 0.7f) with { W = 0f };
        }
        else
        {
            ps.BurstCount = 10;
            ps.Lifetime = 0.8f;
            ps.StartSpeed = 3.8f;
            ps.Spread = 0.55f;
            ps.Direction = Vector3.UnitY;
            ps.Gravity = new Vector3(0f, -12f, 0f);
            ps.Drag = 0.4f;
            ps.StartSize = 0.2f;
            ps.EndSize = 0.12f;
            ps.StartColor = rgba;
            ps.EndColor = rgba with { W = 0.2f };
        }
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = ParticleMaterial;
    }

    // FNV-1a over the UTF-16 code units.
    private static int StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s)
        {
            h = (h ^ c) * 16777619;
        }
        return (int)h;
    }
}
