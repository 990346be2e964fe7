namespace Engine;

/// <summary>Plays nothing; sources still keep time so "is playing" stays truthful.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int nextVoice;

    /// <summary>Always true.</summary>
    public bool IsSilent => true;

    /// <summary>A new voice id; nothing sounds.</summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop, float startSeconds) => ++nextVoice;

    /// <summary>Does nothing.</summary>
    public void SetVolume(int voice, float volume) { }

    /// <summary>Does nothing.</summary>
    public void SetPitch(int voice, float pitch) { }

    /// <summary>Does nothing.</summary>
    public void SetLoop(int voice, bool loop) { }

    /// <summary>Does nothing.</summary>
    public void Pause(int voice) { }

    /// <summary>Does nothing.</summary>
    public void Resume(int voice) { }

    /// <summary>Does nothing.</summary>
    public void Stop(int voice) { }
}
