namespace Gloop.Engine.UI;

/// <summary>What a text field accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable text on one line.</summary>
    Standard,

    /// <summary>A whole number: digits and one leading minus.</summary>
    IntegerNumber,

    /// <summary>A decimal number: digits, one leading minus and one decimal point (a typed comma counts as the point).</summary>
    DecimalNumber,
}
