/// <summary>
/// On the play HUD: Esc opens the pause panel, and closes the top panel again (how to play,
/// then the pause itself); losing the window's focus during play pauses too.
/// </summary>
public class PauseOnEscape : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var main = GameMain.Ins;
        if (main is null || !main || main.UIMgr is null) return;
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
        UIPause.Open();
    }

    protected override void OnApplicationPause(bool paused)
    {
        var main = GameMain.Ins;
        if (paused && main is not null && main && main.CurrGameState == GameState.Play && !main.Paused) UIPause.Open();
    }
}
