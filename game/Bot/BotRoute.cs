/// <summary>
/// Authored on a level: the way from the player's start to the level's quiet spot, as ground
/// points walked in order. The route autoplayer steers the joystick along it and stands at the end.
/// </summary>
public class BotRoute : Behaviour
{
    public Vector3[] Points = Array.Empty<Vector3>();
}
