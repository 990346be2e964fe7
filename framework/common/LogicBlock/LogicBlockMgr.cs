namespace TovBasic.Common;

/// <summary>
/// The switchboard of <see cref="LogicBlockBase"/> blocks: one text-keyed state machine, one current
/// block, a parameter for the block being entered, and blocks that were left while their cache is
/// still being cleared, pumped until the clear is done. Call <see cref="OnUpdate"/> once per frame. Main thread only.
/// </summary>
public static class LogicBlockMgr
{
    private static readonly StateMachine<string> _stateMachine = new();
    private static object? _parameter;
    // Blocks left while their cache held data and not yet done clearing; the last one is LastCloseBlock.
    private static readonly List<LogicBlockBase> closing = new();

    /// <summary>The block last left while its cache held data, or null once it has finished clearing.</summary>
    public static LogicBlockBase? LastCloseBlock { get; private set; }

    /// <summary>The argument for the block the next <see cref="Goto"/> enters; cleared by that <see cref="Goto"/>.</summary>
    public static object? Parameter
    {
        get => _parameter;
        set => _parameter = value;
    }

    /// <summary>The current block, or null.</summary>
    public static LogicBlockBase? CurBlock => _stateMachine.CurState as LogicBlockBase;

    /// <summary>Registers a block under its name (a taken name is refused by the state machine).</summary>
    public static void AddState(LogicBlockBase state) => _stateMachine.AddState(state);

    /// <summary>
    /// Switches to the block <paramref name="name"/>: the current one ends (its cache starts clearing) and the new
    /// one starts, reading <see cref="Parameter"/>, which is then cleared. The current name changes nothing; an
    /// unknown name is logged by the state machine and only clears the parameter. Returns the current block.
    /// </summary>
    public static LogicBlockBase? Goto(string name)
    {
        var cur = CurBlock;
        if (cur is not null && cur.Id == name) return cur;
        if (cur is not null && cur.HaveCache)
        {
            LastCloseBlock = cur;
            if (!closing.Contains(cur)) closing.Add(cur);
        }
        _stateMachine.GoState(name);
        _parameter = null;
        return CurBlock;
    }

    /// <summary>Steps the current block, then every left block that is still clearing its cache; a block whose step throws is logged and the others still step.</summary>
    public static void OnUpdate()
    {
        // A block whose step throws is logged; it must not keep the blocks still clearing from their steps.
        try { _stateMachine.OnUpdate(); }
        catch (Exception e) { Log.Exception(e); }
        for (int i = 0; i < closing.Count; i++)
        {
            var block = closing[i];
            // A block entered again is pumped as the current one; one done clearing is forgotten.
            if (!block.IsClearing || ReferenceEquals(block, _stateMachine.CurState))
            {
                closing.RemoveAt(i--);
                if (ReferenceEquals(block, LastCloseBlock)) LastCloseBlock = null;
                continue;
            }
            try { block.OnUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Forgets every block, the parameter and the blocks still clearing, without ending any (tests, tools).</summary>
    public static void Clear()
    {
        _stateMachine.Clear();
        _stateMachine.ResetState();
        _parameter = null;
        closing.Clear();
        LastCloseBlock = null;
    }
}
