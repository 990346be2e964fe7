namespace Desktop.CommandLine;

/// <summary>What the autoplayer does after pressing start.</summary>
public enum BotMode
{
    None,
    Stand,
    Walk,
}
