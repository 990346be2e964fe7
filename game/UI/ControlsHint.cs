/// <summary>
/// A short on-screen hint of the controls: it fades out once the player has walked (and it has
/// been up for <see cref="MinSeconds"/>), after <see cref="MaxSeconds"/> of play at the latest,
/// and is gone at once when the level ends, so it never covers the win or fail screen.
/// </summary>
public class ControlsHint : Behaviour
{
    public float MinSeconds = 3f;
    public float MaxSeconds = 10f;
    public float FadeSeconds = 0.5f;

    private Graphic[] graphics = [];
    private float[] alphas = [];
    private float shown;
    private float fade = -1f;
    private bool played;
    private bool moved;

    protected override void Start()
    {
        graphics = GameObject.GetComponentsInChildren<Graphic>(true);
        alphas = new float[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) alphas[i] = graphics[i].Color.A;
    }

    protected override void Update()
    {
        var main = GameMain.Ins;
        if (main is null || !main) return;
        if (main.CurrGameState != GameState.Play)
        {
            // Before the first start the hint waits; after play it must not cover the end screens.
            if (played) GameObject.SetActive(false);
            return;
        }
        played = true;
        shown += Time.DeltaTime;
        if (main.Player && main.Player.StateMachine.StateId == RoleState.Move) moved = true;
        if (fade < 0f && ((moved && shown >= MinSeconds) || shown >= MaxSeconds)) fade = 0f;
        if (fade < 0f) return;
        fade += Time.DeltaTime;
        float keep = FadeSeconds > 0f ? 1f - MathUtil.Clamp01(fade / FadeSeconds) : 0f;
        for (int i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            if (g) g.Color = g.Color with { A = alphas[i] * keep };
        }
        if (keep <= 0f) GameObject.SetActive(false);
    }
}
