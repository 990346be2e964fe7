/// <summary>
/// Desktop sound switches: M turns the music off and on, N the effects; the choice is stored,
/// so the next start keeps it. Lives beside the game's audio manager.
/// </summary>
public class AudioKeys : Behaviour
{
    public Key MusicKey = Key.M;
    public Key EffectsKey = Key.N;

    protected override void Update()
    {
        if (Input.GetKeyDown(MusicKey)) Toggle(AudioType.back, GameAudio.DefaultMusicVolume);
        if (Input.GetKeyDown(EffectsKey)) Toggle(AudioType.effect, GameAudio.DefaultEffectVolume);
    }

    private static void Toggle(AudioType type, float onVolume)
    {
        GameAudio.SetVolume(type, GameAudio.GetVolume(type) > 0f ? 0f : onVolume);
    }
}
