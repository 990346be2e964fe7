namespace Engine;

/// <summary>
/// Where audio sources send their sound: voices, each one clip playing once or looping.
/// Sources keep their own clock, so a device only makes sound. Hosts without a sound device
/// use <see cref="SilentAudioDevice"/>. Called on the main thread only.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True for a device that makes no sound (no sound card, tests).</summary>
    bool IsSilent { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="startSeconds"/>; a voice id above 0, or 0 when it cannot sound.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, float startSeconds);

    /// <summary>Sets a voice's volume, 0 to 1.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Sets a voice's playback speed.</summary>
    void SetPitch(int voice, float pitch);

    /// <summary>Makes a voice repeat, or end at the end of its clip.</summary>
    void SetLoop(int voice, bool loop);

    /// <summary>Holds a voice where it is.</summary>
    void Pause(int voice);

    /// <summary>Goes on with a paused voice.</summary>
    void Resume(int voice);

    /// <summary>Stops the voice and frees it; unknown or finished voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>The clip was destroyed: drop what was decoded for it once no voice plays it; a later play reads the file again.</summary>
    void Forget(AudioClip clip) { }
}
