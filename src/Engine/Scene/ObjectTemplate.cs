namespace Gloop.Engine;

/// <summary>
/// A recipe for an object (and its children): code fills a freshly created root. Instances are
/// made with <see cref="World.Instantiate"/>; every component of the instance wakes only after
/// the recipe has finished, so designer values set by the recipe are in place at Awake.
/// </summary>
public sealed class ObjectTemplate(string name, Action<GameObject> build)
{
    /// <summary>Name given to every instance's root.</summary>
    public string Name { get; } = name;

    /// <summary>Fills the root of a new instance.</summary>
    public Action<GameObject> Build { get; } = build;

    /// <inheritdoc />
    public override string ToString() => Name;
}
