/*
 * Checks the order of hooks and the bookkeeping of the generic state machine: which state is
 * current, which is last, and what is logged when a request is refused. Recording states write
 * their hooks into one shared journal, and the End entry adds the id the machine reports at that
 * moment. The constructor registers three states but enters none, so each test begins with no
 * current state. Messages appear only while their log key is open, so tests open the keys they
 * expect, and Dispose closes them.
 */
using TovBasic.Common;
using Xunit;

namespace Framework.Common.Tests.Behavior;

public sealed class StateMachineTests : IDisposable
{
    /// <summary>
    /// Stand comes first and so has the value 0, the default of the enum; the test of the empty
    /// machine relies on this.
    /// </summary>
    private enum Role { Stand, Move, Dialogue }

    /// <summary>Writes "Id.Hook" into a shared journal, and what the machine reported during OnEnd.</summary>
    private sealed class Recording<T>(T id, List<string> journal) : StateBase<T>(id) where T : notnull
    {
        /// <summary>
        /// Runs inside OnUpdate, which lets a test ask for a transition while the machine is in the
        /// middle of an update.
        /// </summary>
        public Action? DuringUpdate { get; set; }

        public override void OnEnter() => journal.Add(Id + ".Enter");

        public override void OnUpdate()
        {
            journal.Add(Id + ".Update");
            DuringUpdate?.Invoke();
        }

        /// <summary>
        /// Needs a state that AddState has accepted, as that sets Machine; on a refused duplicate
        /// it stays null.
        /// </summary>
        public override void OnEnd() => journal.Add(Id + ".End(cur=" + Machine!.StateId + ")");
    }

    private readonly List<string> journal = new();
    private readonly StateMachine<Role> machine = new();
    private readonly Recording<Role> stand, move, dialogue;
    private readonly LogCapture capture = new(quiet: true);

    public StateMachineTests()
    {
        LogHelper.Init();
        stand = new(Role.Stand, journal);
        move = new(Role.Move, journal);
        dialogue = new(Role.Dialogue, journal);
        machine.AddState(stand);
        machine.AddState(move);
        machine.AddState(dialogue);
    }

    public void Dispose()
    {
        // The set of open keys is static and would otherwise carry over into other tests.
        XDebug.SetLogActive(LogHelper.NOLOG);
        capture.Dispose();
    }

    [Fact]
    public void Changing_state_ends_the_old_one_while_it_is_still_current_then_enters_the_new()
    {
        machine.GoState(Role.Stand);
        machine.GoState(Role.Move);

        Assert.Equal(new[] { "Stand.Enter", "Stand.End(cur=Stand)", "Move.Enter" }, journal);
        Assert.Same(stand, machine.LastState);
        Assert.Same(move, machine.CurState);
        Assert.Equal(Role.Move, machine.StateId);
    }

    [Fact]
    public void Going_to_the_current_state_does_nothing()
    {
        machine.GoState(Role.Stand);
        machine.GoState(Role.Move);
        journal.Clear();

        machine.GoState(Role.Move);

        Assert.Empty(journal);
        Assert.Same(stand, machine.LastState);
    }

    [Fact]
    public void BackState_returns_to_the_interrupted_state_and_keeps_it_as_last()
    {
        machine.GoState(Role.Move);
        machine.GoState(Role.Dialogue);
        journal.Clear();

        // Before the call Dialogue is current and Move is last; afterwards Move is both. Dialogue
        // is not stored as last, so repeated calls do not switch back and forth between the two.
        machine.BackState();
        Assert.Equal(new[] { "Dialogue.End(cur=Dialogue)", "Move.Enter" }, journal);
        Assert.Same(move, machine.LastState);

        // No same-state check: the second call ends and re-enters Move.
        journal.Clear();
        machine.BackState();
        Assert.Equal(new[] { "Move.End(cur=Move)", "Move.Enter" }, journal);
        Assert.Same(move, machine.CurState);
    }

    [Fact]
    public void An_empty_machine_reports_the_default_id()
    {
        // With no current state StateId gives the default of the id type: Stand for this enum,
        // null for a string. StateId alone therefore cannot tell an empty machine from one that is
        // in Stand; CurState can.
        Assert.Equal(Role.Stand, new StateMachine<Role>().StateId);
        Assert.Null(new StateMachine<string>().StateId);
    }

    [Fact]
    public void Unknown_id_is_logged_under_key_1_and_leaves_the_current_state_running()
    {
        var text = new StateMachine<string>();
        var a = new Recording<string>("a", journal);
        text.AddState(a);
        text.GoState("a");
        XDebug.SetLogActive(LogHelper.MKA);

        text.GoState("b");
        // The journal's "a.Update" comes from this call and shows that the failed transition
        // neither ended nor replaced "a".
        text.OnUpdate();

        Assert.Same(a, text.CurState);
        Assert.Equal(new[] { "a.Enter", "a.Update" }, journal);
        Assert.Equal("[mka]StateMachine no state:b", Assert.Single(capture.Lines).Message);
    }

    [Fact]
    public void A_null_text_id_is_refused_without_throwing()
    {
        XDebug.SetLogActive(LogHelper.MKA | LogHelper.SYS);
        var text = new StateMachine<string>();
        var a = new Recording<string>("a", journal);
        text.AddState(a);
        text.GoState("a");

        text.AddState(new Recording<string>(null!, journal));
        text.GoState(null!);
        // The cast picks the overload that takes an id; a bare null would fit both overloads and
        // not compile.
        text.RemoveState((string)null!);
        text.AddState(null);
        text.RemoveState((StateBase<string>?)null);

        Assert.Same(a, text.CurState);
        // Only the state with a null id and the transition to null are logged. Both removals and
        // the null state pass in silence.
        Assert.Equal(new[] { "[sys]StateMachine state without id", "[mka]StateMachine no state:" },
            capture.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_duplicate_id_keeps_the_first_state()
    {
        XDebug.SetLogActive(LogHelper.SYS);
        var second = new Recording<Role>(Role.Move, journal);

        machine.AddState(second);
        machine.GoState(Role.Move);

        Assert.Same(move, machine.CurState);
        Assert.Null(second.Machine);
        Assert.Same(machine, move.Machine);
        Assert.Equal("[sys]StateMachine Contains State:Move", Assert.Single(capture.Lines).Message);
    }

    [Fact]
    public void Errors_stay_silent_while_their_keys_are_closed()
    {
        XDebug.SetLogActive(LogHelper.NOLOG);

        // Three different refusals follow: a duplicate id, an unknown id and a missing last state.
        // Each of them logs in other tests, where its key is open.
        machine.AddState(new Recording<Role>(Role.Move, journal));
        machine.GoState((Role)99);
        machine.BackState();

        Assert.Empty(capture.Lines);
        Assert.Null(machine.CurState);
    }

    [Fact]
    public void BackState_without_a_last_state_is_logged_under_key_2_and_changes_nothing()
    {
        XDebug.SetLogActive(LogHelper.MKB);
        // The first transition has no earlier state to store, so LastState is still null when
        // BackState is called.
        machine.GoState(Role.Stand);
        journal.Clear();

        machine.BackState();

        Assert.Empty(journal);
        Assert.Same(stand, machine.CurState);
        Assert.Equal("[mkb]LastState is null:", Assert.Single(capture.Lines).Message);
    }

    [Fact]
    public void Removing_the_current_state_leaves_no_current_state_without_ending_it()
    {
        machine.GoState(Role.Stand);
        machine.GoState(Role.Move);
        journal.Clear();

        machine.RemoveState(move);
        // With no current state the update does nothing, so the journal stays empty.
        machine.OnUpdate();

        Assert.Empty(journal);
        Assert.Null(machine.CurState);
        Assert.Same(stand, machine.LastState);
        machine.GoState(Role.Move); // unregistered now
        Assert.Null(machine.CurState);
    }

    [Fact]
    public void Clear_keeps_the_last_state_and_BackState_then_enters_it_without_an_end()
    {
        machine.GoState(Role.Stand);
        machine.GoState(Role.Move);
        journal.Clear();

        machine.Clear();
        // No state is current after Clear, so there is nothing to end and the kept last state is
        // entered directly.
        machine.BackState();

        Assert.Equal(new[] { "Stand.Enter" }, journal);
        Assert.Same(stand, machine.CurState);
    }

    [Fact]
    public void ResetState_forgets_current_and_last_but_keeps_the_table()
    {
        machine.GoState(Role.Stand);
        machine.GoState(Role.Move);

        machine.ResetState();

        Assert.Null(machine.CurState);
        Assert.Null(machine.LastState);
        // Works without another AddState, which shows that the reset left the registered states in
        // place.
        machine.GoState(Role.Move);
        Assert.Same(move, machine.CurState);
    }

    [Fact]
    public void A_transition_asked_for_inside_OnUpdate_completes_before_it_returns()
    {
        machine.GoState(Role.Stand);
        stand.DuringUpdate = () =>
        {
            machine.GoState(Role.Move);
            journal.Add("after GoState: " + machine.StateId);
        };
        journal.Clear();

        // The transition runs nested inside Stand's update: Stand ends and Move is entered before
        // GoState returns, then the rest of Stand's handler runs although Stand has already ended.
        // Move gets no update in this same pass.
        machine.OnUpdate();

        Assert.Equal(new[] { "Stand.Update", "Stand.End(cur=Stand)", "Move.Enter", "after GoState: Move" }, journal);
    }
}
