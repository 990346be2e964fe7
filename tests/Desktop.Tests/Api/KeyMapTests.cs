/*
 * Checks that RaylibBackend.KeyMap binds each engine key exactly once, to the raylib key of the
 * same name.
 */
using Desktop.Window;
using Engine;
using Raylib_cs;
using Xunit;

namespace Desktop.Tests.Api;

public class KeyMapTests
{
    [Fact]
    public void EveryEngineKeyIsReadFromTheRaylibKeyOfTheSameName()
    {
        var map = RaylibBackend.KeyMap;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var found = Array.FindAll(map, e => e.Key == k);
            Assert.True(found.Length == 1, $"{k} is bound {found.Length} times");
            // Digits are named differently on the two sides: Alpha3 minus Alpha0 is 3, which picks
            // "Three". This needs Alpha0 to Alpha9 to be consecutive.
            string expected = k.ToString().StartsWith("Alpha", StringComparison.Ordinal)
                ? new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" }[k - Key.Alpha0]
                : k.ToString();
            Assert.Equal(expected, found[0].Raylib.ToString());
        }
        Assert.Contains((Key.W, KeyboardKey.W), map);
        Assert.Contains((Key.Left, KeyboardKey.Left), map);
    }
}
