/// <summary>State ids of the player and the NPCs.</summary>
public enum RoleState
{
    Stand = 0,
    Wake = 1,
    Move = 2,
    Run = 3,
    Find = 4,
    Greet = 5,
    Dialogue = 6,
    Hug = 7,
    Warning = 8,
    Hurt = 9,
    Fart = 10,
    FartBig = 11,
    Win = 12,
    Success = 13,
    Fail = 14,
    None = 15,
}
