namespace Gloop.Engine.Effects;

/// <summary>How the particle shader draws a particle's quad.</summary>
public enum ParticleShape
{
    /// <summary>A soft round disc, brightest in the middle.</summary>
    Disc = 0,

    /// <summary>A soft ring (a shock wave): transparent in the middle.</summary>
    Ring = 1,
}
