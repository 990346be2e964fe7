using System.Globalization;
using TovBasic.Common;

/// <summary>
/// The player's results, kept in the key-value store: per level a <see cref="LevelRecord"/> under
/// "Progress_L{n}", and the last ten finished levels as a list under "Recent". The HUD tells it when
/// play starts and how a level ended; it gives back the line the win and fail screens show.
/// </summary>
public sealed class PlayProgress
{
    public const int RecentCount = 10;
    public const string LevelKeyFormat = "Progress_L{0}";
    public const string RecentKey = "Recent";

    private static readonly Predicate<FinishedLevel> Oldest = _ => true;

    private readonly StorageBase store;
    private readonly Dictionary<int, LevelRecord> levels = new();
    private float startedAt;
    private bool playing;

    public PlayProgress(StorageBase store)
    {
        this.store = store;
        Recent = new SLinkList<FinishedLevel>();
        Recent.Init(store, RecentKey);
    }

    /// <summary>The finished levels, oldest first, at most <see cref="RecentCount"/>.</summary>
    public SLinkList<FinishedLevel> Recent { get; }

    public LevelRecord Level(int level)
    {
        if (!levels.TryGetValue(level, out var record))
        {
            record = new LevelRecord();
            record.Init(store, string.Format(CultureInfo.InvariantCulture, LevelKeyFormat, level));
            levels[level] = record;
        }
        return record;
    }

    /// <summary>Play of a level starts now (game time in seconds).</summary>
    public void Started(float gameTime)
    {
        startedAt = gameTime;
        playing = true;
    }

    /// <summary>Records the level that just ended at <paramref name="gameTime"/>, in one store group,
    /// then saves the store so the result also survives a power loss; returns the best-time line.
    /// An end without a start since the last end is not recorded again.</summary>
    public string Finished(int level, bool won, float gameTime)
    {
        if (!playing) return BestLine(level);
        playing = false;
        float seconds = MathF.Max(gameTime - startedAt, 0f);
        var record = Level(level);
        store.BeginBatch();
        try
        {
            if (won)
            {
                record.Wins.Value++;
                if (record.Best.Value <= 0f || seconds < record.Best.Value) record.Best.Value = seconds;
            }
            var entry = Recent.AddLast();
            entry.Level.Value = level;
            entry.Won.Value = won ? 1 : 0;
            entry.Seconds.Value = seconds;
            while (Recent.Count > RecentCount) Recent.Remove(Recent.Find(Oldest)!);
        }
        finally { store.EndBatch(); }
        store.Save();
        return BestLine(level);
    }

    /// <summary>"best: 41 s" once the level was won, else empty.</summary>
    public string BestLine(int level)
    {
        float best = Level(level).Best.Value;
        return best > 0f ? string.Format(CultureInfo.InvariantCulture, "best: {0:0} s", best) : "";
    }
}
