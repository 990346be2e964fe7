/*
 * Checks that wrong use of ParameterManager and of the graph classes ends in a log line and leaves
 * the state intact instead of throwing. Bad names, missing states and incomplete transitions give
 * warnings, while exceptions from handlers or conditions are logged as errors and the graph keeps
 * running. The fixture clears the shared ParameterManager around each test, so the parameters a
 * test adds are the only ones present. Warnings are compared by exact text, so a changed message
 * breaks these tests.
 */
using TovBasic.FSM;
using Xunit;

namespace Framework.FSM.Tests.Robustness;

public sealed class ParameterAndGraphMisuseTests : GraphFixture
{
    /// <summary>
    /// Rows rely on the test adding n = 1 and b = true first: those names collide on a second add,
    /// while x is never added. Null and empty names share one message.
    /// </summary>
    public static TheoryData<Action<ParameterManager>, string> Misuse => new()
    {
        { p => p.AddInt("n", 2), "已包含名称为n的int参数,无法添加" },
        { p => p.AddBool("b", false), "已包含名称为b的bool参数,无法添加" },
        { p => p.RemoveInt("x"), "没有名称为x的int参数,无法移除" },
        { p => p.RemoveBool("x"), "没有名称为x的bool参数,无法移除" },
        { p => p.GetInt("x"), "没有名称为x的int参数,返回null" },
        { p => p.GetBool("x"), "没有名称为x的bool参数,返回null" },
        { p => p.SetInt("x", 1), "没有名称为x的int参数,请先添加" },
        { p => p.SetBool("x", true), "没有名称为x的bool参数,请先添加" },
        { p => p.RemoveInt(""), "参数名称不能为空" },
        { p => p.AddBool(null!, true), "参数名称不能为空" },
        { p => p.SetInt(null!, 1), "参数名称不能为空" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Parameter_misuse_is_one_warning_and_changes_nothing(Action<ParameterManager> misuse, string warning)
    {
        P.AddInt("n", 1);
        P.AddBool("b", true);

        misuse(P);

        // Has to stay ahead of the reads of x below, since each of those logs a warning of its
        // own.
        Assert.Equal(new[] { warning }, Log.Warnings);
        // The refused adds would have written 2 and false, so the old values show that a duplicate
        // does not overwrite.
        Assert.Equal((1, true), (P.GetInt("n"), P.GetBool("b")));
        Assert.Null(P.GetInt("x"));
        Assert.Null(P.GetBool("x"));
    }

    [Fact]
    public void Int_and_bool_names_are_separate_and_set_changes_an_added_value()
    {
        P.AddInt("same", 3);
        P.AddBool("same", true);
        P.SetInt("same", 4);

        Assert.Equal((4, true), (P.GetInt("same"), P.GetBool("same")));
        P.RemoveInt("same");
        Assert.True(P.GetBool("same"));
        Assert.Empty(Log.Warnings);
    }

    [Fact]
    public void A_missing_state_name_is_warned_and_gives_none()
    {
        var m = new StateMachine("m");
        m.AddState(new State("Idle"));

        // Names are compared with case, so "idle" does not find "Idle". The successful lookup
        // below adds no warning.
        Assert.Null(m.FindStateWithName("idle"));
        Assert.Equal("Idle", m.FindStateWithName("Idle")!.StateName);
        Assert.Equal(new[] { "未找到idle名称的状态" }, Log.Warnings);
    }

    [Fact]
    public void Transitions_without_a_condition_or_a_state_are_refused_and_duplicates_ignored()
    {
        var m = new StateMachine("m");
        State a = new("a"), b = new("b");
        var ok = new Transition(a, b, () => false);

        a.AddTransition(new Transition(a, b, null));
        a.AddTransition(new Transition(a, null!, () => true));
        m.AddAnyStateTransition(new Transition(a, b, null));
        a.AddTransition(ok);
        a.AddTransition(ok);
        a.AddTransition(null!);

        Assert.Equal(new ITransition[] { ok }, a.StateTransitions);
        Assert.Empty(m.AnyStateTransitions);
        // One for each refused transition: no condition, no target, and no condition on the
        // any-state list. The repeated add and the null are dropped without a word.
        Assert.Equal(3, Log.Warnings.Count());
    }
    [Theory]
    [InlineData("exit")]
    [InlineData("enter")]
    [InlineData("start")]
    [InlineData("condition")]
    public void A_handler_or_condition_that_throws_is_logged_and_the_graph_still_switches_and_ticks(string where)
    {
        var m = new StateMachine("m");
        State a = Journaled("a"), b = Journaled("b");
        m.AddState(a);
        m.AddState(b);
        StateBaseEventHandle bug = _ => throw new InvalidOperationException("handler bug");
        switch (where)
        {
            // The faulty handler goes first in the combined delegate. A plain invoke would stop
            // there and lose the journal line, so that line shows the parts are called one by one.
            case "exit": a.OnStateExit = bug + a.OnStateExit; break;
            case "enter": b.OnStateEnter = bug + b.OnStateEnter; break;
            case "start": m.OnStateEnter = bug; break;
            // Added before the working transition below, so a throwing condition must count as
            // false and let the next one be tested.
            case "condition": a.AddTransition(new Transition(a, b, () => throw new InvalidOperationException("condition bug"))); break;
        }
        // Stays false for the first tick, to show that the graph ticks normally in a before it has
        // to switch.
        bool go = false;
        a.AddTransition(new Transition(a, b, () => go));

        m.MachineStart();
        Assert.Equal(new[] { "enter a (none)" }, Journal);
        Assert.Equal(new[] { "update a" }, Tick());
        go = true;
        var tick = Tick();

        // The handlers after the faulty one still hear, and the state entered gets its updates.
        Assert.Same(b, m.Current);
        Assert.Equal(new[] { "exit a (b)", "enter b (a)", "update a" }, tick);
        Assert.Equal(new[] { "update b" }, Tick());
        Assert.Contains(Log.Errors, e => e.Contains(" bug"));
    }

    [Fact]
    public void A_transition_whose_condition_or_target_was_cleared_and_a_switch_along_none_keep_the_state()
    {
        var m = new StateMachine("m");
        State a = Journaled("a"), b = Journaled("b");
        m.AddState(a);
        m.AddState(b);
        var u = new Transition(a, b, () => true);
        var t = new Transition(a, b, () => true);
        a.AddTransition(u);
        a.AddTransition(t);
        m.MachineStart();
        // Changed only after adding, because AddTransition refuses a transition that lacks a
        // condition or a target.
        u.Condition = null; // never true again
        t.To = null!;

        // u is passed over, so t is tested and is true, but without a target it gives the first
        // warning and a stays current.
        Tick();
        m.SwitchState(null!);

        Assert.Same(a, m.Current);
        Assert.Equal(new[] { "FSM: m cannot switch along a -> ?", "FSM: m cannot switch along no transition" }, Log.Warnings);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Starting_a_graph_without_states_enters_only_the_graph()
    {
        var m = Journaled(new StateMachine("empty"));

        m.MachineStart();
        Tick();

        Assert.Null(m.Current);
        // Only the update is left because Tick cleared the graph's own enter line from the start.
        Assert.Equal(new[] { "update empty" }, Journal);
        Assert.Empty(Log.Errors);
    }
}
