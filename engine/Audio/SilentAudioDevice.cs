namespace Engine;

/// <summary>Plays nothing; sources still keep time so "is playing" stays truthful.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsSilent => true;
}
