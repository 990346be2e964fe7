/*
 * Checks StateUpdate, the component whose updateEvent drives the graphs: how often it ticks, how
 * it survives being switched off or destroyed, and how it runs its handler list. Tests on timing
 * set stateDeltaTime and step frames of a 60 per second world; tests on the list call Tick
 * directly and need no frames. Ensure returns the ticker, making one if there is none, and
 * Instance is null once it is destroyed. The fixture destroys the ticker after a test, so handlers
 * do not carry over.
 */
using Engine;
using TovBasic.FSM;
using TestSupport;
using Xunit;

namespace Framework.FSM.Tests.Behavior;

public sealed class TickingTests : GraphFixture
{
    /// <summary>Holding Space turns the game-state parameter false, releasing it true again, as a pause key would.</summary>
    private sealed class PauseKey : Behaviour
    {
        protected override void Update() => ParameterManager.Instance.SetBool("游戏状态控制参数", !Input.GetKey(Key.Space));
    }

    /// <summary>
    /// Builds the graph without starting it, so a caller can set the tick interval before
    /// MachineStart.
    /// </summary>
    private StateMachine PauseGraph(out State start, out State pause)
    {
        var m = new StateMachine("状态机");
        start = new State("启动状态");
        pause = new State("暂停状态");
        start.OnStateEnter = _ => Engine.Log.Info("进入游戏开始状态");
        start.OnStateExit = _ => Engine.Log.Info("离开游戏开始状态");
        pause.OnStateEnter = _ => Engine.Log.Info("进入游戏暂停状态");
        pause.OnStateExit = _ => Engine.Log.Info("离开游戏暂停状态");
        m.AddState(start);
        m.AddState(pause);
        // Must come before the PauseKey component, because SetBool changes only a parameter that
        // was added. It starts as true so that the start state is not left at once.
        P.AddBool("游戏状态控制参数", true);
        pause.AddTransition(new Transition(pause, start, () => P.GetBool("游戏状态控制参数") is true));
        start.AddTransition(new Transition(start, pause, () => P.GetBool("游戏状态控制参数") is false));
        new GameObject("keys").AddComponent<PauseKey>();
        return m;
    }

    [Fact]
    public void Holding_the_key_pauses_on_the_next_tick_and_releasing_it_resumes()
    {
        var m = PauseGraph(out var start, out var pause);
        m.MachineStart();
        // Gives the new components their first frame before the key goes down.
        W.Step();

        W.Input[Key.Space] = true;
        W.Step();
        Assert.Same(pause, m.Current);
        W.Input[Key.Space] = false;
        W.Step();

        Assert.Same(start, m.Current);
        // The filter keeps only the lines written by the graph's handlers, so other log output
        // cannot disturb the order: enter start, leave it, enter pause, leave it, enter start
        // again.
        Assert.Equal(new[] { "进入游戏开始状态", "离开游戏开始状态", "进入游戏暂停状态", "离开游戏暂停状态", "进入游戏开始状态" },
            Log.Messages.Where(l => l.EndsWith("状态", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_press_and_release_between_two_ticks_switches_nothing()
    {
        var m = PauseGraph(out var start, out _);
        StateUpdate.Ensure().stateDeltaTime = 0.1f; // a tick every six frames at 60 per second
        m.MachineStart();
        // The first frame starts the wait and six more bring the first tick. The key is then down
        // for two frames and up again well before the next tick, six frames on, which reads true
        // as before.
        W.Step(7);

        W.Input[Key.Space] = true;
        W.Step(2);
        W.Input[Key.Space] = false;
        W.Step(6);

        Assert.Same(start, m.Current);
        Assert.DoesNotContain("进入游戏暂停状态", Log.Messages);
    }

    /// <summary>
    /// A negative interval ticks each frame, so 12 frames give 12. At 0.1 s, 12 frames last 0.2 s
    /// and give 2; at 1 s, 120 frames last 2 s and give 2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 12, 12)]
    [InlineData(0.1f, 12, 2)]
    [InlineData(1f, 120, 2)]
    public void The_tick_comes_once_per_frame_or_once_per_interval(float interval, int frames, int ticks)
    {
        var ticker = StateUpdate.Ensure();
        ticker.stateDeltaTime = interval;
        int count = 0;
        ticker.updateEvent += () => count++;
        W.Step(); // the component's first frame: the first wait starts

        W.Step(frames);

        // One tick more is allowed, as a wait may end on either side of a frame boundary.
        Assert.InRange(count, ticks, ticks + 1);
        Assert.Empty(Log.Errors);
        Assert.True(W.World.Scenes.IsKept(ticker.GameObject));
        Assert.Equal("StateUpdate", ticker.GameObject.Name);
    }

    [Fact]
    public void A_new_interval_holds_from_the_next_wait()
    {
        var ticker = StateUpdate.Ensure();
        ticker.stateDeltaTime = 0.1f;
        int count = 0;
        ticker.updateEvent += () => count++;
        W.Step(13); // two ticks at a tenth of a second

        ticker.stateDeltaTime = 0.5f;
        count = 0;
        // 66 frames are 6 + 30 + 30, so the third tick falls on the very last frame and may just
        // miss it.
        W.Step(66);

        Assert.InRange(count, 2, 3); // one wait of 0.1 still running, then two of 0.5
    }

    [Theory]
    [InlineData(false)] // the component switched off and on
    [InlineData(true)]  // its object switched off and on
    public void Switching_the_ticker_off_and_on_keeps_one_tick_per_frame(bool wholeObject)
    {
        var ticker = StateUpdate.Ensure();
        int count = 0;
        ticker.updateEvent += () => count++;
        W.Step(2);

        if (wholeObject) ticker.GameObject.SetActive(false);
        else ticker.Enabled = false;
        W.Step();
        if (wholeObject) ticker.GameObject.SetActive(true);
        else ticker.Enabled = true;
        W.Step();
        // Counting begins after the restart frame. Six frames must then give exactly 6; a tick
        // loop left over from before the switch would make it 12.
        count = 0;
        W.Step(6);

        Assert.Equal(6, count);
    }

    [Fact]
    public void A_destroyed_ticker_is_no_longer_the_instance_and_Ensure_makes_a_new_one()
    {
        var first = StateUpdate.Ensure();

        W.World.DestroyImmediate(first.GameObject);

        // Assert.Null looks at the reference itself, so Instance must return a real null and not a
        // destroyed component.
        Assert.Null(StateUpdate.Instance);
        var second = StateUpdate.Ensure();
        Assert.NotSame(first, second);
        Assert.Same(second, StateUpdate.Instance);
    }

    [Fact]
    public void Ticking_a_long_list_allocates_nothing_once_it_has_grown()
    {
        var ticker = StateUpdate.Ensure();
        int count = 0;
        for (int i = 0; i < 40; i++) ticker.updateEvent += () => count++;
        // The first tick may allocate while internal storage grows to 40 handlers, so it runs
        // before measuring.
        ticker.Tick();

        var windows = SteadyAllocations.Measure(() =>
        {
            for (int i = 0; i < 100; i++) ticker.Tick();
        });

        // Only the last window has to be zero; earlier ones may still hold one-time allocations.
        Assert.True(windows[^1] == 0, SteadyAllocations.Describe(windows, "100 ticks"));
        // One warm-up tick plus 100 per window, times 40 handlers: 3 windows would give 301 * 40 =
        // 12040.
        Assert.Equal((1 + 100 * windows.Count) * 40, count);
    }

    [Fact]
    public void A_tick_started_from_a_handler_runs_the_list_once_and_the_outer_tick_goes_on()
    {
        var ticker = StateUpdate.Ensure();
        var calls = new List<string>();
        bool nested = false;
        ticker.updateEvent += () => calls.Add("a");
        ticker.updateEvent += () =>
        {
            calls.Add("b");
            if (nested) return;
            // Set before the inner Tick, otherwise b would start another tick each time it ran and
            // never end.
            nested = true;
            ticker.Tick();
        };
        ticker.updateEvent += () => calls.Add("c");

        ticker.Tick();

        // The outer tick runs a and b, the inner one a, b and c, and then the outer one finishes
        // with its own c.
        Assert.Equal(new[] { "a", "b", "a", "b", "c", "c" }, calls);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        var ticker = StateUpdate.Ensure();
        int after = 0;
        // Subscribed first, so the other handler is reached only if the tick goes on after the
        // exception.
        ticker.updateEvent += () => throw new InvalidOperationException("broken handler");
        ticker.updateEvent += () => after++;

        ticker.Tick();

        Assert.Equal(1, after);
        Assert.Contains(Log.Errors, e => e.Contains("broken handler", StringComparison.Ordinal));
    }

    [Fact]
    public void Removing_a_combined_handler_takes_off_its_last_run_of_parts()
    {
        var ticker = StateUpdate.Ensure();
        var calls = new List<string>();
        StateEmptyEventHandle a = () => calls.Add("a"), b = () => calls.Add("b");
        ticker.updateEvent += a;
        ticker.updateEvent += a + b;
        ticker.updateEvent += b;

        // The list is a, a, b, b. The last run of a followed by b sits in the middle, and taking
        // it out leaves a, b.
        ticker.updateEvent -= a + b;
        ticker.updateEvent -= b + a; // not a run in the list: nothing
        ticker.Tick();

        Assert.Equal(new[] { "a", "b" }, calls);
        ticker.updateEvent -= a; // the first one subscribed
        ticker.Tick();
        Assert.Equal(new[] { "a", "b", "b" }, calls);
    }
}
