namespace Gloop.Gameplay;

/// <summary>Helpers over the three blob colours.</summary>
public static class MetaballColors
{
    /// <summary>The one of three values that goes with a colour; null (default) for a value outside the three.</summary>
    public static T? Pick<T>(MetaballColor color, T? yellow, T? blue, T? red)
        where T : class => color switch
        {
            MetaballColor.Yellow => yellow,
            MetaballColor.Blue => blue,
            MetaballColor.Red => red,
            _ => null,
        };

    /// <summary>Whether the value is one of the three blob colours.</summary>
    public static bool IsColor(MetaballColor c) => c is MetaballColor.Yellow or MetaballColor.Blue or MetaballColor.Red;
}
