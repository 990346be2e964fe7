/// <summary>A small hall panel: its button named "Button" opens the play HUD and closes the hall; "btn_HowTo" shows how to play.</summary>
public class UIHall : UIMain
{
    public GameObject? Button;

    protected override void Start()
    {
        if (Button) Button!.SetActive(false);
    }

    public override void OnButtonClick(Button btn)
    {
        if (btn.GameObject.Name == "btn_HowTo")
        {
            UIHowTo.Open();
            return;
        }
        if (btn.GameObject.Name != "Button") return;
        if (gameMain is null || gameMain.UIMgr is null)
        {
            Log.Error("UIHall: no game root to open \"UI/UIPlay\" with");
            return;
        }
        gameMain.UIMgr.CreateUIByPath("UI/UIPlay", true);
        Close();
    }
}
