/*
 * Checks what AudioClip.FromFile reads from sound files: channels, rate, length and name, or null
 * and a reason for bytes that are no clip. The files are built byte by byte here, with just the
 * headers a length needs and silence or zeros for the sound. Wav and Ogg give whole files, which
 * the tests write to a temporary folder, some after changing a size or adding a chunk.
 */
using System.Buffers.Binary;
using Engine;
using Xunit;

namespace Engine.Tests.Api;

public sealed class AudioClipTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("clips-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own folder and this removes just
    /// that one.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Builds one page: a 27-byte header, one length byte and the packet. That single length byte
    /// limits the packet to 254 bytes, as 255 would mean it goes on in another segment. Serial
    /// number, page number and checksum stay zero.
    /// </summary>
    private static byte[] OggPage(long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        // The granule position is the count of samples up to the end of this page, from which a
        // length can be worked out.
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }

    private static byte[] Ogg(int channels, int rate, long totalSamples)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        // The length has to come from the last page: 144000 samples at 48000 Hz are 3 s, while
        // stopping at the middle page would give 1.5 s. The 40-byte packets are zeros, not sound
        // that could be decoded.
        return [.. OggPage(0, id), .. OggPage(totalSamples / 2, new byte[40]), .. OggPage(totalSamples, new byte[40])];
    }

    private static byte[] Wav(int channels, int rate, int bits, int frames, bool extraChunk)
    {
        // Bytes for one sample on every channel: 2 channels of 16 bits make 4.
        int block = channels * bits / 8;
        var fmt = new byte[16];
        // Format tag 1 is plain uncompressed PCM.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, 1);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * block);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)block);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        var chunks = new List<byte>();
        void Chunk(string tag, byte[] body)
        {
            chunks.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, body.Length);
            chunks.AddRange(size);
            chunks.AddRange(body);
            // Chunks start at even offsets. The size field keeps the true length, so a 7-byte body
            // is stored as 7 and followed by one zero byte.
            if ((body.Length & 1) == 1) chunks.Add(0);
        }
        // Put first and of odd length, so a reader that expects the format at a fixed place, or
        // forgets the padding byte, loses its way.
        if (extraChunk) Chunk("LIST", new byte[7]);
        Chunk("fmt ", fmt);
        Chunk("data", new byte[frames * block]);
        var head = new byte[12];
        "RIFF"u8.CopyTo(head);
        // The size leaves out the 8 bytes of tag and size before it, but counts the 4 of "WAVE".
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), 4 + chunks.Count);
        "WAVE"u8.CopyTo(head.AsSpan(8));
        return [.. head, .. chunks];
    }

    [Theory]
    [InlineData("mono8k.wav", 1, 8000, 4000, 0.5f)]
    [InlineData("stereo44k.wav", 2, 44100, 88200, 2f)]
    [InlineData("music.ogg", 2, 48000, 144000, 3f)]
    public void LengthAndFormatComeFromTheHeader(string file, int channels, int rate, int frames, float seconds)
    {
        var path = Path.Combine(dir, file);
        // The stereo case also gets the extra chunk. Its 88200 frames at 44100 Hz make 2 s.
        File.WriteAllBytes(path, file.EndsWith(".ogg") ? Ogg(channels, rate, frames) : Wav(channels, rate, 16, frames, extraChunk: channels == 2));

        var clip = AudioClip.FromFile(path, out var error);

        Assert.Null(error);
        Assert.Equal((channels, rate), (clip!.Channels, clip.Frequency));
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(Path.GetFileNameWithoutExtension(file), clip.Name);
    }

    // Half a second of 8 kHz mono, its data chunk size at byte 40: followed by a metadata chunk, cut
    // off before its end, or with the size a streaming writer leaves unset (then the rest is data).
    [Theory]
    [InlineData("chunk after", 4000, 0.5f)]
    [InlineData("cut short", 8000, 0.5f)]
    [InlineData("size unset", 0, 0.5f)]
    public void The_data_chunk_gives_the_length_when_the_file_holds_more_or_less_than_it(string how, int dataFrames, float seconds)
    {
        var bytes = Wav(1, 8000, 16, 4000, extraChunk: false);
        // Two bytes a frame: 4000 states the true 8000 bytes, 8000 claims 16000 where only 8000
        // follow, and 0 leaves the size unset. Each must still give 4000 frames, or 0.5 s.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataFrames * 2);
        // Counted as sound, these 108 bytes would make 8108 / 16000 = 0.5068 s, which the check to
        // four places would catch.
        if (how == "chunk after") bytes = [.. bytes, .. "LIST"u8, 100, 0, 0, 0, .. new byte[100]];
        var path = Path.Combine(dir, "odd.wav");
        File.WriteAllBytes(path, bytes);

        var clip = AudioClip.FromFile(path, out var error);

        Assert.Null(error);
        Assert.Equal(seconds, clip!.Length, 4);
    }

    /// <summary>
    /// In order: too short for any tag, a RIFF file of another kind, an Ogg tag without a full
    /// page, and an ID3 tag. All are saved under a .wav name, so the extension alone must not make
    /// a clip.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0 })]
    // A format chunk and then nothing; a format chunk cut off inside.
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E',
        (byte)'f', (byte)'m', (byte)'t', (byte)' ', 16, 0, 0, 0, 1, 0, 1, 0, 0x40, 0x1F, 0, 0, 0x80, 0x3E, 0, 0, 2, 0, 16, 0 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E',
        (byte)'f', (byte)'m', (byte)'t', (byte)' ', 16, 0, 0, 0, 1, 0, 1, 0 })]
    public void FilesThatAreNoClipGiveNullAndAReason(byte[] bytes)
    {
        var path = Path.Combine(dir, "bad.wav");
        File.WriteAllBytes(path, bytes);

        Assert.Null(AudioClip.FromFile(path, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
