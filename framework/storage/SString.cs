namespace TovBasic.Common;

/// <summary>
/// A stored string: one string entry under its key. Reads the entry (or <see cref="Def"/>) at
/// <see cref="SBase.Init"/>; a change of <see cref="Value"/> to different text (ordinal
/// comparison) writes it at once. Needs <see cref="SBase.Init"/> first: a change before it is
/// kept in memory only and logged as an error, as is <see cref="Delete"/>.
/// </summary>
public class SString : SBase
{
    private string? value;
    private string? def;

    /// <summary>The value; setting a different one writes it, setting an equal one writes nothing.</summary>
    public string? Value
    {
        get => value;
        set
        {
            if (string.Equals(value, this.value, StringComparison.Ordinal)) return;
            this.value = value;
            Write();
        }
    }

    /// <summary>What the value reads while its entry is absent (null unless set). Changing it touches
    /// neither the store nor <see cref="Value"/>.</summary>
    public string? Def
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
        value = sb.GetSrting(key, def);
    }

    /// <inheritdoc/>
    protected override void Write()
    {
        if (key is null || sb is null)
        {
            ReportUnbound("a change of Value");
            return;
        }
        sb.SetSrting(key, value);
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
