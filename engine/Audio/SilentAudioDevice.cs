namespace Engine;

/// <summary>Plays nothing; sources still keep time so "is playing" stays truthful.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int nextVoice;

    public bool IsSilent => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop, float startSeconds) => ++nextVoice;

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch) { }

    public void SetLoop(int voice, bool loop) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void Stop(int voice) { }
}
