using System.Runtime.InteropServices;
using Desktop.Window;
using Xunit;

namespace Desktop.Tests.Support;

/// <summary>A window test that sends input through the X server's test extension; skipped without a display or libXtst.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        if (!RaylibBackend.DisplayAvailable) Skip = "no X display (run under xvfb-run, as ./test.sh does)";
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out _)) Skip = "libXtst.so.6 is not installed";
    }
}
