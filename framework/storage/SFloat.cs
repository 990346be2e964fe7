namespace TovBasic.Common;

/// <summary>
/// A stored 32-bit float: one float entry under its key. Reads the entry (or <see cref="Def"/>) at
/// <see cref="SBase.Init"/>; a change of <see cref="Value"/> to a different number (exact
/// comparison) writes it at once. Needs <see cref="SBase.Init"/> first: a change before it is
/// kept in memory only and logged as an error, as is <see cref="Delete"/>.
/// </summary>
public class SFloat : SBase
{
    private float value;
    private float def;

    /// <summary>The value; setting a different one writes it, setting an equal one writes nothing.</summary>
    public float Value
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
    public float Def
    {
        get => def;
        set => def = value;
    }

    /// <inheritdoc/>
    protected override void Read()
    {
        if (key is null || sb is null)
        {
            ReportUnbound("a read");
            return;
        }
        value = sb.GetFloat(key, def);
    }

    /// <inheritdoc/>
    protected override void Write()
    {
        if (key is null || sb is null)
        {
            ReportUnbound("a change of Value");
            return;
        }
        sb.SetFloat(key, value);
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
