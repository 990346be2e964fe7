namespace TovBasic.Common;

/// <summary>
/// The base of every stored value: a value bound by <see cref="Init"/> to a store and a key, that
/// reads its entries once then and writes them back itself whenever it changes.
/// </summary>
public abstract class SBase
{
    /// <summary>The store this value lives in; null before <see cref="Init"/>.</summary>
    protected StorageBase? sb;

    /// <summary>The store key of this value; null before <see cref="Init"/>.</summary>
    protected string? key;

    /// <summary>The store key of this value; null before <see cref="Init"/>.</summary>
    public string? Key => key;

    /// <summary>Binds the value to <paramref name="sb"/> under <paramref name="key"/>, then reads it
    /// (<see cref="OnInit"/>). A null store or key is logged and leaves the value unbound.</summary>
    public void Init(StorageBase sb, string key)
    {
        if (sb is null || key is null)
        {
            Log.Error($"{GetType().Name}.Init needs a store and a key (store {(sb is null ? "null" : "given")}, key {key ?? "null"}); the value stays unbound");
            return;
        }
        this.sb = sb;
        this.key = key;
        OnInit();
    }

    /// <summary>Makes every change in this value's store durable (<see cref="StorageBase.Save"/>).</summary>
    public void Save()
    {
        if (sb is null) Log.Error($"{GetType().Name}.Save before Init: there is no store to save");
        else sb.Save();
    }

    /// <summary>Runs when the value has been bound; the base reads it.</summary>
    protected virtual void OnInit() => Read();

    /// <summary>Writes the in-memory value to the store.</summary>
    protected abstract void Write();

    /// <summary>Loads the in-memory value from the store.</summary>
    protected abstract void Read();

    /// <summary>Removes the value's entries from the store and falls back to its defaults in memory.</summary>
    public abstract void Delete();

    /// <summary>Logs the caller error of using a value that <see cref="Init"/> has not bound yet.</summary>
    protected void ReportUnbound(string what) =>
        Log.Error($"{GetType().Name}: {what} before Init; there is no store or key yet, so nothing is stored");
}
