namespace Gloop.Gameplay;

/// <summary>The three blob colours. The third is called purple on screen.</summary>
public enum MetaballColor
{
    Yellow = 0,
    Blue = 1,
    Red = 2,
}
