using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Effects;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;

namespace Gloop.Rendering;

/// <summary>
/// The game's particle effects as object templates, each in a blob colour: a puff (soft round
/// drops of paint thrown out sideways from a blob's skin, spreading, shrinking and fading), drops
/// (small blobs flung up that fall back) and the hurt burst (darker droplets and a shock ring).
/// The systems simulate in world space, so a burst stays where it was thrown while its blob
/// moves on. Instances destroy themselves when played out. Where the world has a
/// <see cref="ParticleBatch"/> (the level scene) every particle is drawn in one call.
/// </summary>
public static class EffectTemplates
{
    private static Material? s_material;

    /// <summary>The shared particle material.</summary>
    public static Material ParticleMaterial => s_material ??= new Material(GameShaders.Particles) { Name = "Particles" };

    /// <summary>A puff of the colour (its shade read from the colour table when placed).</summary>
    internal static ObjectTemplate Puff(MetaballColor color) => new($"{color}Puff", obj => ConfigurePuff(obj, color, RgbaOf(color)));

    /// <summary>A puff of a designer colour.</summary>
    internal static ObjectTemplate Puff(MetaballColor color, Vector4 rgba) => new($"{color}Puff", obj => ConfigurePuff(obj, color, rgba));

    /// <summary>Drops of the colour.</summary>
    internal static ObjectTemplate Drops(MetaballColor color) => new($"{color}Drops", obj => ConfigureDrops(obj, color, RgbaOf(color)));

    /// <summary>The hurt burst of a designer colour: darker droplets flung out and a ring that spreads and fades.</summary>
    internal static ObjectTemplate Hurt(MetaballColor color, Vector4 rgba) => new($"{color}Hurt", obj => ConfigureHurt(obj, color, rgba));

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

    /// <summary>A blob colour as red, green, blue and alpha, from the colour table.</summary>
    internal static Vector4 RgbaOf(MetaballColor color) => ColorUtilities.HSV2RGBA(MetaballColorConverter.ConvertEnumToFloat3(color));

    private static void ConfigurePuff(GameObject obj, MetaballColor color, Vector4 rgba)
    {
        ParticleSystem ps = AddSystem(obj, color);
        ps.BurstCount = 14;
        ps.MaxParticles = 48;
        ps.Lifetime = 0.5f;
        ps.LifetimeJitter = 0.15f;
        ps.StartSpeed = 3.4f;
        ps.SpeedJitter = 1.1f;
        ps.Direction = Vector3.UnitY;
        ps.Spread = 1f;
        ps.VerticalScale = 0.45f;
        ps.EmitRadius = 0.35f;
        ps.Drag = 4.5f;
        ps.Gravity = new Vector3(0f, -1.5f, 0f);
        ps.StartSize = 0.36f;
        ps.EndSize = 0.06f;
        ps.SizeJitter = 0.35f;
        ps.ShadeJitter = 0.1f;
        ps.FadeIn = 0.06f;
        ps.StartColor = rgba with { W = 1f };
        ps.EndColor = Vector4.Lerp(rgba, Vector4.One, 0.3f) with { W = 0f };
    }

    private static void ConfigureDrops(GameObject obj, MetaballColor color, Vector4 rgba)
    {
        ParticleSystem ps = AddSystem(obj, color);
        ps.BurstCount = 10;
        ps.Lifetime = 0.8f;
        ps.StartSpeed = 3.8f;
        ps.Spread = 0.55f;
        ps.Direction = Vector3.UnitY;
        ps.Gravity = new Vector3(0f, -12f, 0f);
        ps.Drag = 0.4f;
        ps.StartSize = 0.2f;
        ps.EndSize = 0.12f;
        ps.SizeJitter = 0.25f;
        ps.StartColor = rgba;
        ps.EndColor = rgba with { W = 0.2f };
    }

    private static void ConfigureHurt(GameObject obj, MetaballColor color, Vector4 rgba)
    {
        // Droplets in a darker, duller shade of the blob, flung out and up, falling back.
        Vector4 dark = new(rgba.X * 0.55f, rgba.Y * 0.5f, rgba.Z * 0.6f, 1f);
        ParticleSystem drops = AddSystem(obj, color);
        drops.BurstCount = 18;
        drops.MaxParticles = 32;
        drops.Lifetime = 0.7f;
        drops.LifetimeJitter = 0.2f;
        drops.StartSpeed = 4.2f;
        drops.SpeedJitter = 1.2f;
        drops.Direction = Vector3.UnitY;
        drops.Spread = 0.9f;
        drops.VerticalScale = 0.8f;
        drops.EmitRadius = 0.3f;
        drops.Gravity = new Vector3(0f, -11f, 0f);
        drops.Drag = 1.2f;
        drops.StartSize = 0.22f;
        drops.EndSize = 0.08f;
        drops.SizeJitter = 0.4f;
        drops.ShadeJitter = 0.15f;
        drops.StartColor = dark;
        drops.EndColor = dark with { W = 0f };

        GameObject ringObject = obj.World.CreateObject("Ring", obj.Transform);
        ringObject.Layer = obj.Layer;
        ParticleSystem ring = AddSystem(ringObject, color);
        ring.BurstCount = 1;
        ring.MaxParticles = 1;
        ring.Lifetime = 0.42f;
        ring.LifetimeJitter = 0f;
        ring.StartSpeed = 0f;
        ring.SpeedJitter = 0f;
        ring.Drag = 0f;
        ring.Shape = ParticleShape.Ring;
        ring.StartSize = 0.6f;
        ring.EndSize = 2.6f;
        ring.StartColor = new Vector4(1f, 0.42f, 0.38f, 0.9f);
        ring.EndColor = new Vector4(1f, 0.55f, 0.5f, 0f);
    }

    private static int StableSeed(string name)
    {
        int h = 17;
        foreach (char c in name)
        {
            h = h * 31 + c;
        }
        return h;
    }

    private static ParticleSystem AddSystem(GameObject obj, MetaballColor color)
    {
        ParticleSystem ps = obj.AddComponent<ParticleSystem>();
        // A fixed seed per effect and colour: string hashes differ between runs, these do not.
        ps.Seed = StableSeed(obj.Name) ^ ((int)color * 7919);
        ps.WorldSpace = true;
        obj.AddComponent<MeshRenderer>().Material = ParticleMaterial;
        return ps;
    }
}
