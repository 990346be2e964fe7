using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// A sound file (WAV or OGG Vorbis) by path, with its format read from the file header.
/// Audio devices stream or load the file themselves.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>A clip over a sound file whose format is already known.</summary>
    public AudioClip(string name, string filePath, float length, int frequency = 44100, int channels = 1)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
        Frequency = frequency;
        Channels = channels;
    }

    /// <summary>Absolute path of the sound file.</summary>
    public string FilePath { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of channels (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public long Samples => (long)Math.Round(Length * Frequency);

    /// <summary>Reads a WAV or OGG header; null (with the reason) when the file is neither.</summary>
    public static AudioClip? FromFile(string filePath, out string? error)
    {
        error = null;
        var name = Path.GetFileNameWithoutExtension(filePath);
        try
        {
            using var stream = File.OpenRead(filePath);
            Span<byte> magic = stackalloc byte[4];
            if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4) { error = "file too short"; return null; }
            stream.Position = 0;
            if (magic.SequenceEqual("RIFF"u8)) return ReadWav(stream, name, filePath, out error);
            if (magic.SequenceEqual("OggS"u8)) return ReadOgg(stream, name, filePath, out error);
            error = "not a WAV or OGG file";
            return null;
        }
        catch (IOException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static AudioClip? ReadWav(Stream s, string name, string path, out string? error)
    {
        error = null;
        var header = new byte[12];
        s.ReadExactly(header);
        if (!header.AsSpan(8, 4).SequenceEqual("WAVE"u8)) { error = "RIFF file is not WAVE"; return null; }
        int channels = 0, rate = 0, blockAlign = 0;
        var chunk = new byte[8];
        while (s.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            if (chunk.AsSpan(0, 4).SequenceEqual("fmt "u8))
            {
                var fmt = new byte[Math.Min(size, 64u)];
                s.ReadExactly(fmt);
                if (fmt.Length < 16) { error = "WAV format chunk too short"; return null; }
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(12));
                s.Position += size - fmt.Length + (size & 1);
            }
            else if (chunk.AsSpan(0, 4).SequenceEqual("data"u8))
            {
                if (rate <= 0 || blockAlign <= 0) { error = "WAV data before a valid format chunk"; return null; }
                // A streaming writer may leave the size unset; the rest of the file is then the data.
                long bytes = size == 0 || size == uint.MaxValue ? s.Length - s.Position : Math.Min(size, s.Length - s.Position);
                return new AudioClip(name, path, (float)(bytes / blockAlign / (double)rate), rate, channels);
            }
            else
            {
                s.Position += size + (size & 1);
            }
        }
        error = "WAV file has no data chunk";
        return null;
    }

    private static AudioClip? ReadOgg(Stream s, string name, string path, out string? error)
    {
        error = null;
        // The first page carries the Vorbis identification header: 0x01 "vorbis", version, channels, rate.
        var head = new byte[Math.Min(s.Length, 4096)];
        s.ReadExactly(head);
        int id = head.AsSpan().IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > head.Length) { error = "OGG file without a Vorbis header"; return null; }
        int channels = head[id + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(id + 12));
        if (rate <= 0) { error = "OGG file with sample rate 0"; return null; }
        // The granule position of the last page is the total sample count.
        int tailSize = (int)Math.Min(s.Length, 65536);
        var tail = new byte[tailSize];
        s.Position = s.Length - tailSize;
        s.ReadExactly(tail);
        int last = tail.AsSpan().LastIndexOf("OggS"u8);
        long samples = last >= 0 && last + 14 <= tail.Length ? BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(last + 6)) : 0;
        return new AudioClip(name, path, samples > 0 ? (float)(samples / (double)rate) : 0f, rate, channels);
    }
}
