namespace TovBasic.Common;

/// <summary>
/// A stored 32-bit integer: one integer entry under its key. Reads the entry (or <see cref="Def"/>)
/// at <see cref="SBase.Init"/>; a change of <see cref="Value"/> to a different number writes it at
/// once. Before <see cref="SBase.Init"/> it is a plain in-memory integer that reads and writes nothing.
/// </summary>
public class SInt : SBase
{
    private int value;
    private int def;

    /// <summary>The value; setting a different one writes it, setting an equal one writes nothing.</summary>
    public int Value
    {
        get => value;
        set
        {
            if (value == this.value) return;
            this.value = value;
            Write();
        }
    }

    /// <summary>What the value reads while its entry is absent (0 unless set). Changing it touches
    /// neither the store nor <see cref="Value"/>.</summary>
    public int Def
    {
        get => def;
        set => def = value;
    }

    /// <inheritdoc/>
    protected override void Read()
    {
        if (key is null || sb is null) return;
        value = sb.GetInt(key, def);
    }

    /// <inheritdoc/>
    protected override void Write()
    {
        if (key is null || sb is null) return;
        sb.SetInt(key, value);
    }

    /// <summary>Removes the entry and sets <see cref="Value"/> back to <see cref="Def"/>; before
    /// <see cref="SBase.Init"/> it is logged as a caller error and changes nothing.</summary>
    public override void Delete()
    {
        if (key is null || sb is null)
        {
            ReportUnbound("Delete");
            return;
        }
        sb.Delete(key);
        value = def;
    }
}
