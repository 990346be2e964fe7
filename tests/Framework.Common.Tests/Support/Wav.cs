/*
 * Builds an uncompressed WAV in memory, a 44-byte header followed by one byte per sample.
 */
namespace Framework.Common.Tests.Support;

/// <summary>Small 8-bit mono WAV files for sound tests.</summary>
public static class Wav
{
    public static byte[] Tone(float seconds, int rate = 8000)
    {
        int samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The 36 counts WAVE (4), the fmt chunk (24) and the data chunk's header (8).
        w.Write("RIFF"u8); w.Write(36 + samples); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(samples);
        // Unsigned samples centre on 128, here staying within 88 to 168.
        for (int i = 0; i < samples; i++) w.Write((byte)(128 + 40 * MathF.Sin(i * 0.3f)));
        w.Flush();
        return ms.ToArray();
    }
}
