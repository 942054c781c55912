namespace Desktop.Tests;

/// <summary>A test that opens a real window: skipped without a display (./test starts Xvfb when there is none).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run ./test, which starts Xvfb";
    }
}
