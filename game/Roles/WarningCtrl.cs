/// <summary>An extra solid collider of an NPC that catches the player while the NPC chases.</summary>
public class WarningCtrl : Behaviour
{
    private GameMain? gameMain;

    protected override void OnEnable()
    {
        gameMain ??= GameMain.Ins;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (gameMain is not null) NPCBase.Catch(this, collision, gameMain);
    }
}
