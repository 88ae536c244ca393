namespace Gloop.Gameplay;

/// <summary>The kinds of sound effect the game asks for.</summary>
internal enum SoundsType
{
    /// <summary>A blob was absorbed, or a bonus blob granted.</summary>
    GoodPop = 0,

    /// <summary>A blob of another colour was touched.</summary>
    BadPop = 1,

    /// <summary>The victory screen is shown.</summary>
    Victory = 2,

    /// <summary>The fail screen is shown.</summary>
    Fail = 3,
}
