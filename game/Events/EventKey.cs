/// <summary>The game's event keys; each value equals its name.</summary>
public class EventKey
{
    public const string GAMESTAR = "GAMESTAR";
    public const string GAMEWIN = "GAMEWIN";
    public const string GAMEOVER = "GAMEOVER";
    public const string PLAYERJI = "PLAYERJI";
    public const string PLAYERCAO = "PLAYERCAO";
    public const string PLAYERFARTBIG = "PLAYERFARTBIG";
    public const string PLAYERFARTBIGAFTER = "PLAYERFARTBIGAFTER";
    public const string WARNINGADD = "WARNINGADD";
    public const string WARNINGPOS = "WARNINGPOS";
}
