using Gloop.Engine.Events;
using Gloop.Engine.Haptics;

namespace Gloop.Gameplay;

/// <summary>
/// How the game answers every contact, written once: each kind of contact is one row that lists
/// who hears it, in the order the game does that work. The rules raise a contact twice, at the
/// two places where their answer goes: <see cref="Open"/> before the rule changes anything, and
/// <see cref="Close"/> after; each listener of a step runs to its end before the next step, and
/// the rule goes on only after the last. A listener registers for a step (<see cref="Listen"/>)
/// wherever it is built; the row, not the order of registration, fixes the order in which they
/// run. One per player (<see cref="Player.Contacts"/>). Main thread.
/// </summary>
internal sealed class ContactReport
{
    /// <summary>The rows, by <see cref="ContactKind"/>: the steps before the rule's own work, the steps after it, the haptic and the sound.</summary>
    public static readonly IReadOnlyList<ContactRow> Rows =
    [
        new(ContactKind.Absorbed, Opening: [ContactListener.CameraZoom], Closing: [ContactListener.Progress, ContactListener.Haptics, ContactListener.Sound, ContactListener.Advert], HapticType.SoftImpact, SoundsType.GoodPop),
        new(ContactKind.ChainAbsorbed, Opening: [], Closing: [ContactListener.Progress, ContactListener.Haptics, ContactListener.Sound, ContactListener.Advert, ContactListener.CameraZoom], HapticType.LightImpact, SoundsType.GoodPop),
        new(ContactKind.Hurt, Opening: [ContactListener.CameraZoom], Closing: [ContactListener.Bounce, ContactListener.Flash, ContactListener.Haptics, ContactListener.Sound, ContactListener.Shake, ContactListener.Progress, ContactListener.Advert], HapticType.Warning, SoundsType.BadPop),
        new(ContactKind.FreeBlobsHurt, Opening: [], Closing: [ContactListener.Flash, ContactListener.Bounce, ContactListener.Haptics, ContactListener.Sound, ContactListener.Progress, ContactListener.Advert, ContactListener.CameraZoom], HapticType.Warning, SoundsType.BadPop),
        new(ContactKind.BonusBlob, Opening: [], Closing: [ContactListener.Sound], null, SoundsType.GoodPop),
    ];

    private readonly GameEvent<Contact>[] _listeners;

    /// <summary>A report with no listener yet.</summary>
    public ContactReport()
    {
        _listeners = new GameEvent<Contact>[Enum.GetValues<ContactListener>().Length];
        for (int i = 0; i < _listeners.Length; i++)
        {
            _listeners[i] = new GameEvent<Contact>();
        }
    }

    /// <summary>The row of a kind.</summary>
    public static ContactRow RowOf(ContactKind kind) => (int)kind >= 0 && (int)kind < Rows.Count && Rows[(int)kind].Kind == kind
        ? Rows[(int)kind]
        : throw new ArgumentOutOfRangeException(nameof(kind), kind, "No row for this kind of contact");

    /// <summary>Adds a listener to a step; it hears every contact whose row has that step.</summary>
    public void Listen(ContactListener step, Action<Contact> listener) => _listeners[(int)step].AddListener(listener);

    /// <summary>Removes a listener from a step.</summary>
    public void StopListening(ContactListener step, Action<Contact> listener) => _listeners[(int)step].RemoveListener(listener);

    /// <summary>The steps that come before the rule's own work.</summary>
    public void Open(ContactKind kind, Blob blob, Blob? by = null) => Raise(RowOf(kind).Opening, kind, blob, by);

    /// <summary>The steps that come after the rule's own work.</summary>
    public void Close(ContactKind kind, Blob blob, Blob? by = null) => Raise(RowOf(kind).Closing, kind, blob, by);

    private void Raise(ContactListener[] steps, ContactKind kind, Blob blob, Blob? by)
    {
        ContactRow row = Rows[(int)kind];
        var contact = new Contact(kind, blob, by, row.Haptic, row.Sound);
        foreach (ContactListener step in steps)
        {
            _listeners[(int)step].Invoke(contact);
        }
    }
}
