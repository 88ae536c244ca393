namespace Gloop.Engine.Haptics;

/// <summary>The kinds of haptic feedback the game asks for.</summary>
public enum HapticType
{
    /// <summary>A soft bump (a blob absorbed).</summary>
    SoftImpact,

    /// <summary>A light tap (a button, a blob taken by a chain).</summary>
    LightImpact,

    /// <summary>A happy double pulse (a level won).</summary>
    Success,

    /// <summary>A sharp buzz (a hurt, a level lost).</summary>
    Warning,
}
