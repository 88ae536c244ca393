namespace Gloop.Engine;

/// <summary>
/// Marks a private field as a designer value: one a designer sets, kept private so that code does
/// not change it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerFieldAttribute : Attribute
{
}
