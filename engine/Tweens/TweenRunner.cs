namespace Engine;

/// <summary>Advances running tweens once per frame, after the late hooks.</summary>
public sealed class TweenRunner
{
    private readonly List<TweenHandle> running = new();

    /// <summary>Tweens that are still playing.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in running) if (t.IsPlaying) n++;
            return n;
        }
    }

    internal TweenHandle Add(TweenHandle tween)
    {
        running.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of <paramref name="target"/> (a transform, an audio source, ...).</summary>
    public void KillAll(EngineObject target, bool complete = false)
    {
        // Completion callbacks may start tweens; those are appended and not visited here.
        int count = running.Count;
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(running[i].Target, target)) running[i].Kill(complete);
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens started by completion callbacks land behind `count` and first move next frame.
        int count = running.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var tween = running[i];
            bool alive;
            try { alive = tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime); }
            catch (Exception e)
            {
                Log.Exception(e);
                tween.Abort();
                alive = false;
            }
            if (alive) running[kept++] = tween;
        }
        for (int i = count; i < running.Count; i++) running[kept++] = running[i];
        running.RemoveRange(kept, running.Count - kept);
    }
}
