/// <summary>Keeps the main camera at a fixed offset from the player and plays the end-of-level shot.</summary>
public class CameraCtrl : Behaviour
{
    public bool IsRun;
    public Vector3 dis;
    public Vector3 dir;

    protected override void Start()
    {
        var main = GameMain.Ins;
        dir = main.LevelConfig.CameraDirection;
        if (IsRun && main.Player) dis = Transform.Position - main.Player.Transform.Position;
    }

    // Late, so the follow sees where the player stands after this frame's physics.
    protected override void LateUpdate()
    {
        if (!IsRun) return;
        var player = GameMain.Ins.Player;
        if (player) Transform.Position = player.Transform.Position + dis;
    }

    /// <summary>Over 2 s, moves the camera to the player plus the end-shot offset and turns it.</summary>
    public void LookPlayer()
    {
        var player = GameMain.Ins.Player;
        if (!player) return;
        var camPos = Transform.Position;
        Tween.Move(Transform, player.Transform.Position + dir, 2f);
        Tween.LookAt(Transform, camPos - dir * 4f, 2f);
        // The follow would fight the move; the shot owns the camera from here on.
        IsRun = false;
    }
}
