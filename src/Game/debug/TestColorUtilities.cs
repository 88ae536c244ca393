using System.Numerics;
using Gloop.Engine;
using Gloop.Gameplay;

namespace Gloop.DebugTools;

/// <summary>
/// Self-test of the colour conversion: at start it converts black, white, red, green and blue,
/// in that order, and hands each result with its expected triple to
/// <see cref="AssertUtilities.AreApproximatelyEqual"/>.
/// </summary>
internal sealed class TestColorUtilities : Component
{
    /// <summary>The five colours in the order converted, with the triple each should give (hue, saturation, value).</summary>
    public static readonly (Vector3 Rgb, Vector3 Hsv)[] Cases =
    [
        (new(0f, 0f, 0f), new(0f, 0f, 0f)),
        (new(1f, 1f, 1f), new(0f, 0f, 1f)),
        (new(1f, 0f, 0f), new(0f, 1f, 1f)),
        (new(0f, 1f, 0f), new(1f / 3f, 1f, 1f)),
        (new(0f, 0f, 1f), new(2f / 3f, 1f, 1f)),
    ];

    /// <summary>The triples of the last run, in the order converted.</summary>
    public List<Vector3> Results { get; } = [];

    /// <inheritdoc />
    protected override void Start()
    {
        Results.Clear();
        foreach ((Vector3 rgb, Vector3 hsv) in Cases)
        {
            Vector3 result = ColorUtilities.RGB2HSL(rgb);
            Results.Add(result);
            AssertUtilities.AreApproximatelyEqual(result, hsv);
        }
    }
}
