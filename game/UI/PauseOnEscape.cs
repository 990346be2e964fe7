/// <summary>
/// On the play HUD: Esc during play opens the pause panel, and closes the top panel again (how to
/// play, then the pause itself); losing the window's focus during play pauses too, and so does a
/// level that starts while the window is away (one loaded meanwhile). The start, win and fail
/// screens only wait for a button, so Esc pauses nothing there. Over a full-screen ad Esc is the
/// ad's close button: it closes the ad once that button is up, and before that does nothing.
/// </summary>
public class PauseOnEscape : Behaviour
{
    private bool away;
    private bool wasPlaying;

    protected override void Update()
    {
        var main = GameMain.Ins;
        if (main is null || !main || main.UIMgr is null) return;
        // Only as play begins: resumed by hand while still away, it plays on.
        bool playing = main.CurrGameState == GameState.Play;
        bool began = playing && !wasPlaying;
        wasPlaying = playing;
        if (began && away && !main.Paused)
        {
            UIPause.Open();
            return;
        }
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (main.Ads?.CoveringAd is { } ad)
        {
            if (ad.CanClose) ad.Close();
            return;
        }
        if (main.UIMgr.GetUIByPath(UIHowTo.Path) is { } howTo && howTo.GameObject.ActiveInHierarchy)
        {
            howTo.Close();
            return;
        }
        if (main.UIMgr.GetUIByPath(UIPause.Path) is UIPause pause && pause.GameObject.ActiveInHierarchy)
        {
            pause.Resume();
            return;
        }
        if (playing) UIPause.Open();
    }

    protected override void OnApplicationPause(bool paused)
    {
        away = paused;
        var main = GameMain.Ins;
        if (paused && main is not null && main && main.CurrGameState == GameState.Play && !main.Paused) UIPause.Open();
    }
}
