namespace Engine;

/// <summary>The character clips the engine knows: their names, lengths and whether they loop.</summary>
public static class AnimationClips
{
    /// <summary>Every state a character animator has unless its content lists its own.</summary>
    public static readonly IReadOnlyList<string> CharacterStates = new[]
    {
        "Idle", "idle", "Walking", "Running", "XiaoXin", "Look_Around", "Fall_Down", "Dance", "Defeat",
        "Idle_Stretch", "Idle_Wave", "Idle_Phone", "Idle_Shrug",
    };

    /// <summary>Seconds of one cycle of a clip (1 for names it does not know).</summary>
    public static float Length(string state) => state switch
    {
        "Idle" or "idle" => 3f,
        "Walking" => 1.1f,
        "Running" => 0.66f,
        "XiaoXin" => 1.6f,
        "Look_Around" => 3f,
        "Fall_Down" => 0.8f,
        "Dance" => 1.2f,
        "Defeat" => 1.2f,
        "Idle_Stretch" or "Idle_Wave" or "Idle_Phone" or "Idle_Shrug" => 2.5f,
        _ => 1f,
    };

    /// <summary>Clips that hold their last pose instead of repeating.</summary>
    public static bool Loops(string state) => state is not ("Fall_Down" or "Defeat");
}
