/// <summary>
/// The how-to-play panel ("UI/UIHowTo"): the gauge, the gas bar, the warning marker and the
/// quiet spot drawn as they look in play, each with its rule; "btn_Back" closes it.
/// </summary>
public class UIHowTo : UIMain
{
    public const string Path = "UI/UIHowTo";

    public override UIType UIType => UIType.DisplayUI;

    /// <summary>Opens the panel (only one), or returns the one already open.</summary>
    public static UIHowTo? Open()
    {
        var main = GameMain.Ins;
        if (main is null || !main || main.UIMgr is null) return null;
        return main.UIMgr.CreateUIByPath<UIHowTo>(Path, true);
    }

    public override void OnButtonClick(Button btn)
    {
        if (btn.GameObject.Name == "btn_Back") Close();
    }
}
