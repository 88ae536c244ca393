namespace Gloop.Engine;

/// <summary>Frame of reference of a translation: the object's own axes or the world's.</summary>
public enum Space
{
    Self,
    World,
}
