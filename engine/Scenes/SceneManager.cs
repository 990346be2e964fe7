namespace Engine;

/// <summary>
/// Scenes by build index. A load reads the scene file in the background; at the end of the
/// frame it finishes, the current scene's objects are destroyed (except those kept across
/// loads), the new scene's objects are created, and the completion callbacks run once.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly HashSet<GameObject> kept = new();
    private readonly List<SceneLoad> pending = new();
    private string[]? buildScenes;

    internal SceneManager(World world) => this.world = world;

    /// <summary>Build index of the scene shown now; -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has replaced the current one, with its build index.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Content paths of the scenes by build index, from "Scenes/BuildSettings".</summary>
    public IReadOnlyList<string> BuildScenes => buildScenes ??= SceneContent.ReadBuildSettings();

    /// <summary>Overrides the build list (tests use fixture scenes).</summary>
    public void SetBuildScenes(params string[] contentPaths) => buildScenes = contentPaths;

    /// <summary>True while a started load has not yet replaced the scene (or failed).</summary>
    public bool IsLoading => pending.Count > 0;

    /// <summary>Blocks until the background reads of pending loads are done, so the next frame's end
    /// applies them: frame-exact loads for tests, tools and the headless bot.</summary>
    public void WaitForReads(int millisecondsTimeout = 10000)
    {
        foreach (var load in pending)
        {
            try { load.Reading?.Wait(millisecondsTimeout); }
            catch (AggregateException) { }
        }
    }

    /// <summary>Starts loading the scene at <paramref name="buildIndex"/>: read on a worker, then it replaces the current scene at the end of the first later frame it is ready in. An index outside the build list fails the load with a log line.</summary>
    public SceneLoad LoadSceneAsync(int buildIndex, Action<int>? completed = null)
    {
        var load = new SceneLoad(buildIndex);
        if (completed is not null) load.Completed += completed;
        if (buildIndex < 0 || buildIndex >= BuildScenes.Count)
        {
            Log.Error($"Scene load refused: build index {buildIndex} is not in the build list ({BuildScenes.Count} scenes)");
            load.Fail();
            return load;
        }
        var path = BuildScenes[buildIndex];
        // Never the frame it was asked in: how far that frame has run would decide whether a
        // quick read lands in it, and play would start a frame early or late by chance.
        load.FirstApplyFrame = world.Clock.FrameCount + 1;
        load.Reading = Task.Run(() => SceneContent.Read(path));
        pending.Add(load);
        return load;
    }

    /// <summary>Waits for the background read, then replaces the scene at the end of this frame.</summary>
    public SceneLoad LoadScene(int buildIndex)
    {
        var load = LoadSceneAsync(buildIndex);
        load.FirstApplyFrame = world.Clock.FrameCount;
        try { load.Reading?.Wait(); }
        catch (AggregateException) { }
        return load;
    }

    internal void KeepAcrossLoads(EngineObject? o)
    {
        var go = o as GameObject ?? (o as Component)?.GameObject;
        if (go is null || go.IsDestroyed) return;
        var root = go.Transform.Root.GameObject;
        if (!ReferenceEquals(root, go)) Log.Warning($"Kept across loads: {go.Name} is not a root; keeping its root {root.Name}");
        kept.Add(root);
    }

    /// <summary>Whether the root of <paramref name="go"/> is kept across scene loads.</summary>
    public bool IsKept(GameObject go) => kept.Contains(go.Transform.Root.GameObject);

    internal void Forget(GameObject go) => kept.Remove(go);

    internal void ApplyCompletedLoads()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var load = pending[i];
            if (load.Reading is null || !load.Reading.IsCompleted || world.Clock.FrameCount < load.FirstApplyFrame) continue;
            pending.RemoveAt(i--);
            if (load.Reading.IsFaulted || load.Reading.Result is null)
            {
                Log.Error($"Scene {load.BuildIndex} could not be read: {load.Reading.Exception?.InnerException?.Message ?? "no content"}");
                load.Fail();
                continue;
            }
            Replace(load.BuildIndex, load.Reading.Result);
            load.Finish();
            Listeners.CallEach(SceneLoaded, load.BuildIndex);
        }
    }

    private void Replace(int buildIndex, SceneContent content)
    {
        foreach (var root in world.Roots.ToArray())
            if (!kept.Contains(root) && !root.IsDestroyed) world.DestroyImmediate(root);
        ActiveSceneIndex = buildIndex;
        content.Instantiate(world, null);
    }
}

/// <summary>A scene load in progress; yield it from a routine or listen to <see cref="Completed"/>.</summary>
public sealed class SceneLoad : IAsyncWait
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;

    /// <summary>The build index being loaded.</summary>
    public int BuildIndex { get; }

    /// <summary>Whether the load has ended (replaced the scene, or failed).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Whether the load failed (bad index or unreadable scene file).</summary>
    public bool Failed { get; private set; }

    internal Task<SceneContent?>? Reading { get; set; }

    internal int FirstApplyFrame { get; set; }

    /// <summary>Runs once, on the main thread, after the scene has replaced the current one.</summary>
    public event Action<int>? Completed;

    internal void Finish()
    {
        IsDone = true;
        var c = Completed;
        Completed = null;
        try { c?.Invoke(BuildIndex); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void Fail()
    {
        IsDone = true;
        Failed = true;
        Completed = null;
    }
}
