namespace Gloop.Tests;

/// <summary>
/// A test of the game in a window on a private Xvfb display (<see cref="XServer"/>). Where Xvfb
/// is not installed, or xdotool for a test that sends real input (<see cref="RealInput"/>), the
/// test is reported skipped with the reason.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool _realInput;

    /// <summary>Skips the test, with the reason, where Xvfb is missing.</summary>
    public WindowFactAttribute() => Skip = XServer.Missing(realInput: false);

    /// <summary>Whether the test sends real X input events (xdotool) as well.</summary>
    public bool RealInput
    {
        get => _realInput;
        set
        {
            _realInput = value;
            Skip = XServer.Missing(value);
        }
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    private bool _realInput;

    /// <summary>Skips the theory, with the reason, where Xvfb is missing.</summary>
    public WindowTheoryAttribute() => Skip = XServer.Missing(realInput: false);

    /// <summary>Whether the theory sends real X input events (xdotool) as well.</summary>
    public bool RealInput
    {
        get => _realInput;
        set
        {
            _realInput = value;
            Skip = XServer.Missing(value);
        }
    }
}
