namespace Engine;

/// <summary>
/// Plays a clip on the world's audio device. The source keeps its own clock (unscaled time times
/// pitch), so <see cref="IsPlaying"/> ends when the clip's length has elapsed, unless it loops,
/// whatever the device. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private struct Shot
    {
        public int Voice;
        public float Remaining;
        public float Scale;
    }

    [SerializeField] private AudioClip? clip;
    [SerializeField] private bool loop;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool mute;
    [SerializeField] private bool playOnAwake = true;

    private readonly List<Shot> shots = new(4);
    private IAudioDevice? device;
    private int voice;
    private bool playing;
    private bool paused;
    private float position;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops what the source was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != 0) device!.SetLoop(voice, value);
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
            PushVolume();
        }
    }

    /// <summary>Playback speed, 0 to 3; it also speeds up the source's clock.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            if (voice != 0) device!.SetPitch(voice, pitch);
            foreach (var s in shots) device!.SetPitch(s.Voice, pitch);
        }
    }

    /// <summary>Silences the source without stopping its clock.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            PushVolume();
        }
    }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>Whether the clip or a one-shot is sounding (false while paused).</summary>
    public bool IsPlaying => !paused && (playing || shots.Count > 0);

    /// <summary>Seconds into <see cref="Clip"/>.</summary>
    public float PlaybackTime => position;

    /// <summary>Plays <see cref="Clip"/> from the start (also after a pause).</summary>
    public void Play()
    {
        if (!CanPlay(clip, nameof(Play))) return;
        StopMain();
        ResumeShots();
        paused = false;
        playing = true;
        position = 0f;
        device = CurrentDevice();
        voice = device.Play(clip!, EffectiveVolume(1f), pitch, loop, 0f);
    }

    /// <summary>Plays <paramref name="oneShot"/> once beside whatever the source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot, nameof(PlayOneShot))) return;
        if (oneShot!.Length <= 0f) return;
        float scale = float.IsNaN(volumeScale) ? 1f : Math.Max(0f, volumeScale);
        device ??= CurrentDevice();
        int id = device.Play(oneShot, EffectiveVolume(scale), pitch, false, 0f);
        if (paused) device.Pause(id);
        shots.Add(new Shot { Voice = id, Remaining = oneShot.Length, Scale = scale });
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = shots.Count - 1; i >= 0; i--) device!.Stop(shots[i].Voice);
        shots.Clear();
        paused = false;
    }

    /// <summary>Holds everything where it is; <see cref="UnPause"/> or <see cref="Play"/> goes on.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        paused = true;
        if (voice != 0) device!.Pause(voice);
        foreach (var s in shots) device!.Pause(s.Voice);
    }

    /// <summary>Goes on from where <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        if (!paused) return;
        if (voice != 0) device!.Resume(voice);
        ResumeShots();
        paused = false;
    }

    /// <summary>Plays the clip when play-on-awake is set.</summary>
    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    /// <summary>A disabled source stops.</summary>
    protected internal override void OnDisable() => Stop();

    /// <summary>A destroyed source stops.</summary>
    protected internal override void OnDestroy() => Stop();

    /// <summary>Advances the source's clock (unscaled time times pitch) and ends finished sounds.</summary>
    protected internal override void Update()
    {
        if (!IsPlaying) return;
        float dt = World.Current.Clock.UnscaledDeltaTime * pitch;
        if (playing)
        {
            position += dt;
            float length = clip is null ? 0f : clip.Length;
            if (position >= length)
            {
                if (loop && length > 0f) position %= length;
                else StopMain();
            }
        }
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var s = shots[i];
            s.Remaining -= dt;
            if (s.Remaining > 0f) { shots[i] = s; continue; }
            device!.Stop(s.Voice);
            shots.RemoveAt(i);
        }
    }

    private bool CanPlay(AudioClip? c, string what)
    {
        if (c is null)
        {
            Log.Warning("AudioSource." + what + ": no clip on " + Name);
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning("AudioSource." + what + ": " + Name + " is disabled or inactive");
            return false;
        }
        return true;
    }

    private IAudioDevice CurrentDevice() => OwnerWorld.Audio;

    private float EffectiveVolume(float scale) => mute ? 0f : volume * scale;

    private void PushVolume()
    {
        if (voice != 0) device!.SetVolume(voice, EffectiveVolume(1f));
        foreach (var s in shots) device!.SetVolume(s.Voice, EffectiveVolume(s.Scale));
    }

    private void ResumeShots()
    {
        if (!paused) return;
        foreach (var s in shots) device!.Resume(s.Voice);
    }

    private void StopMain()
    {
        if (voice != 0) device!.Stop(voice);
        voice = 0;
        playing = false;
        position = 0f;
    }
}
