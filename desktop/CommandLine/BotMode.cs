namespace Desktop.CommandLine;

/// <summary>What the autoplayer does after pressing start.</summary>
public enum BotMode
{
    None,
    Stand,
    Walk,
    /// <summary>Walks each level's authored route to its quiet spot and stands there.</summary>
    Route,
}
