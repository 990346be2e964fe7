/*
 * Checks which XDebug calls reach the log, and with what prefix, for a given mask and key. The
 * mask and the key names are static and so shared between tests: the constructor registers the
 * names through LogHelper.Init and then closes the mask, a test opens what it needs, and Dispose
 * closes it again. Output is read from the LogCapture, which exists before the constructor body
 * runs.
 */
using Engine;
using Xunit;

namespace Framework.Log.Tests.Api;

public sealed class XDebugTests : IDisposable
{
    private readonly LogCapture capture = new(quiet: true);

    public XDebugTests()
    {
        LogHelper.Init();
        // Has to follow Init, which opens every key; the other way round, tests would start with
        // all output on.
        XDebug.SetLogActive(LogHelper.NOLOG);
    }

    public void Dispose()
    {
        // The mask is closed while the capture is still in place.
        XDebug.SetLogActive(LogHelper.NOLOG);
        capture.Dispose();
    }

    /// <summary>
    /// The keys include no bits, the top bit alone and all bits; none shares a bit with an empty
    /// mask.
    /// </summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(LogHelper.MKA)]
    [InlineData(LogHelper.SYS)]
    [InlineData(0x80000000u)]
    [InlineData(0xFFFFFFFFu)]
    public void Mask_zero_silences_every_level_for_every_key(uint key)
    {
        XDebug.Log("x", key);
        XDebug.LogWarning("x", key);
        XDebug.LogError("x", key);
        XDebug.LogErrorFormat(key, "{0}", "x");

        Assert.Empty(capture.Lines);
        Assert.False(XDebug.Active(key));
    }

    /// <summary>
    /// An expected value of null means that no line is written. MKC shares a bit with MKA and gets
    /// through, while MKB does not. NOLOG as a key has no bits, so even ALLLOG leaves it silent.
    /// Null content prints as nothing after the prefix.
    /// </summary>
    [Theory]
    // Top bit has no name; the audio manager's miss prints as "NoName".
    [InlineData(LogHelper.ALLLOG, 0x80000000u, "no audio:Boom", "[NoName]no audio:Boom")]
    // A key of several bits is active when any one of them is open; its name is looked up whole.
    [InlineData(LogHelper.MKA, LogHelper.MKC, "m", "[mkc]m")]
    [InlineData(LogHelper.MKA, LogHelper.MKB, "m", null)]
    [InlineData(LogHelper.ALLLOG, LogHelper.NOLOG, "m", null)]
    [InlineData(LogHelper.ALLLOG, LogHelper.CLIENT_HOT, "load", "[c_hot]load")]
    [InlineData(LogHelper.ALLLOG, LogHelper.SYS, "NO AD:7", "[sys]NO AD:7")]
    [InlineData(LogHelper.Net, LogHelper.Net, null, "[net]")]
    public void Emits_prefixed_line_only_for_active_keys(uint mask, uint key, string? content, string? expected)
    {
        XDebug.SetLogActive(mask);

        XDebug.LogError(content, key);

        if (expected is null) Assert.Empty(capture.Lines);
        else Assert.Equal((expected, LogLevel.Error), Assert.Single(capture.Lines));
    }

    [Fact]
    public void Each_call_logs_at_its_own_level()
    {
        XDebug.SetLogActive(LogHelper.ALLLOG);

        XDebug.Log(42, LogHelper.SYS);
        XDebug.LogWarning("w", LogHelper.SYS);
        XDebug.LogError("e", LogHelper.SYS);

        Assert.Equal(
            new[] { ("[sys]42", LogLevel.Info), ("[sys]w", LogLevel.Warning), ("[sys]e", LogLevel.Error) },
            capture.Lines);
    }

    /// <summary>
    /// The third row passes null for the arguments, and the format text then comes out as it is.
    /// </summary>
    [Theory]
    [InlineData("no reply for {0}", new object[] { 1003 }, "[net]no reply for 1003")]
    [InlineData("{0}-{1}", new object[] { "a", "b" }, "[net]a-b")]
    [InlineData("plain", null, "[net]plain")]
    public void LogErrorFormat_puts_the_name_before_the_callers_format(string format, object[]? args, string expected)
    {
        XDebug.SetLogActive(LogHelper.ALLLOG);

        XDebug.LogErrorFormat(LogHelper.Net, format, args);

        Assert.Equal((expected, LogLevel.Error), Assert.Single(capture.Lines));
    }

    [Fact]
    public void A_key_name_with_braces_does_not_break_the_callers_format()
    {
        // If the name were joined to the caller's format, {x} would be read as a placeholder and
        // formatting would throw. The name must therefore be added as plain text.
        XDebug.AddKeyInfo(0x100, "odd{x}");
        XDebug.SetLogActive(0x100);

        XDebug.LogErrorFormat(0x100, "v={0}", 5);

        Assert.Equal("[odd{x}]v=5", Assert.Single(capture.Lines).Message);
    }

    [Fact]
    public void Registering_a_key_twice_keeps_the_later_name()
    {
        XDebug.AddKeyInfo(0x200, "first");
        XDebug.AddKeyInfo(0x200, "second");

        Assert.Equal("second", XDebug.Key2Name(0x200));
        // No test here names 0x400, so the lookup falls back to NoName.
        Assert.Equal("NoName", XDebug.Key2Name(0x400));
    }

    [Fact]
    public void Init_opens_every_key()
    {
        // The constructor has closed the mask since its own Init, so ALLLOG below can only come
        // from this second call.
        LogHelper.Init();

        Assert.Equal(LogHelper.ALLLOG, XDebug.State);
        Assert.Equal("mka", XDebug.Key2Name(LogHelper.MKA));
        Assert.Equal("mkb", XDebug.Key2Name(LogHelper.MKB));
    }
}
