using Gloop.Engine.Haptics;

namespace Gloop.Gameplay;

/// <summary>One kind of contact: who hears it before and after the rule's own work, in order, and its haptic and sound.</summary>
internal sealed record ContactRow(ContactKind Kind, ContactListener[] Opening, ContactListener[] Closing, HapticType? Haptic, SoundsType? Sound);
