/*
 * Runs the audio device against whatever sound hardware the machine has, so the test must hold
 * both with a real device and with the silent fallback. The constructor makes a temporary folder
 * and collects log lines in a list, the test plays a tone written by WriteTone, and Dispose undoes
 * the setup. Log settings are static, so they have to be put back for other tests.
 */
using Desktop.Audio;
using Engine;
using Xunit;

namespace Desktop.Tests.Audio;

public sealed class RaylibAudioDeviceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "raylib-audio-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string Message, LogLevel Level)> lines = new();
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body turns the console off.
    /// </summary>
    private readonly bool consoleWas = Log.ConsoleEnabled;

    public RaylibAudioDeviceTests()
    {
        Directory.CreateDirectory(dir);
        Log.ConsoleEnabled = false;
        Log.MessageLoggedThreaded += OnLog;
    }

    public void Dispose()
    {
        // The event is static: without this, it would keep the instance alive and go on adding
        // lines.
        Log.MessageLoggedThreaded -= OnLog;
        Log.ConsoleEnabled = consoleWas;
        Directory.Delete(dir, true);
    }

    private void OnLog(string message, string stack, LogLevel level)
    {
        // A list does not bear adds from several threads at once, hence the lock.
        lock (lines) lines.Add((message, level));
    }

    /// <summary>A 16-bit mono sine tone.</summary>
    private string WriteTone(string name, float seconds)
    {
        const int rate = 22050;
        int samples = (int)(rate * seconds);
        var path = Path.Combine(dir, name);
        using var w = new BinaryWriter(File.Create(path));
        // The u8 literals write bare bytes, where a string would get a length prefix. The size
        // counts what follows it: 0.3 seconds are 6615 samples or 13230 data bytes, so 13266 is
        // written here.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // The casts matter: these fields are two bytes wide, and an int would write four and shift
        // the rest of the header.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(MathF.Sin(i * 440f * MathF.Tau / rate) * 8000));
        return path;
    }

    [Fact]
    public void Opens_a_device_or_falls_back_to_silent_with_one_line_and_plays_through_either()
    {
        var device = RaylibAudioDevice.Create();
        try
        {
            if (device.IsSilent)
            {
                var line = Assert.Single(lines);
                Assert.Equal(LogLevel.Warning, line.Level);
                Assert.Contains("audio is silent", line.Message);
            }
            else
            {
                Assert.Empty(lines);
            }

            var tone = AudioClip.FromFile(WriteTone("tone.wav", 0.3f), out var error)!;
            Assert.Null(error);
            int voice = device.Play(tone, 0.2f, 1f, loop: true, 0f);
            Assert.True(voice > 0);
            device.SetVolume(voice, 0.1f);
            device.Pause(voice);
            device.Resume(voice);
            device.Stop(voice);
            device.Stop(voice); // a stopped voice is ignored

            if (!device.IsSilent)
            {
                // A file that is no sound: no voice, one line however often it is asked for.
                var bad = new AudioClip("bad", Path.Combine(dir, "missing.wav"), 0.5f);
                // Zero means no voice. The second call must fail the same way without logging
                // again.
                Assert.Equal(0, device.Play(bad, 1f, 1f, false, 0f));
                Assert.Equal(0, device.Play(bad, 1f, 1f, false, 0f));
                Assert.Single(lines, l => l.Message.Contains("missing.wav", StringComparison.Ordinal));

                // A forgotten clip stays decoded while a voice plays it and goes when that voice ends.
                var real = (RaylibAudioDevice)device;
                // Only the tone counts; the clip that failed to load leaves no entry.
                Assert.Equal(1, real.LoadedCount);
                int playing = device.Play(tone, 0.1f, 1f, loop: true, 0f);
                device.Forget(tone);
                Assert.Equal(1, real.LoadedCount);
                device.Stop(playing);
                Assert.Equal(0, real.LoadedCount);
                Assert.True(device.Play(tone, 0.1f, 1f, loop: false, 0f) > 0); // read again
                Assert.Equal(1, real.LoadedCount);
                // Played once and forgotten, the clip goes when that voice ends by itself.
                device.Forget(tone);
                // Polls for up to about 3 seconds, far longer than the 0.3 second tone, and stops
                // as soon as the clip is gone.
                for (int waited = 0; waited < 3000 && real.LoadedCount > 0; waited += 10) Thread.Sleep(10);
                Assert.Equal(0, real.LoadedCount);

                // A closed device plays nothing more.
                real.Dispose();
                Assert.Equal(0, device.Play(tone, 0.1f, 1f, loop: false, 0f));
            }
        }
        finally
        {
            (device as IDisposable)?.Dispose();
        }
    }
}
