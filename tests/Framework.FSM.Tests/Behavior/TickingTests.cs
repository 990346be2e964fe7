using Engine;
using TovBasic.FSM;
using Xunit;

namespace Framework.FSM.Tests.Behavior;

public sealed class TickingTests : GraphFixture
{
    /// <summary>Holding Space turns the game-state parameter false, releasing it true again, as a pause key would.</summary>
    private sealed class PauseKey : Behaviour
    {
        protected override void Update() => ParameterManager.Instance.SetBool("游戏状态控制参数", !Input.GetKey(Key.Space));
    }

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
        W.Step();

        W.Input[Key.Space] = true;
        W.Step();
        Assert.Same(pause, m.Current);
        W.Input[Key.Space] = false;
        W.Step();

        Assert.Same(start, m.Current);
        Assert.Equal(new[] { "进入游戏开始状态", "离开游戏开始状态", "进入游戏暂停状态", "离开游戏暂停状态", "进入游戏开始状态" },
            Log.Messages.Where(l => l.EndsWith("状态", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_press_and_release_between_two_ticks_switches_nothing()
    {
        var m = PauseGraph(out var start, out _);
        StateUpdate.Ensure().stateDeltaTime = 0.1f; // a tick every six frames at 60 per second
        m.MachineStart();
        W.Step(7);

        W.Input[Key.Space] = true;
        W.Step(2);
        W.Input[Key.Space] = false;
        W.Step(6);

        Assert.Same(start, m.Current);
        Assert.DoesNotContain("进入游戏暂停状态", Log.Messages);
    }

    [Theory]
    [InlineData(-1f, 12, 12)]
    [InlineData(0.1f, 12, 2)]
    public void The_tick_comes_once_per_frame_or_once_per_interval(float interval, int frames, int ticks)
    {
        var ticker = StateUpdate.Ensure();
        ticker.stateDeltaTime = interval;
        int count = 0;
        ticker.updateEvent += () => count++;
        W.Step(); // the component's first frame: the first wait starts

        W.Step(frames);

        Assert.InRange(count, ticks, ticks + 1);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        var ticker = StateUpdate.Ensure();
        int after = 0;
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

        ticker.updateEvent -= a + b;
        ticker.updateEvent -= b + a; // not a run in the list: nothing
        ticker.Tick();

        Assert.Equal(new[] { "a", "b" }, calls);
    }
}
