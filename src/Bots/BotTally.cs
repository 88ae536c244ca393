namespace Gloop.Bots;

/// <summary>What a bot session's attempts came to and what its bots pressed; counted by <see cref="GameInvariants"/> and the bots.</summary>
internal sealed class BotTally
{
    /// <summary>Victory screens shown.</summary>
    public int Victories { get; set; }

    /// <summary>Fail screens shown.</summary>
    public int Fails { get; set; }

    /// <summary>Hurts (a wrong blob, or a wrong contact between free blobs).</summary>
    public int Hurts { get; set; }

    /// <summary>Second lives asked for, and granted (the fail screen went away).</summary>
    public (int Asked, int Granted) SecondLives { get; set; }

    /// <summary>Restarts pressed.</summary>
    public int Restarts { get; set; }

    /// <summary>Next level pressed.</summary>
    public int NextLevels { get; set; }

    /// <summary>Magnet rewards asked for, and granted (the blobs turned magnetic).</summary>
    public (int Asked, int Granted) Magnets { get; set; }

    /// <summary>Bonus blob rewards asked for, and granted (a blob that is not the level's joined the player).</summary>
    public (int Asked, int Granted) Bonuses { get; set; }

    /// <summary>Sound and vibration switches flipped.</summary>
    public int Toggles { get; set; }

    /// <summary>Adverts closed early with their close button.</summary>
    public int AdvertsClosed { get; set; }

    /// <summary>Broken invariants found (each is also logged as an error).</summary>
    public int InvariantsBroken { get; set; }

    /// <summary>One line for reports.</summary>
    public override string ToString() =>
        $"victories {Victories}, fails {Fails}, hurts {Hurts}, second lives {SecondLives.Granted}/{SecondLives.Asked}, restarts {Restarts}, next {NextLevels}, " +
        $"magnets {Magnets.Granted}/{Magnets.Asked}, bonus blobs {Bonuses.Granted}/{Bonuses.Asked}, toggles {Toggles}, adverts closed {AdvertsClosed}, invariants broken {InvariantsBroken}";
}
