using Gloop.Engine.Haptics;

namespace Gloop.Gameplay;

/// <summary>One contact as the listeners hear it: what it was, the blob it was about, the blob that made it (none for the player), and the row's haptic and sound (none when the row has none).</summary>
internal readonly record struct Contact(ContactKind Kind, Blob Blob, Blob? By, HapticType? Haptic, SoundsType? Sound)
{
    /// <summary>Whether the contact hurt the player.</summary>
    public bool IsHurt => Kind is ContactKind.Hurt or ContactKind.FreeBlobsHurt;
}
