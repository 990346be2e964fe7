/// <summary>
/// Base of the game's own panels: knows the game root and routes every button of the panel
/// (found on creation, inactive ones included) to <see cref="OnButtonClick"/>.
/// </summary>
public abstract class UIMain : UIBase
{
    protected GameMain gameMain = null!;

    // Buttons added to the panel after creation are not wired.
    protected override void Awake()
    {
        base.Awake();
        gameMain = GameMain.Ins;
        foreach (var button in GameObject.GetComponentsInChildren<Button>(true))
        {
            var clicked = button;
            clicked.OnClick.AddListener(() =>
            {
                GameAudio.PlayClick();
                OnButtonClick(clicked);
            });
        }
    }

    /// <summary>A button of this panel was clicked; panels tell buttons apart by object name.</summary>
    public abstract void OnButtonClick(Button btn);
}
