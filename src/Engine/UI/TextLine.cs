namespace Gloop.Engine.UI;

/// <summary>One laid-out line of a text: where it starts, how many characters it has and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
