/// <summary>A passer-by: walks its path and only watches.</summary>
public class Pass : NPCBase
{
    protected override void Start()
    {
        SetUpStates(RoleState.Wake,
            RoleState.Wake, RoleState.Warning, RoleState.Find, RoleState.Hurt, RoleState.Win);
    }
}
