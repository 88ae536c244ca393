namespace Gloop.Engine;

/// <summary>
/// Marks a private field as a designer value: data templates and scene files may set it by
/// name, like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerFieldAttribute : Attribute
{
}
