using System.Reflection;

namespace Engine;

/// <summary>
/// Loads, once, every assembly a program references (and those they reference), so a type named
/// only in content can be found before code has touched its assembly. A caller that comes while
/// another thread is loading waits for it: returning early would let its lookup miss.
/// </summary>
internal sealed class ReferencedAssemblies(Assembly? entry)
{
    private readonly object gate = new();
    private volatile bool loaded;

    /// <summary>Whether every reference has been loaded (or tried).</summary>
    public bool Loaded => loaded;

    /// <summary>Loads the references unless done already; returns once they are loaded.</summary>
    public void EnsureLoaded()
    {
        if (loaded) return;
        lock (gate)
        {
            if (loaded) return;
            Load();
            loaded = true;
        }
    }

    private void Load()
    {
        if (entry is null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(entry);
        while (queue.Count > 0)
        {
            foreach (var reference in queue.Dequeue().GetReferencedAssemblies())
            {
                if (reference.Name is null || !seen.Add(reference.Name) || reference.Name.StartsWith("System", StringComparison.Ordinal) || reference.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                try { queue.Enqueue(Assembly.Load(reference)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }
}
