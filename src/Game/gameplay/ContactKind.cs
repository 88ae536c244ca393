namespace Gloop.Gameplay;

/// <summary>What a contact did, as the rules report it (one row each in <see cref="ContactReport"/>).</summary>
public enum ContactKind
{
    /// <summary>The player absorbed a free blob of its colour.</summary>
    Absorbed,

    /// <summary>A blob that follows the player swept up a free blob of its own colour.</summary>
    ChainAbsorbed,

    /// <summary>A free blob of another colour hurt the player.</summary>
    Hurt,

    /// <summary>Two free blobs of different colours touched: one of them is sent to the player as a hurt.</summary>
    FreeBlobsHurt,

    /// <summary>The bonus-blob reward joined the player.</summary>
    BonusBlob,
}
