/// <summary>The game's event keys; each value equals its name.</summary>
public class EventKey
{
    /// <summary>Reserved; nothing posts or listens to it.</summary>
    public const string GAMESTAR = "GAMESTAR";
    /// <summary>The player won (gas value at zero); no payload. The HUD shows the win screen.</summary>
    public const string GAMEWIN = "GAMEWIN";
    /// <summary>The level is lost; posted by the game root, no payload. The HUD shows the fail screen.</summary>
    public const string GAMEOVER = "GAMEOVER";
    /// <summary>The player was talked to, hugged or watched this step; no payload. The HUD raises the gas value.</summary>
    public const string PLAYERJI = "PLAYERJI";
    /// <summary>The player stood still or released gas this step; no payload. The HUD charges the release gauge.</summary>
    public const string PLAYERCAO = "PLAYERCAO";
    /// <summary>Reserved; nothing posts or listens to it.</summary>
    public const string PLAYERFARTBIG = "PLAYERFARTBIG";
    /// <summary>A big release ended during play; no payload. The HUD scales the gauge fill.</summary>
    public const string PLAYERFARTBIGAFTER = "PLAYERFARTBIGAFTER";
    /// <summary>An alarmed NPC needs a marker; payload "npc". The HUD creates the marker.</summary>
    public const string WARNINGADD = "WARNINGADD";
    /// <summary>An alarmed NPC has a marker; payload "npc" and "ui". The HUD moves the marker over it.</summary>
    public const string WARNINGPOS = "WARNINGPOS";
}
