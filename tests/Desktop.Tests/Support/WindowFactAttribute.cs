using Desktop.Window;
using Xunit;

namespace Desktop.Tests.Support;

/// <summary>A test that needs a real window; skipped where no X display is set (./test.sh provides one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibBackend.DisplayAvailable) Skip = "no X display (run under xvfb-run, as ./test.sh does)";
    }
}

/// <summary>A table of window cases; skipped, with a reason, where no X display is available.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!RaylibBackend.DisplayAvailable) Skip = "no X display (run under xvfb-run, as ./test.sh does)";
    }
}
