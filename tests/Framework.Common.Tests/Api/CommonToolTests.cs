/*
 * Pins down the CommonTool helpers: MD5 text, machine id, distinct and weighted random draws, byte
 * decoding, the local address as a number, line and plane intersection, and bilinear texture
 * scaling. The constructor seeds the shared random generator before each test, so the statistical
 * checks repeat from run to run. A quiet LogCapture records messages, letting tests count the
 * warnings and errors that refused input produces.
 */
using System.Numerics;
using Engine;
using TovBasic.Common;
using Xunit;

namespace Framework.Common.Tests.Api;

public sealed class CommonToolTests : IDisposable
{
    private readonly LogCapture capture = new(quiet: true);

    public CommonToolTests()
    {
        // xUnit builds a new instance for each test case, so every case starts from this seed
        // whatever ran before it.
        GlobalRandom.InitState(12345);
    }

    public void Dispose() => capture.Dispose();

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData(null, "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void MD5_text_is_the_standard_digest_in_lower_case_hex(string? text, string expected)
        => Assert.Equal(expected, CommonTool.GetMD5String(text));

    [Fact]
    public void Machine_id_is_the_digest_of_the_device_identifier_and_stays_fixed()
    {
        var id = CommonTool.GetMachineID();

        Assert.Equal(CommonTool.GetMD5String(SystemInfo.DeviceUniqueIdentifier), id);
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Same reference, not just equal text: the id is kept after the first call rather than
        // computed again.
        Assert.Same(id, CommonTool.GetMachineID());
    }

    /// <summary>
    /// The end is exclusive. The first case asks for all five numbers of 0 to 4, so a draw that
    /// could repeat or reach 5 would fail.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(10, 13, 2)]
    [InlineData(-3, 3, 4)]
    public void RandomNums_draws_distinct_numbers_from_the_range(int start, int end, int count)
    {
        for (int run = 0; run < 50; run++)
        {
            var nums = CommonTool.RandomNums(start, end, count);
            Assert.Equal(count, nums.Length);
            Assert.Equal(count, nums.Distinct().Count());
            Assert.All(nums, n => Assert.InRange(n, start, end - 1));
        }
    }

    [Fact]
    public void RandomNums_visits_every_order_and_truncates_an_impossible_count()
    {
        var seen = new HashSet<string>();
        for (int run = 0; run < 400; run++) seen.Add(string.Join(",", CommonTool.RandomNums(3, 3)));
        // Three numbers have 3! = 6 orders. With 400 draws, missing one by chance is practically
        // impossible if the orders are equally likely.
        Assert.Equal(6, seen.Count); // all permutations of 0,1,2 turn up

        // The range holds three numbers, so asking for five returns those three and logs one
        // warning. A reversed range, as in the last check, gives an empty array.
        var all = CommonTool.RandomNums(10, 13, 5);
        Assert.Equal(new[] { 10, 11, 12 }, all.Order());
        Assert.Equal(LogLevel.Warning, Assert.Single(capture.Lines).Level);
        Assert.Empty(CommonTool.RandomNums(5, 2, 1));
    }

    [Fact]
    public void RandomNumArr_draws_by_weight_and_never_picks_a_zero_weight()
    {
        var counts = new int[3];
        for (int i = 0; i < 4000; i++) counts[CommonTool.RandomNumArr(new[] { 0, 3, 1 })]++;

        Assert.Equal(0, counts[0]);
        // Weight 3 out of a total of 4 should win about 3000 of 4000 draws. The standard deviation
        // is about 27, so a margin of 200 is wide but still catches wrong weighting.
        Assert.InRange(counts[1], 2800, 3200);
        Assert.Equal(4000, counts[1] + counts[2]);
    }

    /// <summary>
    /// When all weights are zero the last index is returned, here 2. Null or empty weights give -1,
    /// so callers must check before indexing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 2)]
    [InlineData(new[] { 5 }, 0)]
    [InlineData(new int[0], -1)]
    [InlineData(null, -1)]
    public void RandomNumArr_edge_weights(int[]? weights, int expected)
        => Assert.Equal(expected, CommonTool.RandomNumArr(weights));

    [Fact]
    public void RandomNumArr_repeats_under_the_same_seed_and_draws_weights_beyond_the_int_range()
    {
        int[] Draws(int[] weights)
        {
            // Seeding inside the helper makes both runs start from the same state; without it the
            // second would continue the first one's sequence.
            GlobalRandom.InitState(7);
            return Enumerable.Range(0, 50).Select(_ => CommonTool.RandomNumArr(weights)).ToArray();
        }
        var weights = new[] { 1, 2, 3, 4 };
        Assert.Equal(Draws(weights), Draws(weights));

        // The two weights add up to 4294967294, which overflows an int. Both indexes must turn up,
        // which a wrapped total would be unlikely to allow.
        var huge = Enumerable.Range(0, 200).Select(_ => CommonTool.RandomNumArr(new[] { int.MaxValue, int.MaxValue })).ToHashSet();
        Assert.Equal(new[] { 0, 1 }, huge.Order());
    }

    /// <summary>
    /// Trimming affects only the ends: the NUL between B and C survives, and without trimming all
    /// of them stay.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 65, 66, 0, 67, 0 }, true, "AB\0C")]
    [InlineData(new byte[] { 0, 65, 0 }, false, "\0A\0")]
    [InlineData(new byte[0], true, "")]
    public void ByteToString_decodes_ascii_and_trims_nuls_at_both_ends(byte[] bytes, bool trim, string expected)
        => Assert.Equal(expected, CommonTool.ByteToString(bytes, trim));

    [Fact]
    public void Local_address_number_is_the_dotted_address_first_octet_lowest()
    {
        var text = CommonTool.LocalIPStr();
        var number = CommonTool.LocalIPUInt();
        // A machine without a local address gives empty text, and the number must then be 0.
        if (text.Length == 0)
        {
            Assert.Equal(0u, number);
            return;
        }
        var o = text.Split('.').Select(uint.Parse).ToArray();
        // The first octet is the lowest byte and the fourth the highest, the reverse of the usual
        // numeric reading of a dotted address.
        Assert.Equal(o[0] + o[1] * 256 + o[2] * 65536 + o[3] * 16777216, number);
    }

    [Fact]
    public void PointOfLineAndPlane_meets_the_plane_and_a_parallel_line_does_not()
    {
        // Arguments are a point on the line, its direction, the plane's normal and a point on the
        // plane. From y = 5 down to the plane y = 1 is 0.4 of the direction (0, -10, 0), so the
        // direction needn't have unit length.
        var hit = CommonTool.PointOfLineAndPlane(new Vector3(1, 5, 2), new Vector3(0, -10, 0), Vector3.UnitY, new Vector3(0, 1, 0));
        Assert.Equal(new Vector3(1, 1, 2), hit);

        var slanted = CommonTool.PointOfLineAndPlane(Vector3.Zero, new Vector3(1, 1, 0), Vector3.UnitX, new Vector3(3, 0, 0));
        Assert.Equal(3f, slanted.X, 5);
        Assert.Equal(3f, slanted.Y, 5);

        var parallel = CommonTool.PointOfLineAndPlane(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitY);
        // A parallel line has no meeting point. The result then has at least one infinite or NaN
        // component, so callers can test for it with IsFinite.
        Assert.False(float.IsFinite(parallel.X) && float.IsFinite(parallel.Y) && float.IsFinite(parallel.Z));
    }

    /// <summary>
    /// Builds a texture from a colour function. Pixels are four bytes each, row after row, so (x,
    /// y) starts at (y * w + x) * 4.
    /// </summary>
    private static Texture2D Solid(int w, int h, Func<int, int, byte[]> rgba)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                rgba(x, y).CopyTo(t.Pixels, (y * w + x) * 4);
        return t;
    }

    [Fact]
    public void ScaleTexure_keeps_a_texture_of_the_asked_size_and_resamples_others()
    {
        var src = Solid(2, 1, (x, _) => x == 0 ? new byte[] { 0, 0, 0, 255 } : new byte[] { 200, 100, 50, 255 });
        src.Name = "icon";
        // A matching size returns the source itself, not a copy, so changing the result would
        // change the source.
        Assert.Same(src, CommonTool.ScaleTexure(src, 2, 1));

        var big = CommonTool.ScaleTexure(src, 4, 2)!;

        Assert.NotSame(src, big);
        Assert.Equal("icon", big.Name);
        Assert.Equal((4, 2), (big.Width, big.Height));
        // Samples at x/4 of the width: 0 and 0.25 sit at or left of the first texel's centre (clamped),
        // 0.5 halfway between the two centres, 0.75 on the second centre.
        byte[] reds = Enumerable.Range(0, 4).Select(x => big.Pixels[x * 4]).ToArray();
        Assert.Equal(new byte[] { 0, 0, 100, 200 }, reds);
        // The source has one row, so both output rows, 4 pixels * 4 bytes = 16 bytes each, must be
        // identical.
        Assert.Equal(big.Pixels.AsSpan(0, 16).ToArray(), big.Pixels.AsSpan(16, 16).ToArray());
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(255, big.Pixels[i * 4 + 3]));
    }

    [Fact]
    public void ScaleTexure_samples_at_each_pixels_lower_left_corner()
    {
        // Rows are stored top-down: a black top row over a white bottom row.
        var src = Solid(1, 2, (_, y) => y == 0 ? new byte[] { 0, 0, 0, 255 } : new byte[] { 200, 200, 200, 255 });

        var tall = CommonTool.ScaleTexure(src, 1, 4)!;

        // Counted up from the bottom, rows sample at 0, 1/4, 1/2 and 3/4 of the height: white,
        // white (the bottom texel's centre), halfway, black (the top texel's centre).
        byte[] topDown = Enumerable.Range(0, 4).Select(y => tall.Pixels[y * 4]).ToArray();
        Assert.Equal(new byte[] { 0, 100, 200, 200 }, topDown);
    }

    [Fact]
    public void ScaleTexure_finds_rows_and_columns_past_the_first_of_a_larger_source()
    {
        // Red = 10 * column + 100 * row, rows top-down.
        var src = Solid(3, 3, (x, y) => new byte[] { (byte)(10 * x + 100 * y), 0, 0, 255 });

        var small = CommonTool.ScaleTexure(src, 2, 2)!;

        // Across, samples at -0.5 (clamped to column 0) and 1.0 (column 1); up from the bottom,
        // at 1.0 (row 1 from the top) and 2.5 (clamped to row 2).
        byte[] reds = Enumerable.Range(0, 4).Select(i => small.Pixels[i * 4]).ToArray();
        // Red tells where each sample came from: 100 and 110 are columns 0 and 1 of row 1, 200 and
        // 210 the same columns of row 2.
        Assert.Equal(new byte[] { 100, 110, 200, 210 }, reds);
    }

    [Fact]
    public void ScaleTexure_refuses_an_empty_size_with_an_error()
    {
        var src = Solid(1, 1, (_, _) => new byte[] { 1, 2, 3, 4 });

        // A zero width or height returns the source unchanged and logs one error each time, hence
        // two after both calls. A null source gives null.
        Assert.Same(src, CommonTool.ScaleTexure(src, 0, 5));
        Assert.Equal(LogLevel.Error, Assert.Single(capture.Lines).Level);
        Assert.Same(src, CommonTool.ScaleTexure(src, 5, 0));
        Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Null(CommonTool.ScaleTexure(null, 1, 1));
    }
}
