namespace Engine;

/// <summary>
/// Where audio sources send their sound: voices, each one clip playing once or looping.
/// Sources keep their own clock, so a device only makes sound. Hosts without a sound device
/// use <see cref="SilentAudioDevice"/>. Called on the main thread only.
/// </summary>
public interface IAudioDevice
{
    bool IsSilent { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="startSeconds"/>; a voice id above 0, or 0 when it cannot sound.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, float startSeconds);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Stops the voice and frees it; unknown or finished voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>The clip was destroyed: drop what was decoded for it once no voice plays it; a later play reads the file again.</summary>
    void Forget(AudioClip clip) { }
}
