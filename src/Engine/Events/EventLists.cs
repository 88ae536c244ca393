namespace Gloop.Engine.Events;

/// <summary>Copy-on-write helpers shared by the event types.</summary>
internal static class EventLists
{
    /// <summary>A copy without the last entry equal to <paramref name="item"/> (delegates compare by target and method).</summary>
    public static TDelegate[] RemoveLast<TDelegate>(TDelegate[] list, TDelegate item)
        where TDelegate : Delegate
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (list[i].Equals(item))
            {
                var copy = new TDelegate[list.Length - 1];
                Array.Copy(list, 0, copy, 0, i);
                Array.Copy(list, i + 1, copy, i, list.Length - i - 1);
                return copy;
            }
        }
        return list;
    }
}
