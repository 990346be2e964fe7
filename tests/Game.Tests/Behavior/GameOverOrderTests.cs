/*
 * Pins the order of steps inside GameOver by looking at the game from within its own event. A
 * probe registered for GAMEOVER copies the state at the moment of the post, and the test compares
 * that copy with what holds after the call.
 */
namespace Game.Tests.Behavior;

public class GameOverOrderTests
{
    [Fact]
    public void GameOver_stops_the_game_before_it_posts_and_fails_the_player_and_drops_the_walls_after()
    {
        using var game = new GameHarness().StartPlaying();
        var main = game.Main;
        var wall = GameObject.Find("Wall")!.Transform;
        (GameState State, RoleState Player, int WallsUp, bool NoPayload)? seen = null;
        Action<EventMessageArgs?> probe = args =>
        {
            int up = 0;
            for (int i = 0; i < wall.ChildCount; i++) if (wall.GetChild(i).GameObject.ActiveSelf) up++;
            seen = (main.CurrGameState, main.Player.StateMachine.StateId, up, args is null);
        };
        EventManager.RegisterEvent(EventKey.GAMEOVER, probe);
        // Handlers are registered statically, so the probe is removed even when GameOver throws;
        // otherwise later tests would still call it.
        try { main.GameOver(); }
        finally { EventManager.UnRegisterEvent(EventKey.GAMEOVER, probe); }

        Assert.NotNull(seen);
        Assert.Equal(GameState.Stop, seen!.Value.State);
        Assert.NotEqual(RoleState.Fail, seen.Value.Player);
        Assert.Equal(wall.ChildCount, seen.Value.WallsUp);
        Assert.True(seen.Value.NoPayload);
        Assert.Equal(RoleState.Fail, main.Player.StateMachine.StateId);
    }
}
