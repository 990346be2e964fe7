/// <summary>
/// The game's sound: looping music while a level is played, a click on every button, a sting on
/// win and on loss. Plays through one <see cref="AudioMgr"/> kept across scene loads, made on first
/// use; the music and effect volumes are kept in the key-value store.
/// </summary>
public static class GameAudio
{
    public const string MusicClip = "Sounds/Music";
    public const string ClickClip = "Sounds/Click";
    public const string WinClip = "Sounds/Win";
    public const string LoseClip = "Sounds/Lose";

    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectVolumeKey = "EffectVolume";
    public const float DefaultMusicVolume = 0.5f;
    public const float DefaultEffectVolume = 1f;

    // The music fades under a sting rather than stopping dead.
    private const float MusicFadeSeconds = 0.4f;

    private static AudioMgr? mgr;
    private static World? mgrWorld;

    /// <summary>The game's audio manager, made (with the stored volumes) the first time it is needed in this world.</summary>
    public static AudioMgr Mgr
    {
        get
        {
            if (mgr && ReferenceEquals(mgrWorld, World.Current)) return mgr!;
            var loader = GameMain.Ins ? GameMain.Ins.Assets : null;
            mgr = AudioMgr.Create(loader ?? new AssetLoader());
            mgrWorld = World.Current;
            EngineObject.DontDestroyOnLoad(mgr.GameObject);
            mgr.GameObject.AddComponent<AudioKeys>();
            mgr.SetVoice(AudioType.back, KeyValueStore.GetFloat(MusicVolumeKey, DefaultMusicVolume));
            mgr.SetVoice(AudioType.effect, KeyValueStore.GetFloat(EffectVolumeKey, DefaultEffectVolume));
            return mgr;
        }
    }

    /// <summary>Starts the looping music unless it is playing already.</summary>
    public static void PlayMusic()
    {
        var m = Mgr;
        foreach (var p in m.Players)
            if (p.clipName == MusicClip && p.IsPlay && !p.IsFading) return;
        m.Play(MusicClip, true, PlayType.OnlyOne, AudioType.back);
    }

    public static void PlayClick() => Mgr.Play(ClickClip, false, PlayType.OnShot, AudioType.effect);

    public static void PlayWin() => Sting(WinClip);

    public static void PlayLose() => Sting(LoseClip);

    /// <summary>The stored volume of a category, 0 to 1.</summary>
    public static float GetVolume(AudioType type) => Mgr.GetVoice(type);

    /// <summary>Sets a category's volume (clamped to 0..1) for playing and later sounds and stores it for the next start.</summary>
    public static void SetVolume(AudioType type, float volume)
    {
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        Mgr.SetVoice(type, volume);
        KeyValueStore.SetFloat(type == AudioType.back ? MusicVolumeKey : EffectVolumeKey, volume);
        KeyValueStore.Save();
    }

    private static void Sting(string clip)
    {
        var m = Mgr;
        m.Stop(MusicClip, MusicFadeSeconds);
        m.Play(clip, false, PlayType.NoLimit, AudioType.effect);
    }
}
