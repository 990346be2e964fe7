using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using ZLogger;
using MelLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Benchmarks.Spine;

/// <summary>What a log call costs when its key or level is off: the keyed logger beside Serilog's and ZLogger's level checks.</summary>
[MemoryDiagnoser]
public class DisabledLogBenchmarks
{
    private const string Message = "StateMachine no state: Hurt";

    private Serilog.ILogger serilog = null!;
    private ILoggerFactory zloggerFactory = null!;
    private ILogger zlogger = null!;

    [GlobalSetup]
    public void Setup()
    {
        XDebug.SetLogActive(LogHelper.SYS); // a mask with other keys open, as a build that logs would have
        serilog = new Serilog.LoggerConfiguration().MinimumLevel.Information().CreateLogger();
        zloggerFactory = LoggerFactory.Create(b =>
        {
            b.SetMinimumLevel(MelLogLevel.Information);
            b.AddZLoggerConsole();
        });
        zlogger = zloggerFactory.CreateLogger("bench");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        XDebug.SetLogActive(LogHelper.NOLOG);
        zloggerFactory.Dispose();
        (serilog as IDisposable)?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void XDebugInactiveKey() => XDebug.Log(Message, LogHelper.MKA);

    [Benchmark]
    public void SerilogDisabledLevel() => serilog.Debug(Message);

    [Benchmark]
    public void ZLoggerDisabledLevel() => zlogger.ZLogDebug($"{Message}");
}
