using BenchmarkDotNet.Attributes;
using Engine;
using TovBasic.FSM;

namespace Benchmarks;

/// <summary>
/// 10,000 ticks of a graph of 10 states and 20 guarded transitions (each state: "next" when the
/// step count divides by 3, else "jump" five states on when it divides by 7), with enter and exit
/// handlers, beside the Stateless library firing the same transitions under the same guards.
/// </summary>
[MemoryDiagnoser]
public class StateGraphBench
{
    private const int Ticks = 10_000;
    private const int States = 10;
    private enum Trigger { Next, Jump }

    private World world = null!;
    private StateUpdate ticker = null!;
    private ParameterManager parameters = null!;
    private Stateless.StateMachine<int, Trigger> stateless = null!;
    private int step;
    private int entered;

    [GlobalSetup(Target = nameof(Ours))]
    public void SetupOurs()
    {
        world = new World(new HeadlessBackend());
        _ = new FrameLoop(world);
        Log.ConsoleEnabled = false;
        parameters = ParameterManager.Instance;
        parameters.Clear();
        parameters.AddInt("step", 0);
        var machine = new StateMachine("bench");
        var states = new State[States];
        for (int i = 0; i < States; i++)
        {
            states[i] = new State("s" + i)
            {
                OnStateEnter = _ => entered++,
                OnStateExit = _ => entered--,
                OnStateUpdate = () => { },
            };
            machine.AddState(states[i]);
        }
        for (int i = 0; i < States; i++)
        {
            states[i].AddTransition(new Transition(states[i], states[(i + 1) % States], () => parameters.GetInt("step") % 3 == 0));
            states[i].AddTransition(new Transition(states[i], states[(i + 5) % States], () => parameters.GetInt("step") % 7 == 0));
        }
        machine.MachineStart();
        ticker = StateUpdate.Instance!;
    }

    [GlobalSetup(Target = nameof(Stateless))]
    public void SetupStateless()
    {
        stateless = new Stateless.StateMachine<int, Trigger>(0);
        for (int i = 0; i < States; i++)
        {
            stateless.Configure(i)
                .OnEntry(() => entered++)
                .OnExit(() => entered--)
                .PermitIf(Trigger.Next, (i + 1) % States, () => step % 3 == 0)
                .PermitIf(Trigger.Jump, (i + 5) % States, () => step % 7 == 0);
        }
    }

    [Benchmark(Baseline = true, Description = "TovBasic.FSM: 10,000 ticks")]
    public int Ours()
    {
        for (int i = 0; i < Ticks; i++)
        {
            parameters.SetInt("step", ++step);
            ticker.Tick();
        }
        return entered;
    }

    [Benchmark(Description = "peer: Stateless, the same 10,000 steps")]
    public int Stateless()
    {
        for (int i = 0; i < Ticks; i++)
        {
            step++;
            // The first transition whose guard holds fires, as in the graph above.
            if (stateless.CanFire(Trigger.Next)) stateless.Fire(Trigger.Next);
            else if (stateless.CanFire(Trigger.Jump)) stateless.Fire(Trigger.Jump);
        }
        return entered;
    }
}
