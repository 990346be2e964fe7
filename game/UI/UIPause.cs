/// <summary>
/// The pause panel ("UI/UIPause"): while it is open game time stands still (time scale 0), the
/// joystick ignores the pointer, and its buttons resume, show how to play, or quit the game.
/// </summary>
public class UIPause : UIMain
{
    public const string Path = "UI/UIPause";

    private float resumeScale = 1f;
    private bool holding;

    public override UIType UIType => UIType.WarningUI;

    /// <summary>Opens the pause panel (only one), or returns the one already open.</summary>
    public static UIPause? Open()
    {
        var main = GameMain.Ins;
        if (main is null || !main || main.UIMgr is null) return null;
        return main.UIMgr.CreateUIByPath<UIPause>(Path, true);
    }

    protected override void OnEnable()
    {
        if (holding || gameMain is null) return;
        holding = true;
        resumeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        gameMain.Paused = true;
    }

    // Closed by any means, the panel gives the time back.
    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    /// <summary>Gives game time back and closes the panel.</summary>
    public void Resume()
    {
        Release();
        Close();
    }

    public override void OnButtonClick(Button btn)
    {
        switch (btn.GameObject.Name)
        {
            case "btn_Resume":
                Resume();
                break;
            case "btn_HowTo":
                UIHowTo.Open();
                break;
            case "btn_Quit":
                Release();
                World.Current.Quit();
                break;
        }
    }

    private void Release()
    {
        if (!holding) return;
        holding = false;
        Time.TimeScale = resumeScale;
        if (gameMain) gameMain.Paused = false;
    }
}
