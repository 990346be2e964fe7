namespace TovBasic.Common;

/// <summary>
/// Plays sound clips by asset path on audio sources of its own scene object ("AudioMgr"). Each clip
/// is loaded once and kept while a player is assigned to it; idle players are reused before new
/// ones are made; each <see cref="AudioType"/> has one volume applied to its players. A clip that
/// cannot be loaded is logged and nothing plays. Main thread only.
/// </summary>
public class AudioMgr : Behaviour
{
    /// <summary>Key of the "no audio:" line; it has no registered name.</summary>
    public const uint NoAudioLogKey = 0x80000000;

    /// <summary>One player: the clip it last played, its category and its audio source.</summary>
    public class MAudioSource
    {
        /// <summary>The clip this player is assigned to.</summary>
        public string clipName = "";

        /// <summary>The category whose volume the player takes.</summary>
        public AudioType aType;

        /// <summary>The audio source on the manager's object.</summary>
        public AudioSource mAS = null!;

        // The running fade-out, killed when the player is chosen again so it cannot stop the new sound.
        internal TweenHandle? fade;

        /// <summary>Whether the source is sounding.</summary>
        public bool IsPlay => mAS && mAS.IsPlaying;

        /// <summary>Whether a fade-out started by <see cref="Stop"/> is still running.</summary>
        public bool IsFading => fade is { IsPlaying: true };
    }

    /// <summary>Reserved for the current background music; never assigned, so it reads null.</summary>
    public string? CurrBackMusic { get; private set; }

    private readonly Dictionary<AudioType, float> voiceDic = new();
    private readonly Dictionary<string, List<MAudioSource>> asDic = new();
    private readonly Dictionary<string, AudioType> name2Type = new();
    private readonly Dictionary<AudioType, List<MAudioSource>> audioTypeDic = new();
    private readonly List<MAudioSource> asList = new();
    private readonly Dictionary<string, AudioClip> audioDic = new();
    private readonly Dictionary<string, AssetHandle> AssetDic = new();
    private AssetLoader? assets;

    /// <summary>A new scene object "AudioMgr" with a manager that loads clips through <paramref name="assets"/>.</summary>
    public static AudioMgr Create(AssetLoader assets)
    {
        var mgr = new GameObject("AudioMgr").AddComponent<AudioMgr>();
        mgr.assets = assets;
        return mgr;
    }

    /// <summary>Every player, in creation order.</summary>
    public IReadOnlyList<MAudioSource> Players => asList;

    /// <summary>Names of the clips loaded now.</summary>
    public IReadOnlyCollection<string> LoadedClips => audioDic.Keys;

    /// <summary>The category of the last <see cref="Play"/> of <paramref name="name"/>; false when it was never played.</summary>
    public bool TryGetClipType(string name, out AudioType type) => name2Type.TryGetValue(name ?? "", out type);

    /// <summary>Plays the clip <paramref name="name"/> in category <paramref name="aType"/> on a player chosen by <paramref name="type"/>.</summary>
    public void Play(string name, bool loop, PlayType type, AudioType aType)
    {
        if (string.IsNullOrEmpty(name))
        {
            XDebug.LogError("no audio:", NoAudioLogKey);
            return;
        }
        name2Type[name] = aType;
        var clip = GetAC(name);
        if (clip is null)
        {
            if (XDebug.Active(NoAudioLogKey)) XDebug.LogError("no audio:" + name, NoAudioLogKey);
            return;
        }
        var player = GetAS(name, type, aType);
        if (!player.mAS) return;
        player.mAS.Clip = clip;
        player.mAS.Loop = loop;
        if (type == PlayType.OnShot) player.mAS.PlayOneShot(clip);
        else player.mAS.Play();
    }

    /// <summary>Fades every playing player of <paramref name="name"/> to silence over <paramref name="Fadeout"/> seconds, then stops it.</summary>
    public void Stop(string name, float Fadeout)
    {
        var players = GetAllAS(name);
        if (players is null) return;
        foreach (var p in players)
        {
            if (!p.IsPlay) continue;
            var source = p.mAS;
            p.fade?.Kill();
            p.fade = Tween.Volume(source, 0f, Math.Max(0f, Fadeout)).OnComplete(source.Stop);
        }
    }

    /// <summary>The volume of <paramref name="type"/>; 1 until set (the first read stores it).</summary>
    public float GetVoice(AudioType type)
    {
        if (!voiceDic.TryGetValue(type, out var v)) voiceDic[type] = v = 1f;
        return v;
    }

    /// <summary>Sets the volume of <paramref name="type"/> (sources clamp it to 0..1; NaN counts as 0): playing players take it at once, idle ones when next chosen.</summary>
    public void SetVoice(AudioType type, float v)
    {
        if (float.IsNaN(v)) v = 0f;
        voiceDic[type] = v;
        if (!audioTypeDic.TryGetValue(type, out var players)) return;
        foreach (var p in players)
            if (p.IsPlay) p.mAS.Volume = v;
    }

    /// <summary>Drops idle players (destroying their sources) and gives back clips no player uses.</summary>
    public void ClearNoUse()
    {
        for (int i = 0; i < asList.Count;)
        {
            var p = asList[i];
            if (p.IsPlay) { i++; continue; }
            asList.RemoveAt(i);
            Detach(p, keep: null);
            if (p.mAS) Destroy(p.mAS);
        }
    }

    /// <summary>Gives back every clip, forgets every player and volume, and destroys the manager's object.</summary>
    public void DestroyAll()
    {
        ReleaseAll();
        voiceDic.Clear();
        asDic.Clear();
        name2Type.Clear();
        audioTypeDic.Clear();
        asList.Clear();
        Destroy(GameObject);
    }

    /// <summary>A manager whose object goes without <see cref="DestroyAll"/> still gives its clips back.</summary>
    protected override void OnDestroy() => ReleaseAll();

    private void ReleaseAll()
    {
        try
        {
            foreach (var handle in AssetDic.Values) handle.Release();
        }
        finally
        {
            AssetDic.Clear();
            audioDic.Clear();
        }
    }

    private List<MAudioSource>? GetAllAS(string name) => name is not null && asDic.TryGetValue(name, out var list) ? list : null;

    private AudioClip? GetAC(string name)
    {
        if (audioDic.TryGetValue(name, out var clip))
        {
            if (clip) return clip;
            // Someone destroyed the clip: read it again.
            GiveBack(name);
        }
        if (assets is null) return null;
        var handle = assets.Load<AudioClip>(name);
        clip = handle.Get<AudioClip>();
        if (clip is null)
        {
            // Nothing to keep: the reference goes back now, so a later play looks for the file again.
            handle.Release();
            return null;
        }
        AssetDic[name] = handle;
        audioDic[name] = clip;
        return clip;
    }

    private MAudioSource GetAS(string name, PlayType type, AudioType aType)
    {
        MAudioSource? player = null;
        if (type == PlayType.OnlyOne && asDic.TryGetValue(name, out var mine) && mine.Count > 0) player = mine[0];
        else
        {
            foreach (var p in asList)
                if (!p.IsPlay) { player = p; break; }
            if (player is not null) Detach(player, keep: name);
            else
            {
                var source = GameObject.AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                player = new MAudioSource { mAS = source };
                asList.Add(player);
            }
            player.clipName = name;
            player.aType = aType;
            Add(asDic, name, player);
            Add(audioTypeDic, aType, player);
        }
        player.fade?.Kill();
        player.fade = null;
        if (player.mAS) player.mAS.Volume = GetVoice(player.aType);
        return player;
    }

    // Takes the player off its clip and category; its clip goes back when no player is left on it (unless it is the one wanted next).
    private void Detach(MAudioSource p, string? keep)
    {
        if (asDic.TryGetValue(p.clipName, out var onClip))
        {
            onClip.Remove(p);
            if (onClip.Count == 0 && p.clipName != keep) GiveBack(p.clipName);
        }
        if (audioTypeDic.TryGetValue(p.aType, out var inType)) inType.Remove(p);
    }

    private void GiveBack(string name)
    {
        audioDic.Remove(name);
        if (AssetDic.Remove(name, out var handle)) handle.Release();
    }

    private static void Add<TKey>(Dictionary<TKey, List<MAudioSource>> map, TKey key, MAudioSource p) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<MAudioSource>();
        list.Add(p);
    }
}
