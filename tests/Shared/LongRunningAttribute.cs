namespace Gloop.Tests;

/// <summary>
/// A test that takes many times longer than most: the run starts it among the first, so the
/// suite does not wait on it alone at the end (see <see cref="CaseParallelFramework"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LongRunningAttribute : Attribute
{
}
