/// <summary>
/// Keeps the main camera at a fixed offset from the player and plays the end-of-level shot.
/// With <see cref="FrameArena"/> the follow is framed by the level's "Ground": an arena narrower
/// than the view stays centred (no sky beside it), a wider one is not left at its sides, and the
/// far edge of the arena is kept below the HUD band while the player stays well in view.
/// </summary>
public class CameraCtrl : Behaviour
{
    public bool IsRun;
    public Vector3 dis;
    public Vector3 dir;

    /// <summary>Frame the follow by the arena (the object named "Ground").</summary>
    public bool FrameArena;

    /// <summary>Part of the screen height, from the top, that the HUD covers.</summary>
    public float HudBand = 0.17f;

    /// <summary>Lowest the player may be pushed on screen (part of the height from the bottom) to show the far edge.</summary>
    public float PlayerLowest = 0.3f;

    /// <summary>Ground shown beyond the arena's side edges, in world units.</summary>
    public float SideMargin = 0.6f;

    private Camera? cam;
    private bool hasArena;
    private Vector3 arenaMin, arenaMax;

    // What the last framing was worked out from, and where it put the camera: while none of it
    // changes (the player stands), the same place is taken again without the search.
    private bool framed;
    private Vector3 framedPlayer, framedDis, framedAt;
    private Quaternion framedRotation;
    private float framedFov, framedHudBand, framedLowest, framedMargin;
    private int framedWidth, framedHeight;

    // The view the search projects with, fixed during one search: the camera's inverse rotation
    // and lens, so a tried position needs no transform write.
    private Quaternion viewInverse;
    private float tanHalf;

    protected override void Start()
    {
        var main = GameMain.Ins;
        dir = main.LevelConfig.CameraDirection;
        if (IsRun && main.Player) dis = Transform.Position - main.Player.Transform.Position;
        cam = GetComponent<Camera>();
        var ground = GameObject.Find("Ground");
        if (FrameArena && ground is not null)
        {
            var half = ground.Transform.LossyScale * 0.5f;
            var c = ground.Transform.Position;
            arenaMin = new Vector3(c.X - half.X, 0f, c.Z - half.Z);
            arenaMax = new Vector3(c.X + half.X, 0f, c.Z + half.Z);
            hasArena = true;
        }
        if (IsRun && main.Player) LateUpdate();
    }

    // Late, so the follow sees where the player stands after this frame's physics.
    protected override void LateUpdate()
    {
        if (!IsRun) return;
        var player = GameMain.Ins.Player;
        if (!player) return;
        var p = player.Transform.Position;
        if (!hasArena || !cam)
        {
            Transform.Position = p + dis;
            return;
        }
        if (framed && SameFraming(p))
        {
            if (Transform.Position != framedAt) Transform.Position = framedAt;
            return;
        }
        Transform.Position = p + dis;
        Frame(p);
        // Only a root camera's position reads back exactly as written, which the reuse relies on.
        framed = Transform.Parent is null;
        (framedPlayer, framedDis, framedAt, framedRotation) = (p, dis, Transform.Position, Transform.Rotation);
        (framedFov, framedHudBand, framedLowest, framedMargin) = (cam!.FieldOfView, HudBand, PlayerLowest, SideMargin);
        (framedWidth, framedHeight) = (cam.PixelWidth, cam.PixelHeight);
    }

    private bool SameFraming(Vector3 player) =>
        player == framedPlayer && dis == framedDis && Transform.Rotation == framedRotation && cam!.FieldOfView == framedFov
        && HudBand == framedHudBand && PlayerLowest == framedLowest && SideMargin == framedMargin
        && cam.PixelWidth == framedWidth && cam.PixelHeight == framedHeight && Transform.Parent is null;

    private void Frame(Vector3 player)
    {
        var pos = Transform.Position;
        // Sideways: the visible half-width on the ground at the player's distance.
        float distance = dis.Length();
        float halfWidth = distance * MathF.Tan(cam!.FieldOfView * 0.5f * MathUtil.Deg2Rad) * cam.Aspect;
        float centre = (arenaMin.X + arenaMax.X) * 0.5f;
        float roomX = (arenaMax.X - arenaMin.X) * 0.5f + SideMargin - halfWidth;
        float offX = player.X + dis.X - centre;
        pos.X = centre + (roomX <= 0f ? 0f : Math.Clamp(offX, -roomX, roomX));

        // Forward: move the camera on (never back) until the far edge sits under the HUD band,
        // but not so far that the player drops below PlayerLowest.
        float h = cam.PixelHeight;
        viewInverse = Quaternion.Inverse(Transform.Rotation);
        tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var far = new Vector3(pos.X, 0f, arenaMax.Z);
        if (ScreenY(pos, far) > h * (1f - HudBand))
        {
            float lo = pos.Z, hi = pos.Z + (arenaMax.Z - arenaMin.Z);
            for (int i = 0; i < 14; i++)
            {
                float mid = (lo + hi) * 0.5f;
                var at = pos with { Z = mid };
                if (ScreenY(at, far) > h * (1f - HudBand) && ScreenY(at, player) > h * PlayerLowest) lo = mid;
                else hi = mid;
            }
            pos.Z = lo;
        }
        Transform.Position = pos;
    }

    /// <summary>
    /// Screen height of a world point with the camera at <paramref name="cameraAt"/>: the same
    /// arithmetic as <see cref="Camera.WorldToScreenPoint"/>, so the search lands where moving
    /// the camera to each tried position would; a parented camera is moved for real.
    /// </summary>
    private float ScreenY(Vector3 cameraAt, Vector3 world)
    {
        if (Transform.Parent is not null)
        {
            Transform.Position = cameraAt;
            var s = cam!.WorldToScreenPoint(world);
            return s.Z <= 0f ? float.MaxValue : s.Y;
        }
        var c = Vector3.Transform(world - cameraAt, viewInverse);
        if (c.Z <= 0f) return float.MaxValue;
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        float ny = c.Y / (z * tanHalf);
        return (ny + 1f) * 0.5f * cam!.PixelHeight;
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
