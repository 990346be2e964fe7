/*
 * Checks that splitNum returns decimal digits with the highest first, that 0 yields one digit, and
 * that the negative inputs, down to long.MinValue, yield a single 0.
 */
using TovBasic.UI;
using Xunit;

namespace Framework.UI.Tests.Api;

public class UINumBaseTests
{
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(7L, "7")]
    [InlineData(305L, "3 0 5")]
    [InlineData(1000L, "1 0 0 0")]
    [InlineData(long.MaxValue, "9 2 2 3 3 7 2 0 3 6 8 5 4 7 7 5 8 0 7")]
    [InlineData(-42L, "0")]
    [InlineData(long.MinValue, "0")]
    public void splitNum_gives_the_digits_most_significant_first(long num, string digits)
    {
        Assert.Equal(digits, string.Join(" ", UINumBase.splitNum(num)));
    }
}
