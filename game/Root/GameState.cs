/// <summary>Whether a level is being played.</summary>
public enum GameState
{
    Stop = 0,
    Play = 1,
}
