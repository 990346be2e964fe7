/*
 * Pins down which command lines CommandLineParser.TryParse accepts, the values it stores and the
 * wording of its refusals. Two tests read back the options of good lines, including the defaults
 * of an empty one, and a theory checks the error text of bad ones. Each call gets a plain array of
 * arguments, as a shell would have split them.
 */
using Desktop.CommandLine;
using Xunit;

namespace Desktop.Tests.Api;

public class CommandLineParserTests
{
    /// <summary>
    /// --headless cannot join this line, since the parser refuses it together with --screenshot;
    /// the next test covers it. The log file is given in the form with an equals sign, the other
    /// values as separate arguments.
    /// </summary>
    [Fact]
    public void EveryOptionIsStored()
    {
        Assert.True(CommandLineParser.TryParse(new[]
        {
            "--frames", "120", "--screenshot", "/tmp/a.png", "--bot", "walk", "--level", "3",
            "--data-dir", "/tmp/data", "--log-keys", "0x10003", "--log-file=/tmp/log.txt", "--gallery", "poses",
            "--server", "http://10.0.0.7:6000/", "--nickname", " Pip ",
        }, out var o, out var error), error);
        Assert.False(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("/tmp/a.png", o.Screenshot);
        Assert.Equal(BotMode.Walk, o.Bot);
        Assert.Equal(3, o.Level);
        Assert.Equal("/tmp/data", o.DataDirectory);
        // Key codes may be hexadecimal, as here (0x10003 is 65539), or decimal, as in the next
        // test.
        Assert.Equal(0x10003UL, o.LogKeys);
        Assert.Equal("/tmp/log.txt", o.LogFile);
        Assert.Equal("poses", o.Gallery);
        // The slash at the end of the address is dropped, and below the spaces around the
        // nickname.
        Assert.Equal("http://10.0.0.7:6000", o.Server);
        Assert.Equal("Pip", o.Nickname);
    }

    [Fact]
    public void NoArgumentsMeansTheWindowedGameWithoutLimits()
    {
        Assert.True(CommandLineParser.TryParse(Array.Empty<string>(), out var o, out _));
        Assert.False(o.Headless);
        // Zero comes only from leaving the option out: an explicit --frames 0 is refused in the
        // theory below.
        Assert.Equal(0, o.Frames);
        Assert.Equal(BotMode.None, o.Bot);
        Assert.Null(o.Level);
        Assert.Null(o.LogKeys);
        Assert.True(CommandLineParser.TryParse(new[] { "--headless", "--bot", "stand", "--log-keys", "65536" }, out o, out _));
        Assert.True(o.Headless);
        Assert.Equal(BotMode.Stand, o.Bot);
        Assert.Equal(65536UL, o.LogKeys);

        // The edges of what is allowed: the first and the last level, a nickname of 16 characters.
        Assert.True(CommandLineParser.TryParse(new[] { "--level", "5", "--nickname", "SixteenLettersOk" }, out o, out var error), error);
        Assert.Equal((5, "SixteenLettersOk"), (o.Level, o.Nickname));
        Assert.True(CommandLineParser.TryParse(new[] { "--level", "1" }, out o, out error), error);
        Assert.Equal(1, o.Level);
    }

    /// <summary>
    /// Each row holds a command line and a piece of text its error must contain. Where the text is
    /// longer than the option's name, the wording itself is fixed, so changing a message in the
    /// parser means changing the row.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--level 0", "--level")]
    [InlineData("--level 6", "from 1 to 5")]
    [InlineData("--level -5", "--level")]
    [InlineData("--level 99999999999", "--level")]
    [InlineData("--bot run", "--bot")]
    [InlineData("--log-keys 0xZZ", "--log-keys")]
    [InlineData("--log-keys 0x", "--log-keys")]
    [InlineData("--screenshot --headless", "--screenshot")]
    [InlineData("--headless --screenshot x.png", "--screenshot")]
    [InlineData("--frames 2 --frames 3", "more than once")]
    [InlineData("--speed 3", "unknown option '--speed'")]
    [InlineData("--speed=3", "unknown option '--speed=3'")]
    [InlineData("stray", "unknown option 'stray'")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--server 127.0.0.1:5080", "--server")]
    [InlineData("--server ftp://host:21", "--server")]
    [InlineData("--server http://host:5080/GameStatic.asmx", "--server")]
    [InlineData("--server http://user:pw@host:5080", "--server")]
    [InlineData("--nickname ThisNameIsFarTooLong", "--nickname")]
    [InlineData("--nickname Pi\tp", "--nickname needs 1 to 16 printable characters, not 'Pi\\tp'")]
    [InlineData("--nickname Pi\u001bp", "--nickname needs 1 to 16 printable characters, not 'Pi\\u001Bp'")]
    [InlineData("--screenshot=", "--screenshot needs a file name")]
    [InlineData("--data-dir=", "--data-dir needs a folder")]
    [InlineData("--log-file=", "--log-file needs a file name")]
    [InlineData("stray\nline", "unknown option 'stray\\nline'")]
    [InlineData("--nickname Pi\np", "'Pi\\np'")]
    [InlineData("--level 4\r\n", "'4\\r\\n'")]
    public void BadArgumentsGiveOneLineNamingTheProblem(string line, string mentioned)
    {
        // Splits at spaces only, so tabs and line breaks stay inside an argument: "--level 4\r\n"
        // becomes "--level" and "4\r\n".
        Assert.False(CommandLineParser.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(mentioned, error);
        // The error quotes the bad argument, so control characters in it must come out escaped, or
        // the message would spread over several lines.
        Assert.DoesNotContain(error, char.IsControl);
    }
}
