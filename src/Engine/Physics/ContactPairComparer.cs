namespace Gloop.Engine.Physics;

/// <summary>Sorts contact pairs by key without boxing.</summary>
internal readonly struct ContactPairComparer : IComparer<ContactPair>
{
    public int Compare(ContactPair x, ContactPair y) => x.Key.CompareTo(y.Key);
}
