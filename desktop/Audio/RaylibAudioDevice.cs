using Engine;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Real sound through Raylib: short clips are loaded whole and played through aliases (so one
/// clip can sound several times at once), long ones are streamed. A small pump thread feeds the
/// streams and restarts looping sounds; every Raylib audio call holds one lock.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Clips longer than this are streamed rather than decoded into memory.
    private const float StreamAboveSeconds = 10f;

    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public string? Source; // the file of the loaded sound this voice aliases
        public bool Streamed;
        public bool Loop;
        public bool Paused;
    }

    private readonly object gate = new();
    private readonly Dictionary<string, Sound> loaded = new();
    private readonly HashSet<string> unreadable = new();
    private readonly HashSet<string> dropWhenSilent = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private readonly Thread pump;
    private volatile bool running = true;
    private int nextVoice;

    private RaylibAudioDevice()
    {
        pump = new Thread(Pump) { IsBackground = true, Name = "RaylibAudioPump" };
        pump.Start();
    }

    public bool IsSilent => false;

    /// <summary>Opens the default sound device; when none opens, says so in one log line and gives a silent device.</summary>
    public static IAudioDevice Create()
    {
        // A failed open leaves the sound backend half set up; trying again in the same
        // process can crash it at exit, so one failure keeps the process silent.
        if (openFailed)
        {
            Log.Warning("No sound device opened; audio is silent");
            return new SilentAudioDevice();
        }
        try
        {
            // raylib's own warning would only repeat the one line below.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            bool ready = AlsaMessages.Hushed(() => { Raylib.InitAudioDevice(); return Raylib.IsAudioDeviceReady(); });
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (ready) return new RaylibAudioDevice();
            openFailed = true;
            Log.Warning("No sound device opened; audio is silent");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            openFailed = true;
            Log.Warning("No sound device opened (" + e.Message + "); audio is silent");
        }
        return new SilentAudioDevice();
    }

    private static bool openFailed;

    public int Play(AudioClip clip, float volume, float pitch, bool loop, float startSeconds)
    {
        lock (gate)
        {
            // A file found unplayable once is not read again, streamed or not.
            if (!running || clip is null || unreadable.Contains(clip.FilePath)) return 0;
            var v = new Voice { Loop = loop };
            if (clip.Length > StreamAboveSeconds)
            {
                v.Music = Raylib.LoadMusicStream(clip.FilePath);
                if (!Raylib.IsMusicValid(v.Music)) return Unreadable(clip);
                v.Streamed = true;
                v.Music.Looping = loop;
                Raylib.SetMusicVolume(v.Music, volume);
                Raylib.SetMusicPitch(v.Music, pitch);
                Raylib.PlayMusicStream(v.Music);
                if (startSeconds > 0f) Raylib.SeekMusicStream(v.Music, startSeconds);
            }
            else
            {
                if (!loaded.TryGetValue(clip.FilePath, out var source))
                {
                    source = Raylib.LoadSound(clip.FilePath);
                    if (!Raylib.IsSoundValid(source)) return Unreadable(clip);
                    loaded[clip.FilePath] = source;
                }
                dropWhenSilent.Remove(clip.FilePath);
                v.Source = clip.FilePath;
                v.Sound = Raylib.LoadSoundAlias(source);
                Raylib.SetSoundVolume(v.Sound, volume);
                Raylib.SetSoundPitch(v.Sound, pitch);
                Raylib.PlaySound(v.Sound);
            }
            voices[++nextVoice] = v;
            return nextVoice;
        }
    }

    // Each call looks its voice up under the lock; no closures, since fades set the volume every frame.
    public void SetVolume(int voice, float volume)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            if (v.Streamed) Raylib.SetMusicVolume(v.Music, volume);
            else Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            if (v.Streamed) Raylib.SetMusicPitch(v.Music, pitch);
            else Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            v.Loop = loop;
            if (v.Streamed) v.Music.Looping = loop;
        }
    }

    public void Pause(int voice)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            v.Paused = true;
            if (v.Streamed) Raylib.PauseMusicStream(v.Music);
            else Raylib.PauseSound(v.Sound);
        }
    }

    public void Resume(int voice)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            v.Paused = false;
            if (v.Streamed) Raylib.ResumeMusicStream(v.Music);
            else Raylib.ResumeSound(v.Sound);
        }
    }

    public void Stop(int voice)
    {
        lock (gate)
        {
            if (!voices.Remove(voice, out var v)) return;
            Free(v);
        }
    }

    /// <summary>Number of files decoded into memory.</summary>
    public int LoadedCount
    {
        get { lock (gate) return loaded.Count; }
    }

    /// <summary>Unloads the clip's decoded sound now, or when its last voice ends; the next play reads the file again.</summary>
    public void Forget(AudioClip clip)
    {
        if (clip is null) return;
        lock (gate)
        {
            // A destroyed clip may come back from a repaired file.
            unreadable.Remove(clip.FilePath);
            if (!loaded.ContainsKey(clip.FilePath)) return;
            foreach (var v in voices.Values)
                if (v.Source == clip.FilePath)
                {
                    // An alias shares the source's samples: unloading it under a playing voice would crash.
                    dropWhenSilent.Add(clip.FilePath);
                    return;
                }
            UnloadSource(clip.FilePath);
        }
    }

    private void UnloadSource(string file)
    {
        dropWhenSilent.Remove(file);
        if (loaded.Remove(file, out var source)) Raylib.UnloadSound(source);
    }

    /// <summary>Stops every voice, frees the clips and closes the sound device.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (!running) return;
            running = false;
        }
        pump.Join();
        lock (gate)
        {
            foreach (var v in voices.Values) Free(v);
            voices.Clear();
            foreach (var s in loaded.Values) Raylib.UnloadSound(s);
            loaded.Clear();
            Raylib.CloseAudioDevice();
        }
    }

    private int Unreadable(AudioClip clip)
    {
        // One line per file, not one per play.
        if (unreadable.Add(clip.FilePath)) Log.Warning("Sound file not playable: " + clip.FilePath);
        return 0;
    }

    private void Free(Voice v)
    {
        if (v.Streamed)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            return;
        }
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
        if (v.Source is null || !dropWhenSilent.Contains(v.Source)) return;
        foreach (var other in voices.Values)
            if (other.Source == v.Source) return;
        UnloadSource(v.Source);
    }

    private void Pump()
    {
        while (running)
        {
            lock (gate)
            {
                foreach (var (id, v) in voices)
                {
                    if (v.Paused) continue;
                    if (v.Streamed)
                    {
                        Raylib.UpdateMusicStream(v.Music);
                        if (!v.Loop && !Raylib.IsMusicStreamPlaying(v.Music)) finished.Add(id);
                    }
                    else if (!Raylib.IsSoundPlaying(v.Sound))
                    {
                        if (v.Loop) Raylib.PlaySound(v.Sound);
                        else finished.Add(id);
                    }
                }
                foreach (var id in finished)
                    if (voices.Remove(id, out var done)) Free(done);
                finished.Clear();
            }
            Thread.Sleep(10);
        }
    }
}
