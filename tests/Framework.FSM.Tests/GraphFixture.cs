using Engine;
using TovBasic.FSM;

namespace Framework.FSM.Tests;

/// <summary>A headless world with its ticking component, states that journal their handlers, and clean globals afterwards.</summary>
public abstract class GraphFixture : IDisposable
{
    protected readonly TestWorld W = new();
    protected readonly LogCapture Log = new(quiet: true);
    protected readonly List<string> Journal = new();
    protected readonly ParameterManager P = ParameterManager.Instance;

    protected GraphFixture()
    {
        P.Clear();
    }

    public virtual void Dispose()
    {
        if (StateUpdate.Instance) W.World.DestroyImmediate(StateUpdate.Instance!.GameObject);
        P.Clear();
        Log.Dispose();
    }

    /// <summary>A state whose enter, exit and update handlers write "enter X (from)", "exit X (to)" and "update X".</summary>
    protected State Journaled(string name) => Journaled(new State(name));

    protected T Journaled<T>(T s) where T : IState
    {
        s.OnStateEnter = from => Journal.Add($"enter {s.StateName} ({from?.StateName ?? "none"})");
        s.OnStateExit = to => Journal.Add($"exit {s.StateName} ({to?.StateName})");
        s.OnStateUpdate = () => Journal.Add("update " + s.StateName);
        return s;
    }

    /// <summary>Steps one frame (one tick at the default interval) and returns what it journaled.</summary>
    protected List<string> Tick()
    {
        Journal.Clear();
        W.Step();
        return Journal.ToList();
    }
}
