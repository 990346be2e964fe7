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
