namespace Game.Tests.Behavior;

public class CameraTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_camera_follows_only_when_IsRun_and_the_end_shot_always_moves_and_turns_it(bool isRun)
    {
        using var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();
        var cam = Camera.Main!;
        var ctrl = cam.GetComponent<CameraCtrl>()!;
        var player = game.Main.Player;
        ctrl.IsRun = isRun;
        ctrl.dis = cam.Transform.Position - player.Transform.Position;
        var start = cam.Transform.Position;

        var moved = player.Transform.Position + new Vector3(2f, 0f, 1f);
        player.GetComponent<Rigidbody>()!.Position = moved;
        player.Transform.Position = moved;
        game.Step(3);
        var expectedFollow = isRun ? moved + ctrl.dis : start;
        Assert.True(Vector3.Distance(expectedFollow, cam.Transform.Position) < 0.05f, $"camera at {cam.Transform.Position}, expected {expectedFollow}");

        var from = cam.Transform.Position;
        var rotation = cam.Transform.Rotation;
        var target = player.Transform.Position + ctrl.dir;
        ctrl.LookPlayer();
        game.Step(1);
        Assert.True(Vector3.Distance(target, cam.Transform.Position) > 0.1f, "the shot snapped instead of moving over time");
        game.Step(130);

        Assert.True(Vector3.Distance(target, cam.Transform.Position) < 0.05f, $"camera at {cam.Transform.Position}, expected {target}");
        // The turn aims from where the camera stood when the shot began.
        var expectedForward = Vector3.Normalize(-ctrl.dir);
        Assert.True(Vector3.Dot(expectedForward, cam.Transform.Forward) > 0.999f);
        Assert.NotEqual(rotation, cam.Transform.Rotation);
    }
}
