/*
 * Checks that each logging call delivers its text and level to the message stream exactly once, on
 * the thread that logged, even when one listener throws. LogCapture collects what arrives, and
 * comparing its whole list also catches extra messages.
 */
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class LogTests
{
    /// <summary>
    /// The second format row gives 1.3 because a custom .NET format rounds the midpoint 1.25 away
    /// from zero. Null text is logged as "Null".
    /// </summary>
    public static TheoryData<Action, string, LogLevel> Calls => new()
    {
        { () => Log.Info("plain"), "plain", LogLevel.Info },
        { () => Log.Warning("careful"), "careful", LogLevel.Warning },
        { () => Log.Error("broken"), "broken", LogLevel.Error },
        { () => Log.InfoFormat("{0} of {1}", 2, 3), "2 of 3", LogLevel.Info },
        { () => Log.WarningFormat("{0:0.0}", 1.25), "1.3", LogLevel.Warning },
        { () => Log.ErrorFormat("no {0}", "file"), "no file", LogLevel.Error },
        { () => Log.ErrorFormat("bad {0} {5}", "args"), "bad {0} {5}", LogLevel.Error }, // a format that does not fit is logged as written
        { () => Log.Info(null), "Null", LogLevel.Info },
        { () => Log.InfoFormat(null!, 1), "Null", LogLevel.Info },
        { () => Log.WarningFormat("none {0}", null!), "none {0}", LogLevel.Warning }, // no argument array at all
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachLevelAndFormatReachesTheStreamOnce(Action call, string message, LogLevel level)
    {
        using var log = new LogCapture(quiet: true);
        call();
        Assert.Equal(new[] { (message, level) }, log.Lines);
    }

    [Fact]
    public void TheStreamIsRaisedOnTheLoggingThreadAndAFailingListenerSilencesNoOther()
    {
        int? seenOn = null;
        void Throwing(string m, string s, LogLevel l) => throw new InvalidOperationException("listener fault");
        void Recording(string m, string s, LogLevel l) { if (m == "from worker") seenOn = Environment.CurrentManagedThreadId; }
        using var quiet = new LogCapture(quiet: true);
        // The throwing listener is added first, so a plain event call would stop there and never
        // reach the recording one.
        Log.MessageLoggedThreaded += Throwing;
        Log.MessageLoggedThreaded += Recording;
        try
        {
            int workerId = 0;
            var worker = new Thread(() => { workerId = Environment.CurrentManagedThreadId; Log.Warning("from worker"); });
            worker.Start();
            // Waiting for the worker to end makes both ids ready to compare.
            worker.Join();
            Assert.Equal(workerId, seenOn);
        }
        finally
        {
            // The event is static, so listeners left on it would also run in later tests.
            Log.MessageLoggedThreaded -= Throwing;
            Log.MessageLoggedThreaded -= Recording;
        }
    }
}
