/// <summary>
/// On the play HUD: for every chasing NPC outside the view, a red arrow at the screen edge in its
/// direction (seen from the player), so a chase never arrives unannounced. Arrows are pooled.
/// </summary>
public class ChaserIndicator : Behaviour
{
    /// <summary>Template of one arrow (pointing right, +x); copies go under <see cref="Parent"/>.</summary>
    public Image Arrow = null!;

    /// <summary>The arrow sprite pointing up and right (45°): with quarter turns, eight directions.</summary>
    public Sprite? Diagonal;

    /// <summary>A full-canvas rectangle centred on the screen that holds the arrows.</summary>
    public RectTransform Parent = null!;

    /// <summary>Distance of an arrow's centre from the sides and bottom, in canvas units.</summary>
    public float EdgeInset = 48f;

    /// <summary>Distance from the top, below the gas bar.</summary>
    public float TopInset = 120f;

    /// <summary>Part of the screen height, from the top, behind the HUD: a chaser there is hidden too.</summary>
    public float HiddenTop = 0.12f;

    private readonly List<Image> arrows = new();
    private UIPlay? hud;

    /// <summary>Arrows shown this frame.</summary>
    public int Shown { get; private set; }

    private Sprite? straight;

    protected override void Start()
    {
        hud = GetComponent<UIPlay>();
        if (Arrow) straight = Arrow.Sprite;
    }

    // Late, after the camera has followed the player this frame.
    protected override void LateUpdate()
    {
        int used = 0;
        var main = GameMain.Ins;
        var cam = Camera.Main;
        if (hud && Parent && Arrow && cam && main is not null && main && main.Player && main.CurrGameState == GameState.Play)
        {
            var chasers = hud!.WarnedNPCs;
            float w = cam!.PixelWidth, h = cam.PixelHeight;
            var player = cam.WorldToScreenPoint(main.Player.Transform.Position);
            for (int i = 0; i < chasers.Count; i++)
            {
                var npc = chasers[i];
                if (!npc || npc.StateMachine.StateId != RoleState.Find) continue;
                var at = cam.WorldToScreenPoint(npc.Transform.Position + Vector3.UnitY);
                bool behind = at.Z <= 0f;
                if (!behind && at.X >= 0f && at.X <= w && at.Y >= 0f && at.Y <= h * (1f - HiddenTop)) continue;
                var way = new Vector2(at.X - player.X, at.Y - player.Y);
                if (behind) way = -way;
                if (way.LengthSquared() < 1e-6f) continue;
                Place(Get(used++), way);
            }
        }
        for (int i = used; i < arrows.Count; i++)
            if (arrows[i].GameObject.ActiveSelf) arrows[i].GameObject.SetActive(false);
        Shown = used;
    }

    // On the border of the inset canvas rectangle, along the way from its centre, turned to point there.
    private void Place(Image arrow, Vector2 way)
    {
        var size = Parent.Rect;
        float halfW = MathF.Max(size.Width * 0.5f - EdgeInset, 1f);
        float top = MathF.Max(size.Height * 0.5f - TopInset, 1f), bottom = MathF.Max(size.Height * 0.5f - EdgeInset, 1f);
        float halfH = way.Y > 0f ? top : bottom;
        float t = MathF.Min(way.X != 0f ? halfW / MathF.Abs(way.X) : float.MaxValue, way.Y != 0f ? halfH / MathF.Abs(way.Y) : float.MaxValue);
        var p = way * t;
        var rt = arrow.Transform;
        rt.LocalPosition = new Vector3(p.X, p.Y, 0f);
        // Eight directions: the straight or the diagonal sprite, turned by whole quarter turns only.
        int octant = ((int)MathF.Round(MathF.Atan2(way.Y, way.X) / (MathF.PI / 4f)) + 8) % 8;
        var sprite = octant % 2 == 0 || !Diagonal ? straight : Diagonal;
        if (arrow.Sprite != sprite) arrow.Sprite = sprite;
        int quarters = octant % 2 == 0 || !Diagonal ? octant / 2 : (octant - 1) / 2;
        rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, quarters * MathF.PI * 0.5f);
        // A slow pulse draws the eye to the edge.
        float pulse = 1f + 0.12f * MathF.Sin(Time.RealtimeSinceStartup * 8f);
        rt.LocalScale = new Vector3(pulse, pulse, 1f);
        if (!arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(true);
    }

    private Image Get(int index)
    {
        while (arrows.Count <= index)
        {
            var copy = Instantiate(Arrow.GameObject, Parent);
            copy.Name = "ChaserArrow";
            arrows.Add(copy.GetComponent<Image>()!);
        }
        return arrows[index];
    }
}
