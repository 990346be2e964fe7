/// <summary>
/// Floating joystick: appears where the pointer goes down, its knob follows within
/// <see cref="Distance"/>, and while held it reports a direction every frame. Arrow keys and
/// WASD drive the same three callbacks when the pointer is not in use.
/// </summary>
public class YaoGan : Behaviour
{
    private const float NormalizeEpsilon = 1e-5f;

    public RectTransform Parent = null!;
    public RectTransform Son = null!;
    public ushort Distance = 50;
    public bool IsOutDirection = true;
    public Action<Vector3>? OutDirection;
    public Action? MouseDown;
    public Action? MouseUp;
    public bool isShow;
    public Canvas can = null!;
    public Vector2 parentPostion;

    private bool keysHeld;
    // A release or drag counts only for a press this joystick saw (not one made on a panel above it).
    private bool pointerSeen;

    protected override void Start()
    {
        if (Son) Son.LocalPosition = Vector3.Zero;
        var canvasObject = GameObject.Find("Canvas");
        if (canvasObject) can = canvasObject!.GetComponent<Canvas>()!;
        isShow = false;
        if (Parent) Parent.GameObject.SetActive(false);
        if (Son) Son.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var main = GameMain.Ins;
        if (main is null || main.CurrGameState != GameState.Play)
        {
            // A key let go outside play is never reported; the next key press in play is a fresh press.
            keysHeld = false;
            pointerSeen = false;
            return;
        }
        if (main.Paused)
        {
            // Held when the game paused: let go, so the player stands still under the pause panel.
            if (pointerSeen || keysHeld) Release();
            pointerSeen = false;
            keysHeld = false;
            return;
        }

        if (Input.PointerDown) PressAt(Input.PointerPosition);
        else if (Input.PointerHeld) { if (pointerSeen) DragTo(Input.PointerPosition); }
        else if (Input.PointerUp) { if (pointerSeen) Release(); pointerSeen = false; }
        else UpdateKeys();
    }

    protected override void OnDisable()
    {
        keysHeld = false;
        pointerSeen = false;
    }

    private void PressAt(Vector2 screen)
    {
        if (!ToCanvas(screen, out var q)) return;
        keysHeld = false;
        pointerSeen = true;
        parentPostion = q;
        var p = new Vector3(q.X, q.Y, 0f);
        Parent.LocalPosition = p;
        Son.LocalPosition = p;
        Parent.GameObject.SetActive(true);
        Son.GameObject.SetActive(true);
        MouseDown?.Invoke();
    }

    private void DragTo(Vector2 screen)
    {
        if (!ToCanvas(screen, out var q)) return;
        var o = q - parentPostion;
        if (o.Length() > Distance) o = Normalize(o) * Distance;
        var knob = o + parentPostion;
        Son.LocalPosition = new Vector3(knob.X, knob.Y, 0f);
        var d = IsOutDirection ? Normalize(o) : o;
        OutDirection?.Invoke(new Vector3(d.X, d.Y, 0f));
    }

    private void Release()
    {
        Parent.GameObject.SetActive(false);
        Son.GameObject.SetActive(false);
        MouseUp?.Invoke();
    }

    // Keys act like a finger on an invisible joystick: first frame presses, later frames report.
    private void UpdateKeys()
    {
        var d = Vector2.Zero;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) d.X -= 1f;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) d.X += 1f;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) d.Y -= 1f;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) d.Y += 1f;
        bool any = d != Vector2.Zero || AnyDirectionKey();
        if (any && !keysHeld)
        {
            keysHeld = true;
            MouseDown?.Invoke();
        }
        else if (any)
        {
            var o = IsOutDirection ? Normalize(d) : Normalize(d) * Distance;
            OutDirection?.Invoke(new Vector3(o.X, o.Y, 0f));
        }
        else if (keysHeld)
        {
            keysHeld = false;
            MouseUp?.Invoke();
        }
    }

    private static bool AnyDirectionKey() =>
        Input.GetKey(Key.Left) || Input.GetKey(Key.A) || Input.GetKey(Key.Right) || Input.GetKey(Key.D)
        || Input.GetKey(Key.Down) || Input.GetKey(Key.S) || Input.GetKey(Key.Up) || Input.GetKey(Key.W);

    private bool ToCanvas(Vector2 screen, out Vector2 local)
    {
        local = Vector2.Zero;
        if (!can) return false;
        var rect = can.Transform as RectTransform;
        if (rect is null) return false;
        var cam = can.RenderMode == RenderMode.ScreenSpaceOverlay ? null : can.WorldCamera;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, cam, out local);
    }

    private static Vector2 Normalize(Vector2 v)
    {
        float len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector2.Zero;
    }
}
