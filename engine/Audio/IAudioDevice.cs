namespace Engine;

/// <summary>Where audio sources send their sound. Hosts without a sound device use <see cref="SilentAudioDevice"/>.</summary>
public interface IAudioDevice
{
    bool IsSilent { get; }
}
