namespace TovBasic.Common;

/// <summary>A cache entry that only takes frames: it is done at the <c>frame</c>-th question, and its unload waits as many.</summary>
public class CacheWait : CacheBase
{
    /// <summary>Frames to take.</summary>
    protected readonly int _frame;

    /// <summary>Frames counted so far.</summary>
    protected int curframe;

    /// <summary>A wait of <paramref name="frame"/> frames under <paramref name="key"/> (1 or less: done at the first question).</summary>
    public CacheWait(string key, int frame) : base(key)
    {
        _frame = frame;
    }

    /// <summary>Counts one frame, then answers whether enough have passed.</summary>
    public override bool IsDone => ++curframe >= _frame;

    /// <summary>The same number of frames as the load took.</summary>
    public override int UnloadWait() => _frame;
}
