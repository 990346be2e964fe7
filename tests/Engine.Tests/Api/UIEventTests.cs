/*
 * Checks that UiEvent and UiEvent<int> treat their listeners alike: calls in order of
 * registration, removal of one registration at a time, and a running call unaffected by removals.
 * Each test drives both kinds through the same steps and compares what their listeners recorded.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Api;

public class UIEventTests
{
    // Each step adds (+) or removes (-) listener a or b; the calls of one invoke follow.
    [Theory]
    [InlineData("+a +b", "ab")]
    [InlineData("+a +a -a", "a")]             // one registration goes, the other stays
    [InlineData("+a +b +a -a", "ba")]         // the first registration goes
    [InlineData("+a -b", "a")]                // removing one never added changes nothing
    [InlineData("+a +b -a -b", "")]
    [InlineData("+a -a +a", "a")]
    public void Listeners_come_and_go_one_registration_at_a_time(string steps, string calls)
    {
        var plain = new UiEvent();
        var valued = new UiEvent<int>();
        var heardPlain = new List<string>();
        var heardValued = new List<string>();
        // Held in variables because a removal has to name the same delegate that was added; a
        // lambda written anew would not match.
        Action a = () => heardPlain.Add("a"), b = () => heardPlain.Add("b");
        Action<int> va = v => heardValued.Add("a" + v), vb = v => heardValued.Add("b" + v);
        foreach (var step in steps.Split(' '))
        {
            bool add = step[0] == '+';
            var (p, v) = step[1] == 'a' ? (a, va) : (b, vb);
            if (add) { plain.AddListener(p); valued.AddListener(v); }
            else { plain.RemoveListener(p); valued.RemoveListener(v); }
        }
        // Removing null must neither throw nor take a registration away, which the counts below
        // confirm.
        plain.RemoveListener(null);
        valued.RemoveListener(null);
        plain.Invoke();
        valued.Invoke(7);
        Assert.Equal(calls, string.Join("", heardPlain));
        // Each registration makes one call and so one letter: "+a +b +a -a" leaves b and a, a
        // count of 2.
        Assert.Equal(calls.Length, plain.ListenerCount);
        Assert.Equal(calls.Length, valued.ListenerCount);
        Assert.Equal(calls.ToCharArray().Select(c => c + "7"), heardValued);
    }

    [Fact]
    public void A_listener_removed_while_the_event_runs_still_hears_this_call_and_not_the_next()
    {
        var plain = new UiEvent();
        var valued = new UiEvent<int>();
        int plainCalls = 0, valuedCalls = 0;
        Action second = () => plainCalls++;
        Action<int> valuedSecond = _ => valuedCalls++;
        // In the first invoke this removes the second listener before its turn, yet it is still
        // called, giving 1. In the second invoke it is gone, and removing it again does nothing,
        // so the count stays 1.
        plain.AddListener(() => plain.RemoveListener(second));
        plain.AddListener(second);
        valued.AddListener(_ => valued.RemoveListener(valuedSecond));
        valued.AddListener(valuedSecond);
        plain.Invoke();
        valued.Invoke(1);
        plain.Invoke();
        valued.Invoke(2);
        Assert.Equal((1, 1), (plainCalls, valuedCalls));
    }
}
