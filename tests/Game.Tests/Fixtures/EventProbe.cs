using Engine;

namespace Game.Tests.Fixtures;

/// <summary>Counts posts of one event key and copies the payload entries a test asks about.</summary>
public sealed class EventProbe
{
    public int Count { get; private set; }

    /// <summary>The "npc" entry of the last payload.</summary>
    public object? LastNpc { get; private set; }

    /// <summary>The "ui" entry of the last payload.</summary>
    public object? LastUi { get; private set; }

    /// <summary>Runs during each post, before the bus disposes the payload.</summary>
    public Action? OnPost { get; set; }

    public void Handle(EventMessageArgs? args)
    {
        Count++;
        LastNpc = args?.GetMessage("npc");
        LastUi = args?.GetMessage("ui");
        OnPost?.Invoke();
    }
}
