/// <summary>A fan of lines around the object, cut off where they meet a wall; shows an NPC's sight.</summary>
public class DrawLine : Behaviour
{
    /// <summary>Template of one line (an object with a <see cref="LineRenderer"/>).</summary>
    public GameObject? Line;
    public int lineCount;
    /// <summary>Spread of the fan in degrees.</summary>
    public float angle;
    public float radius;
    public Vector3 up = new(0f, 0.2f, 0f);

    private float eachAngle;
    private LineRenderer?[] lines = [];
    private int wallMask;

    protected override void Start()
    {
        wallMask = LayerMask.GetMask("Wall");
        if (lineCount < 0 || Line is null)
        {
            Log.Error($"DrawLine on {GameObject.Name}: needs a line template and a line count of 0 or more");
            return;
        }
        lines = new LineRenderer?[lineCount];
        eachAngle = angle / lineCount;
        for (int i = 0; i < lineCount; i++)
        {
            var copy = Instantiate(Line);
            copy.Transform.SetParent(Transform, true);
            lines[i] = copy.GetComponent<LineRenderer>();
        }
    }

    protected override void FixedUpdate()
    {
        var position = Transform.Position;
        var forward = Transform.Forward;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line == null) continue;
            line.SetPosition(0, Clip(position + up));
            // The fan starts one step further round than half the spread.
            float yaw = -angle * 0.5f + eachAngle * (i - 1);
            var e = position + Vector3.Transform(forward, MathUtil.FromEuler(0f, yaw, 0f)) * radius;
            line.SetPosition(1, Clip(e + up));
        }
    }

    /// <summary>The end of a line: where the sight line to <paramref name="p"/> first meets a wall, else p.</summary>
    private Vector3 Clip(Vector3 p)
    {
        var from = Transform.Position + up;
        return Physics.Linecast(from, p + up, out var hit, wallMask, QueryTriggerInteraction.Ignore) ? hit.Point : p;
    }
}
