/*
 * Checks the timing and rounding of UINumGun, which rolls a number shown by a UINumBase from a
 * start to an end value. SetData stores the range and shows the start, GunDong begins the roll,
 * and stepped frames advance it. Most tests use frames of 0.25 seconds, which binary floating
 * point holds exactly, so the expected values can be compared without tolerance.
 */
using Engine;
using Framework.UI.Tests.Support;
using TovBasic.UI;
using Xunit;

namespace Framework.UI.Tests.Behavior;

public class UINumGunTests
{
    [Fact]
    public void A_roll_passes_halfway_after_half_its_time_and_stops_at_the_end_value()
    {
        var world = new UITestWorld(frameSeconds: 0.25);
        var go = GameObject.CreateUI("Gun");
        var number = go.AddComponent<UINumBase>();
        var gun = go.AddComponent<UINumGun>();
        gun.num = number;
        // SetData must replace this duration with 2. If 5 stayed in force, one second would show
        // 20 and not 50.
        gun.time = 5f;

        gun.SetData(0, 100, 2f);
        Assert.Equal(0, number.Value);
        gun.GunDong();

        world.Step(4);  // one second
        Assert.Equal(50, number.Value);
        Assert.True(gun.Rolling);

        world.Step(4);
        Assert.Equal(100, number.Value);
        Assert.False(gun.Rolling);

        number.Value = 7;
        world.Step(2);
        Assert.Equal(7, number.Value); // a stopped roll writes nothing
    }

    [Fact]
    public void SetData_keeps_the_duration_for_minus_one_and_GunDong_restarts_from_the_start()
    {
        var world = new UITestWorld(frameSeconds: 0.25);
        var go = GameObject.CreateUI("Gun");
        var number = go.AddComponent<UINumBase>();
        var gun = go.AddComponent<UINumGun>();
        gun.num = number;
        gun.SetData(0, 10, 1f);
        // Leaving out the duration keeps the 1 second set by the call before.
        gun.SetData(100, 200);
        Assert.Equal(1f, gun.time);
        Assert.Equal(100, number.Value); // the start shows before the roll begins

        gun.GunDong();
        world.Step(2);
        Assert.Equal(150, number.Value);
        gun.GunDong();
        world.Step(1);
        // The second GunDong starts over from 100, so one frame gives 100 + 100 * 0.25 = 125.
        // Carrying on from 150 would have given 175.
        Assert.Equal(125, number.Value);
    }

    [Theory]
    [InlineData(0, 10, 2)]     // 2.5
    [InlineData(0, -10, -2)]   // -2.5: toward zero, not down
    [InlineData(5, 8, 5)]      // 5.75
    public void A_rolling_value_is_truncated_toward_zero(int start, int end, long shown)
    {
        var world = new UITestWorld(frameSeconds: 0.25);
        var go = GameObject.CreateUI("Gun");
        var number = go.AddComponent<UINumBase>();
        var gun = go.AddComponent<UINumGun>();
        gun.num = number;
        // After one frame the value is start + (end - start) * 0.25. For 5 to 8 that is 5.75,
        // shown as 5, where rounding to nearest would show 6.
        gun.SetData(start, end, 1f);
        gun.GunDong();

        world.Step();  // a quarter of the roll
        Assert.Equal(shown, number.Value);
    }

    [Fact]
    public void A_roll_of_no_length_ends_on_its_first_frame()
    {
        var world = new UITestWorld();
        var go = GameObject.CreateUI("Gun");
        var number = go.AddComponent<UINumBase>();
        var gun = go.AddComponent<UINumGun>();
        gun.num = number;
        // A zero duration leaves no fraction of time to work with, so the first frame must land on
        // the end value, here a negative one below the start.
        gun.SetData(3, -40, 0f);
        gun.GunDong();
        world.Step();
        Assert.Equal(-40, number.Value);
        Assert.False(gun.Rolling);
    }
}
