namespace Gloop.Tests;

/// <summary>A test that starts its own Xvfb: skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XServer.FindOnPath("Xvfb") is null)
        {
            Skip = "Xvfb is not installed: this window test cannot run here";
        }
    }
}
