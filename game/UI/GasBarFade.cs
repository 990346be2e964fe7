/// <summary>
/// On the play HUD: while an NPC stands under the gas bar (the far edge of a deep arena comes up
/// behind it), the bar and its caption fade so the NPC shows through; once clear, they come back.
/// Only what is drawn changes, so the check runs for drawn frames.
/// </summary>
public class GasBarFade : Behaviour
{
    public RectTransform GasBar = null!;

    /// <summary>How opaque the bar gets over an NPC.</summary>
    public float FadedAlpha = 0.3f;

    /// <summary>Extra screen pixels around the bar that count as under it (an NPC is not a point).</summary>
    public float Margin = 24f;

    /// <summary>Alpha change per second, real time (the fade runs while paused too).</summary>
    public float FadePerSecond = 6f;

    private const float NpcHeight = 1.8f;

    private readonly Vector3[] corners = new Vector3[4];
    private Graphic[] graphics = [];
    private float[] fullAlpha = [];
    private List<NPCBase> npcs = new();
    private bool npcsStale = true;
    private Action<int>? onSceneLoaded;

    /// <summary>The bar's opacity now, 1 when nothing is under it.</summary>
    public float Alpha { get; private set; } = 1f;

    protected override void Start()
    {
        // The NPCs come with the level scene; look them up again after each load.
        onSceneLoaded = _ => npcsStale = true;
        World.Current.Scenes.SceneLoaded += onSceneLoaded;
        if (!GasBar) return;
        graphics = GasBar.GameObject.GetComponentsInChildren<Graphic>(true);
        fullAlpha = new float[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) fullAlpha[i] = graphics[i].Color.A;
    }

    // Before drawing: after the camera has followed the player this frame.
    protected override void OnBeforeDraw()
    {
        float target = AnyNpcUnderBar() ? FadedAlpha : 1f;
        if (Alpha == target) return;
        float step = FadePerSecond * Time.UnscaledDeltaTime;
        Alpha = Alpha < target ? MathF.Min(target, Alpha + step) : MathF.Max(target, Alpha - step);
        for (int i = 0; i < graphics.Length; i++)
            if (graphics[i]) graphics[i].Color = graphics[i].Color with { A = fullAlpha[i] * Alpha };
    }

    private bool AnyNpcUnderBar()
    {
        var main = GameMain.Ins;
        var cam = Camera.Main;
        if (!GasBar || !GasBar.GameObject.ActiveInHierarchy || !cam || main is null || !main || main.CurrGameState != GameState.Play) return false;
        if (npcsStale)
        {
            npcsStale = false;
            npcs = EngineObject.FindObjectsOfType<NPCBase>();
        }
        GasBar.GetWorldCorners(corners);
        var low = RectTransformUtility.WorldToScreenPoint(null, corners[0]);
        var high = RectTransformUtility.WorldToScreenPoint(null, corners[2]);
        float left = MathF.Min(low.X, high.X) - Margin, right = MathF.Max(low.X, high.X) + Margin;
        float bottom = MathF.Min(low.Y, high.Y) - Margin, top = MathF.Max(low.Y, high.Y) + Margin;
        for (int i = 0; i < npcs.Count; i++)
        {
            var npc = npcs[i];
            if (!npc || !npc.GameObject.ActiveInHierarchy) continue;
            var at = npc.Transform.Position;
            if (Inside(cam!.WorldToScreenPoint(at), left, right, bottom, top)
                || Inside(cam.WorldToScreenPoint(at + new Vector3(0f, NpcHeight, 0f)), left, right, bottom, top)) return true;
        }
        return false;
    }

    protected override void OnDestroy()
    {
        if (onSceneLoaded is not null && World.HasCurrent) World.Current.Scenes.SceneLoaded -= onSceneLoaded;
    }

    private static bool Inside(Vector3 screen, float left, float right, float bottom, float top) =>
        screen.Z > 0f && screen.X >= left && screen.X <= right && screen.Y >= bottom && screen.Y <= top;
}
