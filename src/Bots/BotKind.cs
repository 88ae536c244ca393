namespace Gloop.Bots;

/// <summary>Who plays a level when no person does.</summary>
public enum BotKind
{
    /// <summary>Nobody: the devices steer.</summary>
    None,

    /// <summary>The route bot: wins every level without a hurt (<see cref="AutoPlay"/>).</summary>
    Good,

    /// <summary>The bot that plays badly on purpose: random steering, wrong blobs, every flow of the screens (<see cref="BadBot"/>).</summary>
    Bad,

    /// <summary>Each attempt, one of the two at random.</summary>
    Mixed,

    /// <summary>The bot that plays as a person at the keys does: eight directions, sharp turns, stops, circles, hurts mid-chain (<see cref="PersonBot"/>).</summary>
    Person,
}
